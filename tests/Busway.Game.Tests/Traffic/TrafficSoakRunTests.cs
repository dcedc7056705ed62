/*
 * Builds a fresh headless host for each run, hands it to a TrafficSoak and reads the verdict back
 * through Run's result, Summary and Fault. Faults are planted from the soak's Started event, which
 * passes the running simulation to its handler, so the handler has to be attached before Run is
 * called. The box test at the end needs no host and checks the overlap geometry on its own.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// The soak of the real level scene (`--headless --traffic-soak N`): a sound run says ok and leaves the player's
/// traffic setting as it found it, whatever that was; two cars on one spot and traffic that never ran are faults.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class TrafficSoakRunTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
        new RecordingPlatform().InstallIn(host.World);
        return host;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(7)]
    public void A_sound_run_says_ok_and_leaves_the_setting_as_it_was(int? stored)
    {
        var host = Host();
        var store = host.World.Store;
        // A null case writes nothing, so the key is absent when the soak starts, which is a
        // different starting state from a stored 0.
        if (stored is { } value) store.SetInt(TrafficDensities.Key, value);
        var soak = new TrafficSoak(host, 150f);

        Assert.True(soak.Run(), soak.Summary());
        Assert.EndsWith("ok", soak.Summary());
        Assert.Equal(TrafficDensities.Cars(TrafficDensity.High), soak.Target);
        // The lower bound is whole-number arithmetic, multiplied before it is divided: a target of
        // 30 would need at least 90 / 4 = 22 cars.
        Assert.InRange(soak.MostCars, soak.Target * 3 / 4, soak.Target);
        // Presence is compared as well as value, so a run that left a default behind for a player
        // who had never chosen would fail.
        Assert.Equal(stored is not null, store.HasKey(TrafficDensities.Key));
        if (stored is { } was) Assert.Equal(was, store.GetInt(TrafficDensities.Key));
    }

    public static TheoryData<string, string> Faults() => new() { { "two cars on one spot", "overlap" }, { "time stopped", "the traffic ran 0 s" } };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_the_run_and_says_what_it_was(string fault, string said)
    {
        var host = Host();
        var soak = new TrafficSoak(host, 30f);
        soak.Started += sim =>
        {
            if (fault == "time stopped")
            {
                host.World.Clock.TimeScale = 0f;
                return;
            }
            sim.Frozen = true;
            int lane = sim.Graph.Nearest(new Vector2(0f, 40f), Vector2.UnitY, 8f, 40f, narrowToo: false, out float along, out _);
            // Both cars stand in one lane with their middles 1 m apart, far less than a car's
            // length, so they must overlap.
            sim.Place(0, [lane], along, 0f);
            sim.Place(1, [lane], along + 1f, 0f);
        };

        Assert.False(soak.Run());
        Assert.Contains(said, soak.Fault);
        Assert.Contains("FAULT", soak.Summary());
    }

    /// <summary>
    /// Square on, the half widths add to 2 m and the half lengths to 5 m. Turned 45°, the other car
    /// reaches (1 + 2.5) × 0.707 = 2.47 m sideways, so contact ends at 3.47 m, between 3.3 and 3.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.9f, 0f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(0f, 4.9f, 0f, true)]
    [InlineData(0f, 5.1f, 0f, false)]
    [InlineData(3.3f, 0f, 45f, true)]
    [InlineData(3.6f, 0f, 45f, false)]
    public void Boxes_overlap_where_they_share_ground(float dx, float dz, float turnDegrees, bool overlap)
    {
        // A car 2 m wide and 5 m long at the origin heading north, another like it beside or ahead, turned.
        float turn = turnDegrees * MathF.PI / 180f;
        var other = new Vector2(MathF.Sin(turn), MathF.Cos(turn));
        Assert.Equal(overlap, TrafficSoak.Overlaps(Vector2.Zero, Vector2.UnitY, 1f, 2.5f, new Vector2(dx, dz), other, 1f, 2.5f));
    }
}
