using System.Numerics;

namespace Busway.Game.Career;

/// <summary>
/// One stop's cut-scene circle, in the circling camera's own terms (<see cref="CameraController"/>): where its
/// target sits in the bus's frame, how far and how high it circles, and how fast. Each stop's camera starts its
/// circle at angle 0, which always looks along the world's +z (or, with a negative distance, −z), whatever way
/// the stop faces; so the circle is chosen from the stop's heading to keep the camera on the kerb side, where the
/// doors open and the passengers walk, and to sweep a short arc away from the pavement's furniture.
/// </summary>
/// <param name="TargetLocal">The target in the bus's frame (x: left, z: forward; the kerb is on the right, −x).</param>
public readonly record struct StopCircle(Vector3 TargetLocal, float Distance, float Height, float RotationSpeed)
{
    /// <summary>Degrees the camera turns through during one stop, looking along the street and across it.</summary>
    public const float AlongSweep = 24f, AcrossSweep = 30f;

    /// <summary>The circle for a stop whose bus stands at <paramref name="stopRotation"/>, its front doorway
    /// <paramref name="doorZ"/> ahead of the bus's origin, for a stop of <paramref name="seconds"/>.</summary>
    public static StopCircle For(Quaternion stopRotation, float doorZ, float seconds)
    {
        // Angle 0 looks along the world's +z; here is that direction in the bus's frame.
        var w0 = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(stopRotation));
        float time = MathF.Max(seconds, 0.5f);
        if (MathF.Abs(w0.Z) >= MathF.Abs(w0.X))
        {
            // Along the street: the camera stands ahead of the bus over the kerb line and looks back along its
            // doors and the pavement, then swings in over the pavement (swinging out over the lane would put the
            // bus's nose between it and the doors).
            var along = new StopCircle(new Vector3(-1.9f, 1.2f, doorZ + 0.6f), -MathF.Sign(w0.Z) * 7f, 3.4f, AlongSweep / time);
            return along.Towards(w0, new Vector3(-1, 0, 0));
        }
        // Across the street: the camera stands high at the back of the pavement, well over the shelter's roof, and
        // looks down across the passengers' way to the doors, then swings a little ahead.
        var across = new StopCircle(new Vector3(-1.8f, 1.2f, doorZ + 0.6f), MathF.Sign(w0.X) * 4.4f, 6.3f, AcrossSweep / time);
        return across.Towards(w0, new Vector3(0, 0, 1));
    }

    /// <summary>The camera's position in the bus's frame at <paramref name="degrees"/> into the circle, given the
    /// world's +z in that frame.</summary>
    public Vector3 EyeLocal(Vector3 worldZInBusFrame, float degrees)
    {
        var u = Vector3.Transform(worldZInBusFrame, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        return TargetLocal - Distance * u + new Vector3(0, Height, 0);
    }

    // Turns the circle the way that moves the camera along `way` (in the bus's frame) as it starts.
    private StopCircle Towards(Vector3 w0, Vector3 way)
    {
        float moved = Vector3.Dot(EyeLocal(w0, 1f) - EyeLocal(w0, 0f), way);
        return moved >= 0 ? this : this with { RotationSpeed = -RotationSpeed };
    }
}
