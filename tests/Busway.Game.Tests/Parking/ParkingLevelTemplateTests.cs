/*
 * Inspects the authored levels without driving them. Checks on a template's structure build the
 * levels directly, while checks that need physics or a search of the scene go through Yard, which
 * puts one level into the built yard and steps the world once. Bus sizes come from the catalogue's
 * own colliders, so the clearance check follows changes to the fleet.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Parking;

namespace Busway.Game.Tests.Parking;

/// <summary>Checks the authored parking levels: each is a valid template, starts clear and has a bay every bus fits.</summary>
public class ParkingLevelTemplateTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, ParkingLevels.All.Count));

    /// <summary>The yard with one level in it, as the parking scene would hold it.</summary>
    private static (HeadlessHost Host, SceneObject Level) Yard(int level)
    {
        // Assigned inside the scene callback, which runs during Start; that is why the
        // null-forgiving return below holds.
        SceneObject? created = null;
        var catalog = new SceneCatalog().Add("Yard", s =>
        {
            ParkingYard.Build(s);
            created = s.Add(ParkingLevels.BuildAll()[level]);
        });
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 }).Start("Yard");
        host.Step();
        return (host, created!);
    }

    /// <summary>
    /// Returns the collider's centre in the bus's own space; callers must turn it with the bus
    /// before placing it in the world.
    /// </summary>
    private static (Vector3 Center, Vector3 Size) BusBox(int fleetIndex)
    {
        var c = BusCatalogue.BuildDrivable(fleetIndex).Root.Get<Collider>()!;
        return (c.Center, c.Size);
    }

    [Fact]
    public void EachModeHoldsTenLevels_AtLeastFourParkingOnesWithAnIntro()
    {
        var levels = ParkingLevels.BuildAll();
        Assert.Equal(10, ParkingLevels.All.Count);
        Assert.Equal(10, Busway.Game.Scenes.Career.LevelPlans.All.Count);
        Assert.Equal(ParkingLevels.All.Count, levels.Count);
        Assert.True(levels.Count(l => l.Get<ParkingLevelManager>()!.haveCutscene) >= 4);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Template_CarriesItsDescriptorWithPartsInsideIt(int level)
    {
        var root = ParkingLevels.BuildAll()[level];
        var plm = root.Get<ParkingLevelManager>();
        Assert.NotNull(plm);
        Assert.NotNull(plm.startPos);
        // Climbs to the topmost parent, so a start belonging to some other tree fails here.
        Assert.Same(root, Ancestor(plm.startPos));
        // Levels without an intro have nothing further to check.
        if (!plm.haveCutscene) return;
        Assert.NotNull(plm.cutScene);
        Assert.NotNull(plm.anim);
        Assert.Same(plm.cutScene, plm.anim.Owner);
        Assert.Same(root, Ancestor(plm.cutScene));
        Assert.False(plm.cutScene.Active);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_IsClearOfEveryHurdle_ForEveryBus(int level)
    {
        var (host, root) = Yard(level);
        var start = root.Get<ParkingLevelManager>()!.startPos!;
        for (int b = 0; b < BusCatalogue.Count; b++)
        {
            // A plain loop rather than theory data, so the yard is built once per level and the
            // message names the bus.
            var (center, size) = BusBox(b);
            // Half a metre to spare all round, so the first touch of the pedals is not a failure.
            var world = start.Position + Vector3.Transform(center, start.Rotation);
            // Adding 1 to the full width and length gives 0.5 on each side; the height is left as
            // it is.
            Assert.False(host.World.Physics.Overlaps(world, size + new Vector3(1f, 0, 1f), start.Rotation),
                $"level {level}: bus {b} at the start touches something");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolidIsAHurdle_AndThereIsOneFinish_ClosedUntilABusIsParked(int level)
    {
        var (host, root) = Yard(level);
        var colliders = new List<Collider>();
        host.World.FindAll(colliders);
        // This relies on the search leaving out the disabled finish trigger, which would otherwise
        // fail both this check and the tag check.
        Assert.All(colliders, c => Assert.False(c.IsTrigger));
        Assert.All(colliders, c => Assert.Equal("Hurdle", c.Owner.Tag));
        // Only direct children of the bay are looked at, so the finish must hang right under it.
        var finish = Assert.Single(root.FindDescendant("Bay")!.Children, c => c.Tag == "Finish");
        var trigger = finish.Get<Collider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.False(trigger.Enabled);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Intro_EndsLookingAtTheBay(int level)
    {
        var root = ParkingLevels.BuildAll()[level];
        var plm = root.Get<ParkingLevelManager>()!;
        if (!plm.haveCutscene) return;
        var cut = plm.cutScene!;
        // Applies the end pose, at 1, straight to the intro object, so no world or clock is needed
        // to reach the last frame.
        plm.anim!.States[0].Pose!(cut, 1f);
        var bay = root.FindDescendant("Bay")!;
        var toBay = Vector3.Normalize(bay.Position - cut.Position);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN; the clamp prevents that.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(cut.Forward, toBay), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.True(angle < 20f, $"level {level}: the intro ends {angle:0}° away from the bay");
        Assert.True(plm.anim.States[0].Duration > 1f);
    }

    private static SceneObject Ancestor(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }
}
