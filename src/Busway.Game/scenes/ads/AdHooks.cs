using Busway.Engine;
using Busway.Game.Ads;
using Busway.Game.Audio;

namespace Busway.Game.Scenes.Ads;

/// <summary>Where the ad components sit on the game's screens, so each screen builder adds them in one line.</summary>
public static class AdHooks
{
    /// <summary>A loader's panel: ads while it is up. Authored hidden, so a scene's start is not taken for a
    /// load (the loader hides its panel at start anyway; this keeps that from asking for ads).</summary>
    public static void LoaderPanel(SceneObject panel)
    {
        panel.Active = false;
        panel.Add(new Busway.Game.Ads.Loading());
    }

    /// <summary>A timed loading screen that is the whole scene: its ads come as the scene starts.</summary>
    public static void LoadingScreen(SceneObject panel) => panel.Add(new Busway.Game.Ads.Loading());

    /// <summary>A level's complete or failed panel: the banners come up with it.</summary>
    public static void ResultPanel(SceneObject panel) => panel.Add(new Banner_Active());

    /// <summary>The career complete panel also starts the level-complete music.</summary>
    public static void CareerCompletePanel(SceneObject panel)
    {
        ResultPanel(panel);
        panel.Add(new levelhandlerr());
    }
}
