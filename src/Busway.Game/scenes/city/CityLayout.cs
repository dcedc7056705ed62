using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.City;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct Area(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector2 Centre => new((X0 + X1) / 2f, (Z0 + Z1) / 2f);
    public Area Inset(float d) => new(X0 + d, Z0 + d, X1 - d, Z1 - d);
    public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Z0 && p.Y <= Z1;
}

/// <summary>What stands on a city block.</summary>
public enum BlockUse { Buildings, Park, Plaza }

/// <summary>A raised block of pavement; its pieces share edges where a block is not a plain rectangle.</summary>
public sealed record Block(IReadOnlyList<Area> Pieces, BlockUse Use, int Seed);

/// <summary>
/// The street plan: a grid of two-lane roads (avenues along Z, streets along X), two narrow one-lane
/// alleys, a roundabout at the centre and a green belt with buildings round the outer ring road.
/// </summary>
public static class CityLayout
{
    /// <summary>Centre lines of the avenues (x) and of the streets (z).</summary>
    public static readonly float[] Lines = [-160f, -80f, 0f, 80f, 160f];

    public const float RoadHalfWidth = 7f;
    public const float AlleyHalfWidth = 5f;
    public const float PavementWidth = 4.5f;
    public const float PavementHeight = 0.16f;
    public const float KerbHeight = 0.24f;
    public const float KerbWidth = 0.3f;

    /// <summary>Lane centre from the road's centre line; a little inside the lane so right turns clear the kerb.</summary>
    public const float LaneOffset = 2.75f;

    /// <summary>Where a bus stands at a stop: its right side a little off the kerb.</summary>
    public const float StopKerbGap = 2f;

    public const float RoundaboutIsland = 6f;
    public const float RoundaboutLane = 10.5f;

    /// <summary>Size of the corner cut from the four blocks round the roundabout.</summary>
    public const float PlazaNotch = 10f;

    public const float Extent = 205f;
    public const float Outer = 160f;

    /// <summary>A narrow street: its centre line, the axis it runs along and its span.</summary>
    public readonly record struct Alley(bool AlongZ, float Line, float From, float To);

    public static readonly Alley[] Alleys =
    [
        new(AlongZ: true, Line: 40f, From: 0f, To: 80f),
        new(AlongZ: false, Line: -120f, From: -80f, To: 0f),
    ];

    public static Vector2 Roundabout => Vector2.Zero;

    /// <summary>The sixteen inner blocks (split by alleys, notched round the roundabout) and the outer belt.</summary>
    public static List<Block> Blocks()
    {
        var blocks = new List<Block>();
        int seed = 11;
        for (int i = 0; i < Lines.Length - 1; i++)
            for (int j = 0; j < Lines.Length - 1; j++)
            {
                var area = new Area(Lines[i] + RoadHalfWidth, Lines[j] + RoadHalfWidth, Lines[i + 1] - RoadHalfWidth, Lines[j + 1] - RoadHalfWidth);
                var use = (i, j) switch { (1, 2) => BlockUse.Park, (2, 0) => BlockUse.Plaza, _ => BlockUse.Buildings };
                foreach (var part in SplitByAlleys(area))
                    blocks.Add(new Block(Notch(part), use, seed++));
            }

        // The belt outside the ring road: north and south run the full width, east and west fit between.
        float e = Outer + RoadHalfWidth;
        blocks.Add(new Block([new Area(-Extent, e, Extent, Extent)], BlockUse.Buildings, seed++));
        blocks.Add(new Block([new Area(-Extent, -Extent, Extent, -e)], BlockUse.Buildings, seed++));
        blocks.Add(new Block([new Area(e, -e, Extent, e)], BlockUse.Buildings, seed++));
        blocks.Add(new Block([new Area(-Extent, -e, -e, e)], BlockUse.Buildings, seed++));
        return blocks;
    }

    private static IEnumerable<Area> SplitByAlleys(Area a)
    {
        foreach (var al in Alleys)
        {
            if (al.AlongZ && al.Line > a.X0 && al.Line < a.X1 && al.From <= a.Z0 && al.To >= a.Z1)
                return [a with { X1 = al.Line - AlleyHalfWidth }, a with { X0 = al.Line + AlleyHalfWidth }];
            if (!al.AlongZ && al.Line > a.Z0 && al.Line < a.Z1 && al.From <= a.X0 && al.To >= a.X1)
                return [a with { Z1 = al.Line - AlleyHalfWidth }, a with { Z0 = al.Line + AlleyHalfWidth }];
        }
        return [a];
    }

    /// <summary>Cuts the corner nearest the roundabout, as two pieces sharing an edge.</summary>
    private static List<Area> Notch(Area a)
    {
        float c = PlazaNotch;
        float nearX = MathF.Abs(a.X0) < MathF.Abs(a.X1) ? a.X0 : a.X1;
        float nearZ = MathF.Abs(a.Z0) < MathF.Abs(a.Z1) ? a.Z0 : a.Z1;
        if (MathF.Abs(nearX) > RoadHalfWidth + 0.1f || MathF.Abs(nearZ) > RoadHalfWidth + 0.1f) return [a];
        bool left = nearX == a.X0, low = nearZ == a.Z0;
        // A strip beside the notch plus the rest of the block.
        var strip = low
            ? new Area(left ? a.X0 + c : a.X0, a.Z0, left ? a.X1 : a.X1 - c, a.Z0 + c)
            : new Area(left ? a.X0 + c : a.X0, a.Z1 - c, left ? a.X1 : a.X1 - c, a.Z1);
        var rest = low ? a with { Z0 = a.Z0 + c } : a with { Z1 = a.Z1 - c };
        return [strip, rest];
    }
}
