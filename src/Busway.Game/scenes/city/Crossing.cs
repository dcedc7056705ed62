using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>A zebra crossing over one arm of a junction: where people step off each kerb, and the lanes over it.</summary>
public sealed class Crossing
{
    internal Crossing(int id, int junction, Vector2 from, Vector2 to, float width)
    {
        Id = id;
        Junction = junction;
        From = from;
        To = to;
        Width = width;
    }

    public int Id { get; }
    public int Junction { get; }

    /// <summary>The kerb ends of the crossing's middle line.</summary>
    public Vector2 From { get; }
    public Vector2 To { get; }

    /// <summary>How wide the striped band is along the road, m.</summary>
    public float Width { get; }

    public Vector2 Centre => (From + To) / 2f;

    /// <summary>The lanes running over it and the stretch of each that does.</summary>
    public (int Lane, float From, float To)[] Lanes { get; internal set; } = [];
}
