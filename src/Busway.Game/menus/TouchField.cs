using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>
/// A drag area: reports whether a pointer went down on its widget and is still held, and how far the pointer
/// moved this frame. Put it on an object with a widget that takes pointers (a clear image over the stage).
/// </summary>
public sealed class TouchField : Component
{
    public bool Pressed;
    public Vector2 TouchDist;

    private Vector2 PointerOld;
    private Vector2 zeroVec = Vector2.Zero;
    private Widget? _area;

    protected override void OnCreated()
    {
        _area = Get<Widget>();
        if (_area is null)
        {
            Log($"{this}: no widget on its object to take the pointer; the drag area does nothing.");
            return;
        }
        _area.PointerDown += OnPointerDown;
        _area.PointerUp += OnPointerUp;
    }

    protected override void OnDestroyed()
    {
        if (_area is null) return;
        _area.PointerDown -= OnPointerDown;
        _area.PointerUp -= OnPointerUp;
    }

    protected override void OnDisabled() => Pressed = false;

    protected override void OnUpdate()
    {
        if (!Pressed)
        {
            TouchDist = zeroVec;
            return;
        }
        var p = Input.TouchCount > 0 ? Input.Touches[0].Position : Input.MousePosition;
        TouchDist = p - PointerOld;
        PointerOld = p;
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        if (!Pressed) PointerOld = eventData.ScreenPosition;
        Pressed = true;
    }

    public void OnPointerUp(PointerEvent eventData) => Pressed = false;
}
