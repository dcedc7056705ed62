using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>
/// Rounds the corner of a line on the ground: the corner <c>v</c> between the legs from <c>a</c> and to <c>b</c>
/// becomes an arc tangent to both. The career routes and the lanes through a junction are rounded the same way,
/// so a bus and a car turning the same corner drive the same curve.
/// </summary>
public static class Fillet
{
    /// <summary>Largest angle one piece of an arc turns through.</summary>
    public const float StepDegrees = 10f;

    /// <summary>
    /// Adds the arc replacing <paramref name="v"/> (from its first tangent point to its last) to <paramref name="into"/>.
    /// The tangents are kept within 0.48 of the shorter leg, so two neighbouring corners never overlap; a corner that
    /// hardly turns is added as it is. Returns the radius used (0 when the corner was kept).
    /// </summary>
    public static float Round(Vector2 a, Vector2 v, Vector2 b, float radius, List<Vector2> into)
    {
        var u1 = Vector2.Normalize(v - a);
        var u2 = Vector2.Normalize(b - v);
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(u1, u2), -1f, 1f));
        if (turn < 0.05f)
        {
            into.Add(v);
            return 0f;
        }
        float half = MathF.Tan(turn / 2f);
        float t = MathF.Min(radius * half, 0.48f * MathF.Min(Vector2.Distance(a, v), Vector2.Distance(v, b)));
        float r = t / half;
        var p1 = v - u1 * t;
        var p2 = v + u2 * t;
        // The centre lies on the inside of the turn, a radius off the incoming leg.
        float side = u1.X * u2.Y - u1.Y * u2.X;
        var normal = side > 0 ? new Vector2(-u1.Y, u1.X) : new Vector2(u1.Y, -u1.X);
        var centre = p1 + normal * r;
        float s0 = MathF.Atan2(p1.Y - centre.Y, p1.X - centre.X);
        float s1 = MathF.Atan2(p2.Y - centre.Y, p2.X - centre.X);
        float d = s1 - s0;
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(d) / (StepDegrees * MathF.PI / 180f)));
        for (int s = 0; s <= steps; s++)
        {
            float ang = s0 + d * s / steps;
            into.Add(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
        return r;
    }

    /// <summary>How far before the corner the arc of <paramref name="radius"/> begins between two unbounded legs.</summary>
    public static float Tangent(Vector2 din, Vector2 dout, float radius)
    {
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
        return turn < 0.05f ? 0f : radius * MathF.Tan(turn / 2f);
    }
}
