using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Lets a screen be played without a pointer: the arrow keys (the host maps the gamepad's d-pad onto them) move
/// a visible focus to the nearest button or slider in that direction, Enter or the gamepad's A presses a focused
/// button, and Left and Right move a focused slider. Only what the player could use right now takes part, so a
/// panel on top keeps the focus on its own buttons. Moving the mouse hides the focus; the next arrow brings it back.
/// Put one on each menu screen.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Button object names tried in order when the focus first appears; otherwise the button nearest the screen's centre.</summary>
    public List<string> FirstFocus = [];

    /// <summary>The button the screen already marks as the player's current choice, if any (the mode played last):
    /// while no focus is shown, the first arrow moves from it in the direction pressed, as if it had the focus.</summary>
    public Func<ButtonWidget?>? Marked;

    public Key[] PressKeys = [Key.Enter, Key.GamepadA];

    private readonly List<Widget> _all = [];
    private readonly List<Widget> _reachable = [];
    private Widget? _focused;
    // The button a panel or card covered while it had the focus: it takes the focus back once uncovered.
    private Widget? _covered;
    private Vector2 _coveredAt;
    private Vector2? _lastMouse;

    /// <summary>The button or slider with the focus, or null while none is shown.</summary>
    public Widget? Focused => _focused;

    /// <summary>Gives the focus to a button or slider (or takes it away with null).</summary>
    public void Focus(Widget? widget)
    {
        if (_focused == widget) return;
        if (_focused is not null) _focused.IsFocused = false;
        _focused = widget;
        if (widget is not null) widget.IsFocused = true;
    }

    protected internal override void OnUpdate()
    {
        if (MouseMoved())
        {
            Focus(null);
            _covered = null;
        }
        if (_focused is not null && !World.Ui.IsReachable(_focused)) LoseFocused();
        if (_focused is null && _covered is not null)
        {
            // Uncovered, it takes the focus back; gone meanwhile (BUY turned into SELECT), its nearest neighbour does.
            if (World.Ui.IsReachable(_covered)) Focus(_covered);
            else if (!_covered.IsRunning) FocusNearest(_coveredAt);
            if (_focused is not null || !_covered.IsRunning) _covered = null;
        }

        var direction = Input.WentDown(Key.Left) ? new Vector2(-1, 0)
            : Input.WentDown(Key.Right) ? new Vector2(1, 0)
            : Input.WentDown(Key.Up) ? new Vector2(0, -1)
            : Input.WentDown(Key.Down) ? new Vector2(0, 1)
            : Vector2.Zero;
        if (direction != Vector2.Zero)
        {
            if (_focused is SliderWidget slider && direction.Y == 0)
            {
                slider.Step((int)direction.X);
                return;
            }
            Collect();
            if (_focused is not null) Focus(Nearest(ScreenCentre(_focused), direction, _focused) ?? _focused);
            else if (Marked?.Invoke() is { } marked && _reachable.Contains(marked)) Focus(Nearest(ScreenCentre(marked), direction, marked) ?? marked);
            else Focus(First());
            return;
        }

        if (_focused is not ButtonWidget button) return;
        foreach (var key in PressKeys)
            if (Input.WentDown(key))
            {
                button.Click();
                return;
            }
    }

    protected internal override void OnDisabled()
    {
        Focus(null);
        _covered = null;
    }

    // A button that can no longer be pressed but is still shown (the last bus reached) hands the focus to its
    // nearest neighbour, so the player is never left without one; one hidden or covered by a panel just loses it.
    private void LoseFocused()
    {
        var lost = _focused!;
        Focus(null);
        if (lost is ButtonWidget { IsRunning: true, Pressable: true } && _covered is null)
        {
            _covered = lost;
            _coveredAt = ScreenCentre(lost);
        }
        if (lost is ButtonWidget { IsRunning: true, Pressable: false }) FocusNearest(ScreenCentre(lost));
    }

    private void FocusNearest(Vector2 from)
    {
        Collect();
        Widget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var w in _reachable)
        {
            float d = Vector2.DistanceSquared(ScreenCentre(w), from);
            if (d < bestDistance) (best, bestDistance) = (w, d);
        }
        Focus(best);
    }

    private bool MouseMoved()
    {
        if (!Input.MousePresent) return false;
        var now = Input.MousePosition;
        bool moved = _lastMouse is { } last && Vector2.DistanceSquared(last, now) > 4f;
        _lastMouse = now;
        return moved;
    }

    private void Collect()
    {
        _all.Clear();
        _reachable.Clear();
        World.FindAll(_all);
        foreach (var w in _all)
            if (w is ButtonWidget or SliderWidget && World.Ui.IsReachable(w)) _reachable.Add(w);
    }

    private Widget? First()
    {
        foreach (var name in FirstFocus)
            foreach (var w in _reachable)
                if (w.Owner.Name == name) return w;
        var centre = Input.ScreenSize / 2;
        Widget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var w in _reachable)
        {
            float d = Vector2.DistanceSquared(ScreenCentre(w), centre);
            if (d < bestDistance) (best, bestDistance) = (w, d);
        }
        return best;
    }

    private Widget? Nearest(Vector2 origin, Vector2 direction, Widget from)
    {
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in _reachable)
        {
            if (w == from) continue;
            var offset = ScreenCentre(w) - origin;
            float along = Vector2.Dot(offset, direction);
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies that way: a button barely to the left but far below is not "left".
            if (along <= 1f || along * 2.2f < across) continue;
            // Straight ahead beats closer but far off to the side.
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (w, score);
        }
        return best;
    }

    private static Vector2 ScreenCentre(Widget w) => w.Rect.Center * (w.Layer?.Scale ?? 1f);
}
