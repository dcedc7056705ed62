using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Parking;

/// <summary>One stretch of the way to a bay, driven forwards or in reverse; the bus stops at its end before the next.
/// Points are on the ground (x, z) with the bus's rear axle on the line.</summary>
public sealed record ParkingLeg(bool Reverse, Vector2[] Points);

/// <summary>On a parking level's root: a way to the bay a careful driver can take, in the level's own frame. Authored
/// with the level and read by whatever wants to drive it (the autoplay bot, tests); the level itself never uses it.</summary>
public sealed class ParkingGuide : Component
{
    public ParkingLeg[] Legs = [];

    /// <summary>The legs on the ground of the world, wherever the level was placed.</summary>
    public IReadOnlyList<ParkingLeg> WorldLegs()
    {
        var legs = new ParkingLeg[Legs.Length];
        for (int i = 0; i < legs.Length; i++)
            legs[i] = Legs[i] with { Points = [.. Legs[i].Points.Select(ToWorld)] };
        return legs;
    }

    private Vector2 ToWorld(Vector2 p)
    {
        var w = Owner.TransformPoint(new Vector3(p.X, 0f, p.Y));
        return new Vector2(w.X, w.Z);
    }
}
