using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Audio;

/// <summary>The way into the older menu, from the "Classic menu" button of the main menu's settings panel.</summary>
public sealed class ClassicMenuLink : Component
{
    public const string SceneName = "ClassicMenu";

    public void Open()
    {
        World.ClipPlayer.PlaySound("ButtonClick");
        Time.TimeScale = 1f;
        World.Scenes.Load(SceneName);
    }
}
