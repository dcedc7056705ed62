/*
 * Starts the career scene in a headless host once per level, then tries each bus against each stop
 * marker of that level. StopCircle gives the camera's path in the marker's own frame, and the test
 * samples it, turns each sample into world space and probes it with physics rays. Problems are
 * gathered as text in one list and asserted on at the end, so a single run reports more than the
 * first bad spot. The level and the manager are static state, which Dispose resets.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Scenes;

/// <summary>Every authored stop's cut-scene circle, with every bus: clear of trees, lamps, shelters and walls all
/// the way round its sweep, on the kerb side with the doors and the passengers' paths in view.</summary>
[Collection(GameStatics.Name)]
public sealed class StopCameraPathTests : IDisposable
{
    public void Dispose()
    {
        // Statics outlive the host, so a level left selected here would leak into the next test of
        // the collection.
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    /// <summary>
    /// Cases are indexes into LevelPlans.All, so an added plan is tested without a change here.
    /// </summary>
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelPlans.All.Count));

    // Half the field of view, with a margin: 60° high, 16:9 wide.
    private const float HalfHigh = 27f, HalfWide = 42f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStopsCircle_IsClear_AndKeepsTheDoorsAndThePathsInView_ForEveryBus(int level)
    {
        // Set before Start, so the scene already finds this level chosen while it starts up.
        GameConstants.slctdLvl = level;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var world = host.World;
        var gm = GameManager.Instance!;
        // OfType drops the nulls left by parts that have no RouteGuide or no marker.
        var markers = gm._levelSubParts[level].partNum.Select(s => s.Get<RouteGuide>()?.Marker).OfType<SceneObject>().ToList();
        // With no markers the loops below would check nothing and the test would pass.
        Assert.NotEmpty(markers);
        float seconds = gm.AllBuses[0].Get<BusController>()!.passengers[level].CutSceneDisableCamera;
        var faults = new List<string>();
        for (int b = 0; b < gm.AllBuses.Length; b++)
        {
            float doorZ = gm.AllBuses[b].Get<StopViews>()!.DoorZ;
            foreach (var marker in markers)
            {
                var circle = StopCircle.For(marker.Rotation, doorZ, seconds);
                // World +Z seen from the marker's frame; EyeLocal takes it as the direction its
                // angle starts from.
                var w0 = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(marker.Rotation));
                // The doorway, and each passenger's way to it from halfway across the pavement (its first step, by
                // the shelter, may lie under the shelter's roof).
                var seen = new List<Vector3> { new(-1.45f, 1.2f, doorZ) };
                for (int i = 0; i < CareerBus.PathCount; i++)
                {
                    seen.Add(new Vector3(-3.1f, 1.1f, doorZ - 0.25f + 0.45f * i));
                    seen.Add(new Vector3(-2.5f, 1.1f, doorZ + 0.1f * i));
                }
                float sweep = circle.RotationSpeed * seconds;
                // Thirteen samples with both ends included: a 90° sweep would be tried every 7.5°.
                for (int step = 0; step <= 12; step++)
                {
                    float deg = sweep * step / 12f;
                    var eye = marker.TransformPoint(circle.EyeLocal(w0, deg));
                    var target = marker.TransformPoint(circle.TargetLocal);
                    string at = $"bus {b} at {marker.Name} {deg:F0}°";
                    Collider? what = null;
                    // Three 0.8 m rays cross at the eye, one along each world axis, so a collider
                    // they meet is at most 0.4 m away. The view checks are then skipped, as they
                    // would only repeat the same fault for each point.
                    if (world.Physics.Raycast(eye - new Vector3(0.4f, 0, 0), eye + new Vector3(0.4f, 0, 0), out _, out what)
                        || world.Physics.Raycast(eye - new Vector3(0, 0, 0.4f), eye + new Vector3(0, 0, 0.4f), out _, out what)
                        || world.Physics.Raycast(eye - new Vector3(0, 0.4f, 0), eye + new Vector3(0, 0.4f, 0), out _, out what))
                    {
                        faults.Add($"{at}: inside {what?.Owner.Name}");
                        continue;
                    }
                    // On the kerb side: nearer the kerb than the bus's middle is.
                    if (circle.EyeLocal(w0, deg).X > 0.5f) faults.Add($"{at}: over the far side of the bus");
                    var forward = Vector3.Normalize(target - eye);
                    var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
                    var up = Vector3.Cross(right, forward);
                    foreach (var local in seen)
                    {
                        var p = marker.TransformPoint(local);
                        var d = p - eye;
                        float depth = Vector3.Dot(d, forward);
                        // Angle off the view axis, sideways here and upwards below: 3 m aside at 4
                        // m depth is about 37°, within HalfWide.
                        float wide = MathF.Atan2(MathF.Abs(Vector3.Dot(d, right)), depth) * 180f / MathF.PI;
                        float high = MathF.Atan2(MathF.Abs(Vector3.Dot(d, up)), depth) * 180f / MathF.PI;
                        // The depth test is needed because a point exactly at the eye gives an
                        // angle of 0°.
                        if (depth <= 0 || wide > HalfWide || high > HalfHigh) faults.Add($"{at}: {local} out of view ({wide:F0}°, {high:F0}°)");
                        else if (world.Physics.Raycast(eye, p, out _, out what, thinnest: 0.3f))
                            faults.Add($"{at}: {local} behind {what?.Owner.Name} {what?.Owner.Parent?.Name}");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults: " + string.Join("; ", faults.Take(12)));
    }
}
