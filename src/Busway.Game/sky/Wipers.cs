using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Sky;

/// <summary>
/// The windscreen wipers: while it rains they sweep up and back together, then rest a moment at the foot of the glass;
/// otherwise they lie parked. The sweep is worked out from the game's clock, so it needs no state and a pause holds it.
/// Each wiper turns about the windscreen's normal from its pivot, the left one (towards +X) one way, the right the other.
/// </summary>
public sealed class Wipers : Component
{
    public SceneObject? Left;
    public SceneObject? Right;

    /// <summary>How far a blade sweeps up from its rest, degrees, and one sweep's beat: up, back, a rest.</summary>
    public float SweepDegrees = 100f;
    public float UpSeconds = 0.55f, BackSeconds = 0.55f, RestSeconds = 0.35f;

    /// <summary>The blades' angle from their rest now, degrees.</summary>
    public float Angle { get; private set; }

    protected override void OnAfterUpdate()
    {
        bool raining = Atmosphere.Of(World) is { Weather: Weather.Rain };
        Angle = raining ? SweepAt((float)(Time.Time % (UpSeconds + BackSeconds + RestSeconds))) : 0f;
        float a = Angle * Rotations.Deg2Rad;
        if (Left is not null) Left.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        if (Right is not null) Right.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
    }

    /// <summary>The angle at <paramref name="t"/> seconds into a beat: eased up, eased back, then at rest.</summary>
    public float SweepAt(float t)
    {
        static float Ease(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
        if (t < UpSeconds) return SweepDegrees * Ease(t / UpSeconds);
        t -= UpSeconds;
        if (t < BackSeconds) return SweepDegrees * (1f - Ease(t / BackSeconds));
        return 0f;
    }
}
