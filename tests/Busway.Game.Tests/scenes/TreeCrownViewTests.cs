using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.Scenes.City;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Scenes;

/// <summary>
/// The career chase view past every tree on a kerb: the bus hugs the kerb, straight or steering back out towards
/// its lane (which swings the camera over the pavement). No crown close to the camera covers more than a fifth of
/// the picture, and the camera never stands in the leaves.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class TreeCrownViewTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    [Fact]
    public void No_crown_beside_the_bus_fills_the_chase_view()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        bus.Get<BusDriveController>()!.TakesPlayerInput = false;
        var camera = host.World.ActiveCamera!;
        Assert.Same(gm.vehicleCamera!.Owner, camera.Owner);

        var shapes = new List<MeshShape>();
        host.World.FindAll(shapes);
        var crowns = shapes.Where(s => s.Kind == ShapeKind.Sphere && s.Owner.Name.StartsWith("Crown", StringComparison.Ordinal))
            .Select(s => (Centre: s.Owner.Position, Radius: s.Size.X / 2f)).ToList();
        float half = bus.Get<Collider>()!.Size.X / 2f;

        var faults = new List<string>();
        int trees = 0;
        foreach (var tree in shapes.Where(s => s.Owner.Name == "Crown").Select(s => s.Owner.Parent!.Position))
        {
            if (KerbBeside(tree) is not { } kerb) continue; // in a park or on the plaza
            trees++;
            var right = Vector3.Cross(kerb.Forward, Vector3.UnitY);
            var lane = kerb.Point - right * (0.3f + half);
            foreach (float yaw in (float[])[0f, 12f, 20f])
            {
                var heading = Vector3.Transform(kerb.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
                float worst = 0f;
                for (float along = -20f; along <= 12f; along += 1f)
                {
                    // Going straight along the kerb, then turned back towards the lane for a few frames.
                    var at = lane + kerb.Forward * along;
                    bus.SetPositionAndRotation(at, Rotations.LookRotation(kerb.Forward, Vector3.UnitY));
                    gm.vehicleCamera.SnapToTarget();
                    for (int frame = 0; frame < 8; frame++)
                    {
                        bus.SetPositionAndRotation(at + heading * (frame * 8f / 60f), Rotations.LookRotation(heading, Vector3.UnitY));
                        host.Step();
                        var eye = camera.Owner.Position;
                        if (crowns.Any(c => Vector3.Distance(c.Centre, eye) < c.Radius))
                            faults.Add($"tree {tree}, turned {yaw}°: the camera stands in the leaves at {eye}");
                        worst = MathF.Max(worst, NearCrownCover(camera, crowns));
                    }
                }
                if (worst > 0.2f) faults.Add($"tree {tree}, turned {yaw}°: a crown covers {worst:P0} of the view");
            }
        }
        Assert.True(trees > 50, $"only {trees} kerb-side trees found");
        Assert.True(faults.Count == 0, $"{faults.Count} faults: " + string.Join("; ", faults.Take(8)));
    }

    /// <summary>The kerb a street tree stands behind: a point on its line level with the tree, and the way traffic
    /// with the tree on its right drives along it; null for a tree that stands back from any road.</summary>
    private static (Vector3 Point, Vector3 Forward)? KerbBeside(Vector3 tree)
    {
        // Street trees stand 1.7 m back from the kerb's line.
        const float back = 1.7f;
        foreach (float a in CityLayout.Lines)
        {
            float dx = tree.X - a, dz = tree.Z - a;
            float kerb = CityLayout.RoadHalfWidth;
            if (MathF.Abs(MathF.Abs(dx) - (kerb + back)) < 0.3f)
                return (new Vector3(a + MathF.Sign(dx) * kerb, 0f, tree.Z), dx > 0 ? -Vector3.UnitZ : Vector3.UnitZ);
            if (MathF.Abs(MathF.Abs(dz) - (kerb + back)) < 0.3f)
                return (new Vector3(tree.X, 0f, a + MathF.Sign(dz) * kerb), dz > 0 ? Vector3.UnitX : -Vector3.UnitX);
        }
        return null;
    }

    /// <summary>Share of the picture (a 32 × 18 grid of sight lines) that meets a crown within 10 m of the eye.</summary>
    private static float NearCrownCover(ViewCamera camera, List<(Vector3 Centre, float Radius)> crowns)
    {
        const float near = 10f;
        var eye = camera.Owner.Position;
        var close = crowns.Where(c => Vector3.Distance(c.Centre, eye) < near + c.Radius).ToList();
        if (close.Count == 0) return 0f;
        var rotation = camera.Owner.Rotation;
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Cross(forward, up);
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), tanX = tanY * 16f / 9f;
        int hit = 0;
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 32; x++)
            {
                var d = Vector3.Normalize(forward + right * (((x + 0.5f) / 16f - 1f) * tanX) + up * (((y + 0.5f) / 9f - 1f) * tanY));
                foreach (var (centre, radius) in close)
                {
                    var o = eye - centre;
                    float b = Vector3.Dot(o, d), c = o.LengthSquared() - radius * radius, disc = b * b - c;
                    if (disc < 0f) continue;
                    float t = -b - MathF.Sqrt(disc);
                    if (t > 0f && t < near) { hit++; break; }
                }
            }
        return hit / (32f * 18f);
    }
}
