using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Routes the mouse and each touch to the topmost widget under it that takes pointers. The widget pressed
/// keeps the pointer until it is released; releasing over a pressable button clicks it.
/// </summary>
public sealed class PointerRouter
{
    private const int MouseId = -1;
    private readonly World _world;
    private readonly List<(int Id, Widget? Target)> _captures = [];
    private ButtonWidget? _hovered;

    internal PointerRouter(World world) => _world = world;

    /// <summary>The widget each pointer pressed, if any (for example to tell a drag area from a button).</summary>
    public Widget? CapturedBy(int pointerId)
    {
        foreach (var c in _captures) if (c.Id == pointerId) return c.Target;
        return null;
    }

    internal void Route()
    {
        var input = _world.Input;
        if (input.MousePresent)
        {
            var pos = input.MousePosition;
            var hit = HitTest(pos) as ButtonWidget;
            if (hit != _hovered)
            {
                if (_hovered is not null) _hovered.IsHovered = false;
                _hovered = hit;
                if (hit is not null) hit.IsHovered = true;
            }
            if (input.MouseWentDown(0)) Press(MouseId, pos);
            else if (input.IsMouseHeld(0)) Drag(MouseId, pos);
            if (input.MouseWentUp(0)) Release(MouseId, pos);
        }
        else if (_hovered is not null)
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t.Id, t.Position); break;
                case TouchPhase.Ended: Release(t.Id, t.Position); break;
                default: Drag(t.Id, t.Position); break;
            }
        }
    }

    private void Press(int id, Vector2 screen)
    {
        Forget(id);
        var w = HitTest(screen);
        if (w is ButtonWidget { Pressable: false }) w = null; // swallowed: nothing under it is reached either
        _captures.Add((id, w));
        if (w is not null) Guard(w, "pointer down", () => w.DispatchPointerDown(Event(id, screen, w)));
    }

    private void Drag(int id, Vector2 screen)
    {
        var w = CapturedBy(id);
        if (w is not { IsRunning: true }) return;
        try { w.DispatchDrag(Event(id, screen, w)); }
        catch (Exception e) { _world.ReportFault(w, "pointer drag", e); }
    }

    private void Release(int id, Vector2 screen)
    {
        var w = CapturedBy(id);
        Forget(id);
        if (w is null || !w.IsRunning) return;
        var e = Event(id, screen, w);
        Guard(w, "pointer up", () => w.DispatchPointerUp(e));
        if (w is ButtonWidget b && b.IsRunning && b.Pressable && b.Rect.Contains(e.LayerPosition))
            Guard(w, "click", b.Click);
    }

    private void Forget(int id)
    {
        for (int i = 0; i < _captures.Count; i++)
            if (_captures[i].Id == id) { _captures.RemoveAt(i); return; }
    }

    private void Guard(Widget w, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { _world.ReportFault(w, what, e); }
    }

    private static PointerEvent Event(int id, Vector2 screen, Widget w)
    {
        var layer = w.Layer;
        float s = layer?.Scale ?? 1f;
        return new PointerEvent(id, screen, screen / s);
    }

    /// <summary>The topmost running widget under a screen point that takes pointers, or null.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        var layers = _world.UiLayers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.IsRunning) continue;
            var hit = HitTree(layer.Owner, screen / layer.Scale);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Whether the player could press this button right now: running, pressable, and the topmost widget at its centre
    /// (not covered by a panel). Its own caption or icon never takes the pointer, so it does not count as a cover.</summary>
    public bool IsReachable(ButtonWidget button) => IsReachable((Widget)button);

    /// <summary>The same for any widget: a button must be pressable, a slider settable.</summary>
    public bool IsReachable(Widget widget)
    {
        if (!widget.IsRunning || widget.Layer is not { } layer) return false;
        if (widget is ButtonWidget { Pressable: false } or SliderWidget { Settable: false }) return false;
        return HitTest(widget.Rect.Center * layer.Scale) == widget;
    }

    /// <summary>True when a screen point is over a widget that takes pointers.</summary>
    public bool IsOverWidget(Vector2 screen) => HitTest(screen) is not null;

    private static Widget? HitTree(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInTree) return null;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], p);
            if (hit is not null) return hit;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget { IsRunning: true, AcceptsPointer: true } w && w.Rect.Contains(p))
                return w;
        return null;
    }
}
