using Busway.Engine;
using Busway.Game.Loading;

namespace Busway.Game.Menus;

/// <summary>First screen: shows the title, then opens the main menu behind the loading panel.</summary>
public sealed class StartScreen : Component
{
    public LoadingHandler? loadingHandler;

    protected override void OnStart()
    {
        if (loadingHandler is null) World.Scenes.Load(nameof(AllScenes.MainMenu));
        else loadingHandler.LoadScene(AllScenes.MainMenu);
    }
}
