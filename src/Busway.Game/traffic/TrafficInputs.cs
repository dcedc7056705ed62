using System.Numerics;

namespace Busway.Game.Traffic;

/// <summary>The bus as traffic sees it: its body's box on the ground, how it moves, and whether it signals to pull out.</summary>
public struct BusView
{
    public bool Present;

    /// <summary>Middle of the body's box, its forward, and half its width and length.</summary>
    public Vector2 Centre, Forward;
    public float HalfWidth, HalfLength;
    public Vector2 Velocity;

    /// <summary>Signalling left (out from the kerb) or right.</summary>
    public bool SignalsLeft, SignalsRight;

    public readonly Vector2 Front => Centre + Forward * HalfLength;
    public readonly float Speed => Vector2.Dot(Velocity, Forward);
}

/// <summary>Where the player looks from: the camera's place and heading on the ground, and how wide it sees.</summary>
public struct ViewCone
{
    public bool Present;
    public Vector2 Eye, Forward;

    /// <summary>Cosine of half the horizontal view (with some room for the cars' own size), and how far it reaches.</summary>
    public float MinCos, Range;

    public readonly bool Sees(Vector2 p)
    {
        if (!Present) return false;
        var d = p - Eye;
        float dist = d.Length();
        if (dist < 12f) return true;
        if (dist > Range) return false;
        return Vector2.Dot(d / dist, Forward) >= MinCos;
    }
}
