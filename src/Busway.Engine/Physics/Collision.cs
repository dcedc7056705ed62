using System.Numerics;

namespace Busway.Engine;

/// <summary>What a component learns about a collision that has just begun.</summary>
public readonly struct Collision(Collider other, Vector3 normal, float impactSpeed = 0f)
{
    /// <summary>The collider on the other side of the contact.</summary>
    public Collider Other { get; } = other;

    public SceneObject OtherObject => Other.Owner;

    /// <summary>Tag of the other collider's object.</summary>
    public string OtherTag => Other.Owner.Tag;

    /// <summary>Unit normal pointing from the other collider towards this one (horizontal).</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>How fast the two were closing along the normal when they met, m/s (0 for a resting touch).</summary>
    public float ImpactSpeed { get; } = impactSpeed;
}
