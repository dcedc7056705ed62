using System.Numerics;

namespace Busway.Engine.Tests;

/// <summary>The world's lamps: listed while they run, and the nearest to an eye picked in order.</summary>
public sealed class SceneLightsTests
{
    [Fact]
    public void The_nearest_lamps_whose_light_reaches_the_eye_come_first_and_hidden_ones_not_at_all()
    {
        var lamps = new List<LampLight>();
        var host = TestKit.Run(s =>
        {
            foreach (float x in (float[])[50f, 5f, 300f, 20f, 12f, 90f])
                lamps.Add(s.Add(new SceneObject($"Lamp {x}", new Vector3(x, 6f, 0f))).Add(new LampLight { Range = 15f }));
            // A headlight's long beam counts from where it reaches, not where it stands.
            lamps.Add(s.Add(new SceneObject("Beam", new Vector3(60f, 1f, 0f))).Add(new LampLight { Range = 65f, ConeDegrees = 60f }));
        });
        host.Step();
        var lights = SceneLights.Of(host.World);
        Assert.Equal(7, lights.Lamps.Count);

        var near = new LampLight?[3];
        var distances = new float[3];
        int n = lights.Nearest(Vector3.Zero, 70f, near, distances);
        Assert.Equal(3, n);
        Assert.Equal(["Lamp 5", "Beam", "Lamp 12"], near.Select(l => l!.Owner.Name));
        Assert.True(near[1]!.IsSpot && !near[0]!.IsSpot);

        lamps[1].Owner.Hide();
        host.Step();
        var all = new LampLight?[8];
        n = lights.Nearest(Vector3.Zero, 70f, all, new float[8]);
        Assert.Equal(["Beam", "Lamp 12", "Lamp 20", "Lamp 50"], all.Take(n).Select(l => l!.Owner.Name));
    }
}
