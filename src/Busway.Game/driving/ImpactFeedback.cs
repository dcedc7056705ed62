using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>
/// A knock against anything solid (a kerb, a building, a parked vehicle) plays the bump sound and shakes the
/// chase camera, both scaled by how fast the bus was going into it. Touches below <see cref="MinSpeed"/> and the
/// scraping contacts that follow a knock within <see cref="Quiet"/> seconds make no fuss.
/// </summary>
public sealed class ImpactFeedback : Component
{
    public string Clip = "Bump";

    /// <summary>Impact speeds (m/s, into the obstacle) from a bare touch to a full knock.</summary>
    public float MinSpeed = 0.6f;
    public float FullSpeed = 8f;

    public float Quiet = 0.2f;

    /// <summary>Camera shake of a full knock: how far the view jumps (m) and for how long (s).</summary>
    public float MaxShake = 0.45f;
    public float ShakeSeconds = 0.5f;

    /// <summary>0..1: how hard the last knock was.</summary>
    public float LastStrength { get; private set; }

    public int Knocks { get; private set; }

    private double _lastAt = double.NegativeInfinity;
    private BusDriveController? _drive;

    protected override void OnCreated() => _drive = Get<BusDriveController>();

    protected override void OnCollisionContact(Collision collision)
    {
        if (collision.ImpactSpeed < MinSpeed) return;
        double now = Time.Time;
        if (now - _lastAt < Quiet) return;
        _lastAt = now;
        float strength = Strength(collision.ImpactSpeed);
        LastStrength = strength;
        Knocks++;
        World.ClipPlayer.PlaySound(Clip, 0.25f + 0.75f * strength);
        if (FindCamera() is { } camera) camera.Shake(MaxShake * (0.2f + 0.8f * strength), ShakeSeconds * (0.5f + 0.5f * strength));
    }

    /// <summary>How hard a knock at this speed is, 0 (a touch) to 1 (full).</summary>
    public float Strength(float impactSpeed) =>
        FullSpeed <= MinSpeed ? 1f : Math.Clamp((impactSpeed - MinSpeed) / (FullSpeed - MinSpeed), 0f, 1f);

    // Looked up only when a knock happens: the chase camera following this bus.
    private FollowCamera? FindCamera()
    {
        var cameras = new List<FollowCamera>();
        World.FindAll(cameras);
        foreach (var c in cameras)
            if (c.Target == _drive) return c;
        return null;
    }

    protected override void ResetAfterClone()
    {
        _drive = null;
        _lastAt = double.NegativeInfinity;
        Knocks = 0;
    }
}
