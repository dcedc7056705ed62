using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>
/// A shadow outline covers the very ground the shape flattened along the sun covered: its corners are flattened
/// corners of the shape, every flattened corner lies inside it, it faces up and lies on the ground, lifted.
/// </summary>
public sealed class ShadowOutlinerTests
{
    private static readonly UnitShapeSet Units = TestUnits.Full().ForShadows;
    private static readonly SunShadow Sun = SunShadow.For(SceneLighting.Day.SunDirection, 0f)!.Value;

    public static TheoryData<ShapeKind, Vector3, Vector3, float> Shapes() => new()
    {
        { ShapeKind.Box, new Vector3(3, 5, 2), new Vector3(2, 10, 2), 0f },            // a tower standing on the ground
        { ShapeKind.Box, new Vector3(-4, 2.5f, 7), new Vector3(6, 1, 3), 0.7f },       // a turned slab, raised
        { ShapeKind.Cylinder, new Vector3(0, 2, 0), new Vector3(0.3f, 4, 0.3f), 0f },  // a lamp post
        { ShapeKind.Sphere, new Vector3(10, 4, -3), new Vector3(3, 3, 3), 0f },        // a tree crown
        { ShapeKind.Capsule, new Vector3(1, 0.9f, 1), new Vector3(0.5f, 1.8f, 0.5f), 1.2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_is_the_hull_of_the_shape_flattened_along_the_sun(ShapeKind kind, Vector3 position, Vector3 size, float turn)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1, 0.2f)), turn);
        var shape = new Vector4(position, 0.5f * size.Length());
        var solid = new MeshStream();
        ShapeParts.Add(solid, Units, kind, position, rotation, size, Rgba.White, shape);
        var flattened = Positions(solid).Select(Sun.OnGround).ToList();

        var outline = new MeshStream();
        new ShadowOutliner().Add(outline, Sun, Units, kind, position, rotation, size, new Rgba(9, 8, 7), shape);
        var part = outline[0];
        var corners = Positions(outline).ToList();

        Assert.InRange(corners.Count, 3, flattened.Count);
        Assert.All(corners, c => Assert.Equal(SunShadow.Lift, c.Y, 5));
        Assert.All(corners, c => Assert.Contains(flattened, f => Vector2.Distance(f, new Vector2(c.X, c.Z)) < 1e-4f));
        var ring = corners.Select(c => new Vector2(c.X, c.Z)).ToList();
        foreach (var f in flattened)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                // Either winding: every point is on the inner side of every edge, the side the polygon's own points are on.
                float side = Cross(a, b, f) * Cross(a, b, ring[(i + 2) % ring.Count]);
                Assert.True(side >= -1e-3f, $"{f} lies outside the edge {a}..{b}");
            }
        }
        // Every triangle faces up, as the marks are seen from above.
        for (int t = 0; t < part.IndexCount; t += 3)
        {
            var p0 = corners[part.Indices[t]];
            var p1 = corners[part.Indices[t + 1]];
            var p2 = corners[part.Indices[t + 2]];
            Assert.True(Vector3.Cross(p1 - p0, p2 - p0).Y > 0);
        }
        Assert.Equal(3 * (corners.Count - 2), part.IndexCount);
        Assert.All(Enumerable.Range(0, part.VertexCount), v => Assert.Equal(shape.W, part.ShapeZR[2 * v + 1]));
        Assert.All(Enumerable.Range(0, part.VertexCount), v => Assert.Equal(9, part.Colors[4 * v]));
    }

    [Fact]
    public void A_shadow_without_area_adds_nothing()
    {
        var outline = new MeshStream();
        new ShadowOutliner().Add(outline, Sun, Units, ShapeKind.Box, new Vector3(1, 2, 3), Quaternion.Identity, Vector3.Zero, Rgba.White, Vector4.Zero);
        Assert.Equal(0, outline.Vertices);

        Span<Vector2> inLine = [new(0, 0), new(1, 1), new(2, 2), new(1, 1)];
        Assert.True(ShadowOutliner.Hull(inLine, new Vector2[8]) < 3);
    }

    [Fact]
    public void A_sun_at_the_horizon_throws_no_shadows()
    {
        Assert.Null(SunShadow.For(new Vector3(1, -0.01f, 0), 0f));
        Assert.Null(SunShadow.For(new Vector3(0, 1, 0), 0f));
        var high = SunShadow.For(new Vector3(1, -1, 0), 0f)!.Value;
        // Straight down at 45 degrees: a point 2 m up falls 2 m along x.
        Assert.Equal(new Vector2(3, 0), high.OnGround(new Vector3(1, 2, 0)));
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static IEnumerable<Vector3> Positions(MeshStream stream)
    {
        for (int p = 0; p < stream.PartCount; p++)
            for (int v = 0; v < stream[p].VertexCount; v++)
                yield return new Vector3(stream[p].Positions[3 * v], stream[p].Positions[3 * v + 1], stream[p].Positions[3 * v + 2]);
    }
}
