using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Doors;

/// <summary>
/// A door leaf moving between its authored (closed) local pose and an open pose: swung about a hinge axis or
/// slid by an offset. Playing starts at once and runs on its own; playing the other way mid-way continues from
/// where the door is, so it never jumps.
/// </summary>
public sealed class DoorTween : Component
{
    public DoorMotion Motion = DoorMotion.Swing;

    /// <summary>Opening angle in degrees about <see cref="SwingAxis"/> (the door's own axes); positive turns
    /// counter-clockwise seen from the axis' tip.</summary>
    public float SwingAngle = 90f;
    public Vector3 SwingAxis = Vector3.UnitY;

    /// <summary>Open offset in the door's own axes at its closed pose.</summary>
    public Vector3 SlideOffset = new(0.9f, 0f, 0f);

    /// <summary>Seconds for a full open or close.</summary>
    public float Duration = 0.8f;
    public TweenEasing Easing = TweenEasing.EaseInOut;

    /// <summary>Runs on real time, so the door moves while the game is paused.</summary>
    public bool UseRealTime;

    private bool _hasClosedPose;
    private Vector3 _closedPosition;
    private Quaternion _closedRotation = Quaternion.Identity;
    private float _progress;

    /// <summary>0 closed .. 1 open (linear, before easing).</summary>
    public float Progress => _progress;
    public bool IsPlaying { get; private set; }

    /// <summary>Direction of the last play: true towards open.</summary>
    public bool IsOpening { get; private set; }

    public bool IsOpen => _progress >= 1f;
    public bool IsClosed => _progress <= 0f;

    public void PlayForward() => Play(opening: true);

    public void PlayBackward() => Play(opening: false);

    /// <summary>Puts the door at a progress at once, without playing.</summary>
    public void Snap(float progress)
    {
        CaptureClosedPose();
        IsPlaying = false;
        _progress = Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f);
        Apply();
    }

    private void Play(bool opening)
    {
        CaptureClosedPose();
        IsOpening = opening;
        IsPlaying = true;
        if (Duration <= 0f) Finish();
    }

    protected override void OnCreated() => CaptureClosedPose();

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = UseRealTime ? Time.RealDelta : Time.Delta;
        if (dt <= 0f) return;
        _progress += (IsOpening ? 1f : -1f) * dt / Duration;
        if (_progress >= 1f || _progress <= 0f) Finish();
        else Apply();
    }

    private void Finish()
    {
        _progress = IsOpening ? 1f : 0f;
        IsPlaying = false;
        Apply();
    }

    private void CaptureClosedPose()
    {
        if (_hasClosedPose) return;
        _hasClosedPose = true;
        _closedPosition = Owner.LocalPosition;
        _closedRotation = Owner.LocalRotation;
    }

    private void Apply()
    {
        float e = Ease.Apply(Easing, _progress);
        if (Motion == DoorMotion.Swing)
        {
            var axis = SwingAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(SwingAxis) : Vector3.UnitY;
            Owner.LocalRotation = _closedRotation * Quaternion.CreateFromAxisAngle(axis, SwingAngle * e * Rotations.Deg2Rad);
            Owner.LocalPosition = _closedPosition;
        }
        else
        {
            Owner.LocalPosition = _closedPosition + Vector3.Transform(SlideOffset * e, _closedRotation);
            Owner.LocalRotation = _closedRotation;
        }
    }
}
