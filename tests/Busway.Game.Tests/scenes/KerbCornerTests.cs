using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Scenes.City;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Scenes;

/// <summary>
/// A bus leaving the roundabout a little right of its lane, across the plaza, meets the start of the kerb where the
/// plaza narrows to the road. It slides on along that kerb as it would along any straight kerb, instead of being
/// stopped dead on the corner.
/// </summary>
public sealed class KerbCornerTests
{
    // Each notch's corner that traffic leaving the roundabout meets: where the kerb on its right begins, and the way out.
    public static TheoryData<float, float, float, float> Corners()
    {
        float c = CityLayout.PlazaNotch + CityLayout.RoadHalfWidth, k = CityLayout.RoadHalfWidth;
        var data = new TheoryData<float, float, float, float>();
        foreach (float overhang in (float[])[0.1f, 0.35f])
        {
            data.Add(c, k, 0f, overhang);     // leaving east
            data.Add(-c, -k, 180f, overhang); // west
            data.Add(-k, c, 90f, overhang);   // north
            data.Add(k, -c, 270f, overhang);  // south
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_bus_drifting_right_out_of_the_plaza_slides_on_along_the_kerb(float cx, float cz, float headingDeg, float overhang)
    {
        var clear = Drive(cx, cz, headingDeg, -0.5f);
        var drift = Drive(cx, cz, headingDeg, overhang);

        Assert.True(drift.Past > clear.Past - 3f && drift.Speed > 0.8f * clear.Speed,
            $"the bus was held up on the corner: {drift.Past:0.0} m past it at {drift.Speed:0.0} m/s (in its lane {clear.Past:0.0} m, {clear.Speed:0.0} m/s)");
        // ... along the road, not up onto the pavement.
        Assert.True(drift.Over < 0.1f, $"the bus stands {drift.Over:0.00} m over the kerb's line");
    }

    /// <summary>The way out of a corner at (<paramref name="cx"/>, <paramref name="cz"/>): along it, to its right, and the corner.</summary>
    private static (Vector3 Along, Vector3 Right, Vector3 Corner) Way(float cx, float cz, float headingDeg)
    {
        float h = headingDeg * MathF.PI / 180f;
        var u = new Vector3(MathF.Cos(h), 0, MathF.Sin(h));
        return (u, new Vector3(-u.Z, 0, u.X), new Vector3(cx, 0, cz));
    }

    /// <summary>The city's streets with a bus of the second kind in them that only the test drives.</summary>
    private static (HeadlessHost Host, SceneObject Bus, BusDriveController Drive, Collider Box) Streets()
    {
        SceneObject bus = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Streets", s =>
        {
            CityBuilder.Build(s, []);
            bus = BusCatalogue.BuildDrivable(1).Root;
            s.Add(bus);
        })).Start();
        var drive = bus.Get<BusDriveController>()!;
        drive.TakesPlayerInput = false;
        return (host, bus, drive, bus.Get<Collider>()!);
    }

    /// <summary>Drives a bus straight out of the plaza with its right side <paramref name="overhang"/> beyond the
    /// kerb's line for five seconds; where its rear axle ends past the corner, how fast, and how far over the line.</summary>
    private static (float Past, float Speed, float Over) Drive(float cx, float cz, float headingDeg, float overhang)
    {
        var (u, right, corner) = Way(cx, cz, headingDeg);
        var (host, bus, drive, box) = Streets();
        float half = box.Size.X / 2f, tail = box.Center.Z - box.Size.Z / 2f;
        // Its tail just clear of the island behind it.
        float back = CityLayout.PlazaNotch + CityLayout.RoadHalfWidth - (CityLayout.RoundaboutIsland - 1f) + tail;
        bus.SetPositionAndRotation(corner - u * back + right * (overhang - half), Rotations.LookRotation(u, Vector3.UnitY));
        host.Step();
        drive.Throttle = 0.6f;
        host.Step(60 * 5);
        return (Vector3.Dot(bus.Position - corner, u), drive.Speed, Vector3.Dot(bus.Position - corner, right) + half);
    }

    /// <summary>Rows: a junction's corner where a kerb begins on the right of traffic leaving the junction, the way
    /// out, and how far back the bus starts in its lane, pointed a few degrees towards that kerb.</summary>
    [Theory]
    [InlineData(-73f, -7f, 270f, 10f)]
    [InlineData(-73f, -7f, 270f, 14f)]
    [InlineData(-87f, 7f, 90f, 12f)]
    [InlineData(87f, -73f, 0f, 12f)]
    public void A_bus_drifting_towards_the_kerb_across_a_junction_meets_its_corner_and_slides_on(float cx, float cz, float headingDeg, float back)
    {
        var (u, right, corner) = Way(cx, cz, headingDeg);
        var (host, bus, drive, box) = Streets();
        float half = box.Size.X / 2f, front = box.Center.Z + box.Size.Z / 2f;
        // In the lane, 0.6 m inside the kerb's line, turned 4° towards it: by the corner it is a metre over the line.
        float a = 4f * MathF.PI / 180f;
        var heading = Vector3.Normalize(u * MathF.Cos(a) + right * MathF.Sin(a));
        bus.SetPositionAndRotation(corner - u * (back + front) - right * (0.6f + half), Rotations.LookRotation(heading, Vector3.UnitY));
        host.Step();
        drive.Throttle = 0.8f;
        host.Step(60 * 4);
        Assert.True(drive.Speed > 3f && Vector3.Dot(bus.Position - corner, u) > -front,
            $"the bus was stopped on the corner at {Vector3.Dot(bus.Position - corner, u):0.0} m, {drive.Speed:0.0} m/s");
    }
}
