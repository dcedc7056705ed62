using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The first scene's controller. Consent gates the first load: a player who accepted in an earlier run goes
/// straight on to the main menu; on a first run the consent panel waits, and accepting opens the main menu.
/// Either way the main menu is asked for exactly once.
/// </summary>
public sealed class Splash : Component
{
    public SceneObject? PPPanel;
    public LoadingHandler? loadingHandler;

    private bool _mainMenuRequested;

    protected override void OnStart() => ShowPolicy();

    public void ShowPolicy()
    {
        if (Store.GetInt(PlayerPrefsHandler.privacyPolicy, 0) == 1)
        {
            PPPanel?.Hide();
            AcceptOurPrivacyPolicy();
        }
        else PPPanel?.Show();
    }

    public void AcceptOurPrivacyPolicy()
    {
        Store.SetInt(PlayerPrefsHandler.privacyPolicy, 1);
        PPPanel?.Hide();
        if (_mainMenuRequested) return;
        _mainMenuRequested = true;
        if (loadingHandler is not null) loadingHandler.LoadScene(AllScenes.MainMenu);
        else World.Scenes.Load(nameof(AllScenes.MainMenu));
    }
}
