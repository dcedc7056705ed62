using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>A far chunk's fixed and round shapes joined into one stream, drawn in one call: the same triangles as the two.</summary>
public class MeshStreamJoinTests
{
    private static readonly UnitShapeSet Units = TestUnits.Full();

    private static MeshStream Boxes(int count, float x, Rgba color)
    {
        var stream = new MeshStream();
        for (int i = 0; i < count; i++)
            stream.Add(Units[ShapeKind.Box], new Vector3(x, 0, i), Quaternion.Identity, Vector3.One, color, new Vector4(x, i, 0, 1));
        return stream;
    }

    /// <summary>Every triangle of the stream as its three corners with their colours, in drawing order.</summary>
    private static List<(Vector3, Vector3, Vector3, byte)> Triangles(MeshStream stream)
    {
        var result = new List<(Vector3, Vector3, Vector3, byte)>();
        for (int p = 0; p < stream.PartCount; p++)
        {
            var part = stream[p];
            Vector3 At(int i)
            {
                int v = part.Indices[i];
                Assert.InRange(v, 0, part.VertexCount - 1);
                return new Vector3(part.Positions[3 * v], part.Positions[3 * v + 1], part.Positions[3 * v + 2]);
            }
            for (int i = 0; i < part.IndexCount; i += 3)
                result.Add((At(i), At(i + 1), At(i + 2), part.Colors[4 * part.Indices[i]]));
        }
        return result;
    }

    [Theory]
    [InlineData(3, 5, 1)] // small cells: one part, one call
    [InlineData(6000, 3000, 2)] // more than 16-bit indices reach: a second part
    [InlineData(0, 4, 1)] // a cell with nothing fixed
    public void Joined_draws_the_first_then_the_second_in_as_few_parts_as_fit(int first, int second, int parts)
    {
        var a = Boxes(first, 0, new Rgba(10, 0, 0));
        var b = Boxes(second, 5, new Rgba(20, 0, 0));
        var joined = MeshStream.Joined(a, b);

        Assert.Equal(parts, joined.PartCount);
        Assert.Equal(a.Vertices + b.Vertices, joined.Vertices);
        Assert.Equal([.. Triangles(a), .. Triangles(b)], Triangles(joined));
        Assert.Equal(Vector3.Min(a.Min, b.Min), joined.Min);
        Assert.Equal(Vector3.Max(a.Max, b.Max), joined.Max);
        for (int p = 0; p < joined.PartCount; p++) Assert.InRange(joined[p].VertexCount, 1, MeshStream.MaxVertices);
        // The shapes' places ride along with their vertices.
        var last = joined[joined.PartCount - 1];
        Assert.Equal(5f, last.ShapeXY[2 * (last.VertexCount - 1)]);
    }

    [Theory]
    [InlineData(1, 1)] // a single detail is never joined (only the full one there)
    [InlineData(2, 1)]
    [InlineData(5, 3)] // the two coarsest of five
    public void The_coarsest_details_hold_the_fixed_shapes(int details, int from) =>
        Assert.Equal(from, StaticChunk.JoinedFrom(details));
}
