using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Scenes;

/// <summary>The stop cut-scene camera circles every authored stop, with every bus, clear of trees, lamps, shelters and walls.</summary>
[Collection(GameStatics.Name)]
public sealed class StopCameraPathTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelPlans.All.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheCircleRoundEveryStopOfTheLevel_IsClear_ForEveryBus(int level)
    {
        GameConstants.slctdLvl = level;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var world = host.World;
        var gm = GameManager.Instance!;
        var markers = gm._levelSubParts[level].partNum.Select(s => s.Get<RouteGuide>()?.Marker).OfType<SceneObject>().ToList();
        Assert.NotEmpty(markers);
        var blocked = new List<string>();
        for (int b = 0; b < gm.AllBuses.Length; b++)
        {
            var bus = gm.AllBuses[b];
            var cam = bus.FindDescendant("Bus Camera")!.Get<CameraController>()!;
            var local = bus.InverseTransformPoint(cam.target!.Position);
            foreach (var marker in markers)
            {
                var t = marker.TransformPoint(local);
                for (int deg = 0; deg < 360; deg += 5)
                {
                    float a = deg * MathF.PI / 180f;
                    var eye = new Vector3(t.X - cam.distance * MathF.Sin(a), t.Y + cam.height, t.Z - cam.distance * MathF.Cos(a));
                    Collider? what = null;
                    bool inside = world.Physics.Raycast(eye - new Vector3(0.4f, 0, 0), eye + new Vector3(0.4f, 0, 0), out _, out what)
                        || world.Physics.Raycast(eye - new Vector3(0, 0, 0.4f), eye + new Vector3(0, 0, 0.4f), out _, out what);
                    bool hidden = !inside && world.Physics.Raycast(eye, t, out _, out what, gm.AllBuses[0].Get<PhysicsBody>(), thinnest: 0.5f);
                    if (inside || hidden)
                        blocked.Add($"bus {b} at {marker.Name} {deg}°: {(inside ? "inside" : "behind")} {what?.Owner.Name} {what?.Owner.Parent?.Name}");
                }
            }
        }
        Assert.True(blocked.Count == 0, $"{blocked.Count} blocked: " + string.Join("; ", blocked));
    }
}
