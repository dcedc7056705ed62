using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>Ends the run, as the window's close button does (the message screen's QUIT).</summary>
public sealed class QuitGame : Component
{
    public void Quit() => World.App.Quit();
}
