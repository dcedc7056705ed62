using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

/// <summary>The guidance a newcomer drives by: the arrow's bearing and distance, the off-route warning, the map and the turn boards.</summary>
[Collection(GameStatics.Name)]
public sealed class RouteGuidanceTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    public static TheoryData<string, Vector3, Vector3, float> Bearings() => new()
    {
        // seen from the origin: the bus's forward, the target, the arrow's turn (clockwise, degrees)
        { "dead ahead", Vector3.UnitZ, new Vector3(0, 0, 50), 0f },
        { "to the right", Vector3.UnitZ, new Vector3(-50, 0, 0), 90f },
        { "to the left", Vector3.UnitZ, new Vector3(50, 0, 0), -90f },
        { "ahead right", Vector3.UnitZ, new Vector3(-30, 0, 30), 45f },
        { "behind", Vector3.UnitZ, new Vector3(0.001f, 0, -40), -180f },
        { "facing east, target north", Vector3.UnitX, new Vector3(0, 0, 20), 90f },
        { "heights do not count", Vector3.UnitZ, new Vector3(0, 30, 10), 0f },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_arrow_turns_towards_the_target_clockwise_from_straight_ahead(string name, Vector3 forward, Vector3 target, float expected)
    {
        Assert.True(MathF.Abs(RouteMath.Bearing(Vector3.Zero, forward, target) - expected) < 0.1f, name);
    }

    public static TheoryData<Vector3, float, float> Fixes() => new()
    {
        // where the bus stands against an L-shaped line (0,0) → (0,100) → (50,100): metres along, metres off
        { new Vector3(0, 0, 0), 0f, 0f },
        { new Vector3(3, 0, 40), 40f, 3f },
        { new Vector3(20, 0, 104), 120f, 4f },
        { new Vector3(-10, 0, -10), 0f, 14.142f },
        { new Vector3(60, 0, 100), 150f, 10f },
    };

    [Theory]
    [MemberData(nameof(Fixes))]
    public void A_point_is_located_along_and_off_the_driving_line(Vector3 at, float along, float off)
    {
        Vector3[] line = [Vector3.Zero, new(0, 0, 100), new(50, 0, 100)];
        var fix = RouteMath.Locate(line, at);
        Assert.Equal(along, fix.Along, 2);
        Assert.Equal(off, fix.Off, 2);
        Assert.Equal(150f, RouteMath.Length(line), 3);
    }

    private static (HeadlessHost Host, GameManager Gm, RouteGuidance Guide, SceneObject Bus) Level(int level)
    {
        GameConstants.slctdLvl = level;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var gm = GameManager.Instance!;
        return (host, gm, host.World.FindFirst<RouteGuidance>()!, gm.AllBuses[gm.actBusInd]);
    }

    private static List<Vector3> Line(GameManager gm) => gm._levelSubParts[gm.ActiveLevelIndex].partNum[gm.PartIndex].Get<RouteGuide>()!.Points;

    [Fact]
    public void At_the_start_the_arrow_shows_the_first_stop_and_the_whole_way_to_it()
    {
        var (host, gm, guide, bus) = Level(2);
        var line = Line(gm);
        Assert.True(guide.HasTarget);
        Assert.False(guide.OffRoute);
        Assert.Equal(RouteMath.Length(line), guide.Distance, 0);
        Assert.Equal(RouteMath.Bearing(bus.Position, bus.Forward, line[^1]), guide.Bearing, 2);
        Assert.Equal(guide.Bearing, guide.Arrow!.Rotation, 2);
        Assert.True(guide.Panel!.Active);
        Assert.False(guide.OffRouteBanner!.Active);
        Assert.StartsWith("STOP 1 ", guide.Caption!.Text);

        // Half way along, the distance left is the other half.
        float half = RouteMath.Length(line) / 2;
        var at = RouteMath.PointAt(line, half);
        var ahead = RouteMath.PointAt(line, half + 1f);
        bus.SetPositionAndRotation(at, Rotations.LookRotation(ahead - at, Vector3.UnitY));
        host.Step();
        Assert.InRange(guide.Distance, half - 1f, half + 1f);
        Assert.Equal(RouteMath.Bearing(bus.Position, bus.Forward, line[^1]), guide.Bearing, 2);
    }

    [Fact]
    public void Off_the_route_the_guidance_says_so_and_points_the_way_back_until_the_bus_is_back_on_it()
    {
        // Level 6 leaves along a straight street; 40 m down it is well clear of any corner.
        var (host, gm, guide, bus) = Level(5);
        var line = Line(gm);
        var on = RouteMath.PointAt(line, 40f);
        var along = Vector3.Normalize(RouteMath.PointAt(line, 41f) - on);
        var side = Vector3.Cross(along, Vector3.UnitY); // the route's right
        // 25 m to the side, facing the same way as the route.
        bus.SetPositionAndRotation(on + side * 25f, Rotations.LookRotation(along, Vector3.UnitY));
        host.Step();
        Assert.True(guide.OffRoute);
        Assert.True(guide.OffRouteBanner!.Active);
        Assert.StartsWith("BACK TO ROUTE", guide.Caption!.Text);
        // The way back lies to the bus's left, a little ahead.
        Assert.InRange(guide.Bearing, -90f, -20f);
        Assert.InRange(guide.Distance, 25f, 40f);

        // Nine metres off is still off (the warning does not flicker), five is back on.
        bus.Position = on + side * 9f;
        host.Step();
        Assert.True(guide.OffRoute);
        bus.Position = on + side * 5f;
        host.Step();
        Assert.False(guide.OffRoute);
        Assert.False(guide.OffRouteBanner.Active);
        Assert.StartsWith("STOP 1 ", guide.Caption.Text);
    }

    [Fact]
    public void The_map_follows_the_bus_and_draws_the_route_left_to_the_stop_of_the_active_segment()
    {
        var (host, gm, guide, bus) = Level(3);
        var map = guide.Map!;
        Assert.Same(Busway.Game.Scenes.City.LaneGraph.City.MapLines, map.Streets);
        var line = Line(gm);
        Assert.Equal(new Vector2(bus.Position.X, bus.Position.Z), map.Center);
        Assert.Equal(new Vector2(line[^1].X, line[^1].Z), map.Target);
        Assert.Equal(map.Target, map.Route[^1]);
        Assert.True(Vector2.Distance(map.Route[0], map.Center) < 3f, "the route starts at the bus");
        // Heading up: the stop straight ahead of the bus shows above the centre.
        var ahead = bus.Position + bus.Forward * 40f;
        var onMap = map.ToMap(new Vector2(ahead.X, ahead.Z));
        Assert.True(onMap.Y < 0 && MathF.Abs(onMap.X) < 1f);

        // The stop is reached: the guidance stands down for the cut-scene ...
        var marker = gm._levelSubParts[3].partNum[0].Get<RouteGuide>()!.Marker!;
        bus.SetPositionAndRotation(marker.TransformPoint(new Vector3(0, 0, 0.5f)), marker.Rotation);
        host.Step(3);
        Assert.False(guide.HasTarget);
        Assert.False(guide.Panel!.Active);
        Assert.Empty(map.Route);

        // ... and after it, the map shows the next segment's route.
        Assert.True(host.StepUntil(() => gm.PartIndex == 1, 60 * 20));
        host.Step();
        var next = Line(gm);
        Assert.True(guide.HasTarget);
        Assert.Equal(new Vector2(next[^1].X, next[^1].Z), map.Route[^1]);
        Assert.StartsWith("STOP 2 ", guide.Caption!.Text);
    }

    [Fact]
    public void A_driving_line_turns_at_its_bends_and_every_bend_of_a_level_has_a_raised_board()
    {
        // North 50 m, a right-angle right turn in six steps, east 50 m, then a left turn.
        var line = new List<Vector3> { Vector3.Zero, new(0, 0, 50) };
        for (int i = 1; i <= 6; i++)
        {
            float a = i * MathF.PI / 12;
            line.Add(new Vector3(-10 + 10 * MathF.Cos(a), 0, 50 + 10 * MathF.Sin(a)));
        }
        line.Add(new Vector3(-60, 0, 60));
        line.Add(new Vector3(-60, 0, 110));
        // ... and, after a straight, a second left the same way: a bend of its own, not one U-turn.
        line.Add(new Vector3(-10, 0, 110));
        var bends = RouteMarks.Bends(line);
        Assert.Equal(3, bends.Count);
        Assert.True(bends[0].Right);
        Assert.Equal(-90f, bends[0].AngleDeg, 0);
        Assert.Equal(50f, bends[0].Along, 0);
        Assert.False(bends[1].Right);
        Assert.False(bends[2].Right);
        Assert.Equal(90f, bends[2].AngleDeg, 0);

        var (_, gm, _, _) = Level(9);
        foreach (var segment in gm._levelSubParts[9].partNum)
        {
            if (segment.Get<RouteGuide>() is not { Marker: not null } guide) continue;
            var boards = segment.FindDescendant("Turn Boards")!.Children.Where(c => c.Name == "Turn Board").ToList();
            int turns = RouteMarks.Bends(guide.Points).Count(b => b.Along < RouteMath.Length(guide.Points) - 12f);
            Assert.Equal(turns, boards.Count);
            Assert.All(boards, b => Assert.True(b.Position.Y > 5f, "a board under the roof of a double decker"));
        }
    }

    /// <summary>Rows: how far across the ground the camera stands from a turn board, and whether it shows.</summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(12f, true)]
    [InlineData(8f, false)]
    [InlineData(2f, false)]
    public void A_turn_board_shows_from_down_the_street_and_is_hidden_while_the_camera_passes_under_it(float distance, bool shown)
    {
        var (host, gm, _, _) = Level(9);
        var boards = gm._levelSubParts[9].partNum.Select(p => p.FindDescendant("Turn Boards")!).First(b => b.Children.Count > 0);
        boards.Parent!.Show();
        var board = boards.Children[0];
        var camera = host.World.ActiveCamera!.Owner;
        // Held where it is: the chase camera would move it on.
        camera.Get<Busway.Packages.Vehicle.FollowCamera>()!.Enabled = false;
        camera.Position = board.Position + new Vector3(0, -2.5f, 0) - board.Forward * distance;
        host.Step(2);
        Assert.Equal(shown, board.Active);
        // Each board is merged on its own, so hiding one hides no other mark.
        Assert.NotNull(board.Get<StaticGeometry>());
        Assert.Null(boards.Get<StaticGeometry>());
    }

    [Fact]
    public void A_bus_that_comes_up_alongside_the_bay_still_makes_the_stop_and_is_drawn_in_to_the_kerb()
    {
        var (host, gm, _, bus) = Level(0);
        var marker = gm._levelSubParts[0].partNum[0].Get<RouteGuide>()!.Marker!;
        var drive = bus.Get<Busway.Packages.Vehicle.BusDriveController>()!;
        drive.TakesPlayerInput = false;
        // A bus width out in the lane beside the bay, three metres short of the stop.
        bus.SetPositionAndRotation(marker.TransformPoint(new Vector3(2.6f, 0, -3f)), marker.Rotation);
        host.Step();
        Assert.True(host.StepUntil(() =>
        {
            drive.Throttle = MathF.Abs(drive.Speed) < 2f ? 0.3f : 0f;
            return !marker.Active;
        }, 60 * 10), "the stop was not made");
        var atStop = marker.InverseTransformPoint(bus.Position);
        Assert.True(MathF.Abs(atStop.X) < 0.01f && MathF.Abs(atStop.Z) < 0.01f, $"bus left at {atStop} in the stop's frame");
    }
}
