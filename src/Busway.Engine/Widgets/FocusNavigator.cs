using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Lets a screen be played without a pointer: the arrow keys (the host maps the gamepad's d-pad onto them) move
/// a visible focus to the nearest pressable button in that direction, and Enter or the gamepad's A presses it.
/// Only buttons the player could press right now take part, so a panel on top keeps the focus on its own buttons.
/// Moving the mouse hides the focus; the next arrow brings it back. Put one on each menu screen.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Button object names tried in order when the focus first appears; otherwise the button nearest the screen's centre.</summary>
    public List<string> FirstFocus = [];

    public Key[] PressKeys = [Key.Enter, Key.GamepadA];

    private readonly List<ButtonWidget> _all = [];
    private readonly List<ButtonWidget> _reachable = [];
    private ButtonWidget? _focused;
    private Vector2? _lastMouse;

    /// <summary>The button with the focus, or null while none is shown.</summary>
    public ButtonWidget? Focused => _focused;

    /// <summary>Gives the focus to a button (or takes it away with null).</summary>
    public void Focus(ButtonWidget? button)
    {
        if (_focused == button) return;
        if (_focused is not null) _focused.IsFocused = false;
        _focused = button;
        if (button is not null) button.IsFocused = true;
    }

    protected internal override void OnUpdate()
    {
        if (MouseMoved()) Focus(null);
        if (_focused is not null && !World.Ui.IsReachable(_focused)) Focus(null);

        var direction = Input.WentDown(Key.Left) ? new Vector2(-1, 0)
            : Input.WentDown(Key.Right) ? new Vector2(1, 0)
            : Input.WentDown(Key.Up) ? new Vector2(0, -1)
            : Input.WentDown(Key.Down) ? new Vector2(0, 1)
            : Vector2.Zero;
        if (direction != Vector2.Zero)
        {
            Collect();
            Focus(_focused is null ? First() : Nearest(_focused, direction) ?? _focused);
            return;
        }

        if (_focused is null) return;
        foreach (var key in PressKeys)
            if (Input.WentDown(key))
            {
                _focused.Click();
                return;
            }
    }

    protected internal override void OnDisabled() => Focus(null);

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
        foreach (var b in _all)
            if (World.Ui.IsReachable(b)) _reachable.Add(b);
    }

    private ButtonWidget? First()
    {
        foreach (var name in FirstFocus)
            foreach (var b in _reachable)
                if (b.Owner.Name == name) return b;
        var centre = Input.ScreenSize / 2;
        ButtonWidget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in _reachable)
        {
            float d = Vector2.DistanceSquared(ScreenCentre(b), centre);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    private ButtonWidget? Nearest(ButtonWidget from, Vector2 direction)
    {
        var origin = ScreenCentre(from);
        ButtonWidget? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == from) continue;
            var offset = ScreenCentre(b) - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            // Straight ahead beats closer but far off to the side.
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    private static Vector2 ScreenCentre(ButtonWidget b) => b.Rect.Center * (b.Layer?.Scale ?? 1f);
}
