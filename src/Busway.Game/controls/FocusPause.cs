using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Session;

namespace Busway.Game.Controls;

/// <summary>
/// Pauses a level when its window loses the player's attention (another window focused, or minimised), through
/// the level's own pause operation bound to <see cref="Pause"/> (which pauses its level session), so the player
/// comes back to the pause panel and resumes from it. It pauses only a session being driven, and only where the
/// player could press the level's pause button right then (not in a parking intro, over a result panel, an ad card
/// or a pause already shown); one loss of focus pauses at most once. The pause asks for no interstitial
/// (<see cref="SelfMadePause"/>). Menus carry none of these: they just wait.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The object name of the level's pause button.</summary>
    public string PauseButtonName = "Pause Button";

    /// <summary>The level controller's pause operation.</summary>
    public UiEvent Pause = new();

    private readonly List<ButtonWidget> _buttons = [];
    private bool _pausedThisLoss;

    protected override void OnUpdate()
    {
        if (World.App.WindowFocused)
        {
            _pausedThisLoss = false;
            return;
        }
        if (_pausedThisLoss || World.LevelSession is { State: not LevelState.Running } || !PauseReachable()) return;
        _pausedThisLoss = true;
        Log("Level paused: the window lost the focus");
        SelfMadePause.Run(World, () => Pause.Fire(World.Log));
    }

    private bool PauseReachable()
    {
        _buttons.Clear();
        World.FindAll(_buttons);
        foreach (var b in _buttons)
            if (b.Owner.Name == PauseButtonName && World.Ui.IsReachable(b)) return true;
        return false;
    }

    protected override void ResetAfterClone()
    {
        _buttons.Clear();
        _pausedThisLoss = false;
    }
}
