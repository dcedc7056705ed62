using Busway.Engine;

namespace Busway.Game.Hud;

/// <summary>
/// A key that presses an on-screen button: the first of the named buttons that the player could click right now
/// (shown, pressable, and not covered by a panel). Escape pauses and resumes a level, or goes back in a menu.
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key Key = Key.Escape;

    /// <summary>Button object names, most specific first (e.g. resume before pause).</summary>
    public List<string> ButtonNames = [];

    /// <summary>Takes the key even when none of the buttons can be pressed, as long as one of them is on show and not
    /// covered by a panel, so it does nothing else on this screen (the garage's arrows at the end of the fleet must
    /// not move the focus instead; with a question over the garage the arrows move the focus there).</summary>
    public bool Swallow;

    protected override void OnUpdate()
    {
        if (!Input.WentDown(Key)) return;
        var buttons = new List<ButtonWidget>();
        World.FindAll(buttons);
        foreach (var name in ButtonNames)
            foreach (var b in buttons)
                if (b.Owner.Name == name && World.Ui.IsReachable(b))
                {
                    b.Click();
                    // Taken: a second shortcut for the same key must not act on the screen this click opened.
                    Input.Consume(Key);
                    return;
                }
        if (!Swallow) return;
        foreach (var name in ButtonNames)
            foreach (var b in buttons)
                if (b.Owner.Name == name && b.IsRunning && b.Layer is { } layer && World.Ui.HitTest(b.Rect.Center * layer.Scale) == b)
                {
                    Input.Consume(Key);
                    return;
                }
    }
}
