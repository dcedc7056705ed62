using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>The bay of every level is painted for the bus being driven and completes exactly when that bus is parked in it.</summary>
[Collection(GameStatics.Name)]
public class ParkingBayTests
{
    private sealed class ContactLog : Component
    {
        public readonly List<string> Hits = [];
        protected override void OnCollisionContact(Collision c) => Hits.Add(c.OtherObject.Name);
    }

    public static TheoryData<int, int> LevelsAndBuses() => ParkingLevelPlayTests.LevelsAndBuses();

    /// <summary>The painted rectangle read off the paint itself (lines' outer edges), in the bay's frame.</summary>
    private static (float HalfWidth, float HalfDepth) Painted(SceneObject bay)
    {
        var paint = bay.Child("Paint")!;
        float halfWidth = 0, halfDepth = 0;
        foreach (var line in paint.Children)
        {
            var size = line.Get<MeshShape>()?.Size ?? Vector3.Zero;
            if (line.Name == "Side Line") halfWidth = MathF.Max(halfWidth, MathF.Abs(line.LocalPosition.X) + size.X / 2);
            if (line.Name is "Back Line" or "Mouth Line") halfDepth = MathF.Max(halfDepth, MathF.Abs(line.LocalPosition.Z) + size.Z / 2);
        }
        return (halfWidth, halfDepth);
    }

    private static bool WhollyInside(SceneObject bay, Collider bus)
    {
        var (hw, hd) = Painted(bay);
        var half = bus.Size / 2;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var local = bay.InverseTransformPoint(bus.Owner.TransformPoint(bus.Center + new Vector3(x * half.X, 0, z * half.Z)));
            if (MathF.Abs(local.X) > hw + 1e-3f || MathF.Abs(local.Z) > hd + 1e-3f) return false;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(LevelsAndBuses))]
    public void DrivenIn_CompletesExactlyWhenTheBusIsWhollyInsideTheLines(int level, int bus)
    {
        var platform = new RecordingPlatform();
        try
        {
            GameConstants.parkingLevel = level;
            GameConstants.slctdBus = bus;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
            platform.InstallIn(host.World);
            host.Start("ParkingMode");
            var world = host.World;
            var manager = world.FindFirst<ParkingManager>()!;
            Assert.True(host.StepUntil(() => world.FindFirst<BusParkingHandler>() is not null, 60 * 15), "the bus never appeared");
            var handler = world.FindFirst<BusParkingHandler>()!;
            var drive = handler.Owner.Get<BusDriveController>()!;
            var solid = handler.Owner.Get<Collider>()!;
            var bay = manager.ActiveLevel!.FindDescendant("Bay")!;
            var fit = bay.Get<ParkingBay>()!;

            // Painted for this bus: its own width and length plus the level's room and a metre of slack.
            Assert.Same(handler.Owner, fit.Bus);
            Assert.Equal(solid.Size.X + fit.Room, fit.PaintedSize.X, 3);
            Assert.Equal(solid.Size.Z + fit.Slack, fit.PaintedSize.Y, 3);

            // Square to the bay, its nose a metre short of the mouth line.
            var (_, halfDepth) = Painted(bay);
            float z = -halfDepth - 1f - (solid.Center.Z + solid.Size.Z / 2);
            handler.Owner.SetPositionAndRotation(bay.TransformPoint(new Vector3(0, 0, z)), bay.Rotation);
            var contacts = handler.Owner.Add(new ContactLog());
            drive.TakesPlayerInput = false;
            host.Step();

            int insideSince = -1;
            for (int frame = 0; frame < 60 * 30 && !handler.Decided; frame++)
            {
                bool inside = WhollyInside(bay, solid);
                if (inside && insideSince < 0) insideSince = frame;
                Assert.False(handler.Decided, $"level {level}, bus {bus}: completed before the bus was inside the lines");
                drive.Throttle = MathF.Abs(drive.Speed) < 2f ? 0.4f : 0f;
                host.Step();
                if (handler.Decided) Assert.True(insideSince >= 0, $"level {level}, bus {bus}: completed with the bus over the lines");
            }
            Assert.True(handler.Decided, $"level {level}, bus {bus}: never completed; bus at {handler.Owner.Position}");
            Assert.True(WhollyInside(bay, solid));
            host.StepSeconds(0.5f);
            Assert.True(manager.CompletePanel!.Active);
            Assert.Empty(contacts.Hits);
            Assert.Equal(250, world.Store.GetInt("Money"));
        }
        finally
        {
            platform.Calls.Clear();
            GameConstants.parkingLevel = 0;
            GameConstants.slctdBus = 0;
        }
    }

    [Fact]
    public void ABusStandingOverTheMouthLine_IsToldWhichEndSticksOut_AndTheOutlineLightsOnceItIsMovedIn()
    {
        var platform = new RecordingPlatform();
        try
        {
            GameConstants.parkingLevel = 0;
            GameConstants.slctdBus = 0;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
            platform.InstallIn(host.World);
            host.Start("ParkingMode");
            var world = host.World;
            var manager = world.FindFirst<ParkingManager>()!;
            host.StepUntil(() => world.FindFirst<BusParkingHandler>() is not null, 60 * 15);
            var handler = world.FindFirst<BusParkingHandler>()!;
            var solid = handler.Owner.Get<Collider>()!;
            handler.Owner.Get<BusDriveController>()!.TakesPlayerInput = false;
            var bay = manager.ActiveLevel!.FindDescendant("Bay")!;
            var (_, halfDepth) = Painted(bay);

            // Rear 20 cm over the mouth line's outer edge: most of the bus is in, not all of it.
            float rearOut = -halfDepth - 0.2f - (solid.Center.Z - solid.Size.Z / 2);
            handler.Owner.SetPositionAndRotation(bay.TransformPoint(new Vector3(0, 0, rearOut)), bay.Rotation);
            host.StepSeconds(1f);
            Assert.False(handler.Decided);
            Assert.False(manager.CompletePanel!.Active);
            // The player is told which end: the rear, so pull forward; the outline is not lit.
            var fit = bay.Get<ParkingBay>()!;
            var hint = world.FindFirst<BayHint>()!;
            Assert.Equal(BayFit.RearOut, fit.Fit);
            Assert.True(hint.Card!.ActiveInTree);
            Assert.Equal((BayHint.RearOut, Icon.ArrowUp), (hint.Caption!.Text, hint.Arrow!.Icon));
            Assert.False(fit.Outline!.ActiveInTree);

            handler.Owner.SetPositionAndRotation(bay.TransformPoint(new Vector3(0, 0, rearOut + 0.4f)), bay.Rotation);
            host.Step();
            // The moment it is wholly inside the outline lights, drawn by itself outside the merged scenery.
            Assert.Equal(BayFit.Inside, fit.Fit);
            Assert.True(fit.Outline.ActiveInTree);
            Assert.Equal(fit.InsideColor, fit.Outline.Children[0].Get<MeshShape>()!.Color);
            for (var p = fit.Outline.Parent; p is not null; p = p.Parent) Assert.Null(p.Get<StaticGeometry>());
            Assert.False(hint.Card.ActiveInTree);
            host.StepSeconds(1f);
            Assert.True(manager.CompletePanel.Active);
        }
        finally
        {
            platform.Calls.Clear();
        }
    }

    /// <summary>Rows: how far the bus's middle stands from the bay's middle along its axis (bay lengths are about
    /// 9–14 m), and whether the beacon over the bay should be up.</summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(25f, true)]
    [InlineData(10f, false)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    public void TheBeacon_ShowsTheBayFromAfar_AndStandsDownOnceTheBusIsAtIt(float distance, bool shown)
    {
        var platform = new RecordingPlatform();
        try
        {
            GameConstants.parkingLevel = 6; // reverse straight back: the reversing view's sight line crosses the beacon
            GameConstants.slctdBus = 1;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
            platform.InstallIn(host.World);
            host.Start("ParkingMode");
            var world = host.World;
            var manager = world.FindFirst<ParkingManager>()!;
            host.StepUntil(() => world.FindFirst<BusParkingHandler>() is not null, 60 * 15);
            var handler = world.FindFirst<BusParkingHandler>()!;
            handler.Owner.Get<BusDriveController>()!.TakesPlayerInput = false;
            var level = manager.ActiveLevel!;
            var bay = level.FindDescendant("Bay")!;
            var beacon = bay.Get<ParkingBay>()!.Beacon!;

            // Merged scenery may not hide a part on its own: the beacon stands outside the level's merged subtree.
            for (var p = beacon.Parent; p is not null; p = p.Parent) Assert.Null(p.Get<StaticGeometry>());
            Assert.Equal(bay.Position.X, beacon.Position.X, 3);
            Assert.Equal(bay.Position.Z, beacon.Position.Z, 3);

            handler.Owner.SetPositionAndRotation(bay.TransformPoint(new Vector3(0, 0, -distance)), bay.Rotation);
            host.StepSeconds(0.2f);
            Assert.Equal(shown, beacon.ActiveInTree);

            // It goes with its level.
            level.Destroy();
            host.StepSeconds(0.1f);
            Assert.True(beacon.IsDestroyed);
        }
        finally
        {
            platform.Calls.Clear();
        }
    }
}
