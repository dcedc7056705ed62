using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;

namespace Busway.Game.Hud;

/// <summary>
/// Pause and home for a screen that has no level controller (the test track): the pause button stops time and
/// sound behind the panel, resume carries on, home goes back to the main menu through the loader.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? PausePanel;
    public LoadingHandler? loadingHandler;

    public bool Paused => PausePanel is { Active: true };

    public void PlayButtonClickSound() => World.ClipPlayer.PlaySound("ButtonClick");

    public void Pause()
    {
        PausePanel?.Show();
        World.Audio.Paused = true;
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        PausePanel?.Hide();
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        if (loadingHandler is not null) loadingHandler.LoadScene(AllScenes.MainMenu);
        else World.Scenes.Load(nameof(AllScenes.MainMenu));
    }
}
