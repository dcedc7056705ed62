using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>Smoothed chase view behind and above a bus; needs a ViewCamera on the same object.</summary>
public sealed class FollowCamera : Component
{
    public BusDriveController? Target;
    public float Distance = 10f;
    public float Height = 4.2f;
    public float LookAhead = 5f;
    public float LookHeight = 1.6f;
    public float PositionSharpness = 4f;
    public float RotationSharpness = 7f;

    public void SnapToTarget() { }
}
