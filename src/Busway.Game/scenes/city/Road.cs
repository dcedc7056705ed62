using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>A road between two junctions: its centre line, its width and its two lanes.</summary>
public sealed class Road
{
    internal Road(int id, int fromJunction, int toJunction, Vector2 from, Vector2 to, bool alley)
    {
        Id = id;
        FromJunction = fromJunction;
        ToJunction = toJunction;
        From = from;
        To = to;
        IsAlley = alley;
    }

    public int Id { get; }
    public int FromJunction { get; }
    public int ToJunction { get; }
    public Vector2 From { get; }
    public Vector2 To { get; }
    public bool IsAlley { get; }
    public float HalfWidth => IsAlley ? CityLayout.AlleyHalfWidth : CityLayout.RoadHalfWidth;

    /// <summary>The lane from <see cref="From"/> to <see cref="To"/>, and the one back.</summary>
    public int Forward { get; internal set; } = -1;
    public int Backward { get; internal set; } = -1;

    /// <summary>Whether the straight piece from a to b lies along this road's centre line, within its span.</summary>
    public bool Holds(Vector2 a, Vector2 b) => OnLine(a) && OnLine(b);

    private bool OnLine(Vector2 p)
    {
        var d = To - From;
        float len = d.Length();
        var u = d / len;
        var rel = p - From;
        float along = Vector2.Dot(rel, u);
        float across = MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(u)));
        return across < 0.01f && along >= -0.01f && along <= len + 0.01f;
    }
}
