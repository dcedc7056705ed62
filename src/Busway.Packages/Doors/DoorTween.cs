using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Doors;

/// <summary>A door animation between its authored (closed) pose and an open pose.</summary>
public sealed class DoorTween : Component
{
    public DoorMotion Motion = DoorMotion.Swing;
    public float SwingAngle = 90f;
    public Vector3 SwingAxis = Vector3.UnitY;
    public Vector3 SlideOffset = new(0.9f, 0f, 0f);
    public float Duration = 0.8f;
    public TweenEasing Easing = TweenEasing.EaseInOut;
    public bool UseRealTime;

    public float Progress { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsOpening { get; private set; }

    public void PlayForward() { }
    public void PlayBackward() { }
}
