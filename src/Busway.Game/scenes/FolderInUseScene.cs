using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Menus;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// What a second copy of the game shows when another one already plays on the same data folder: a short message
/// and QUIT. It is a world of its own with no data folder, so it reads and writes no file.
/// </summary>
public static class FolderInUseScene
{
    public const string Name = "FolderInUse";

    public const string Title = "ALREADY RUNNING";

    /// <summary>The one-scene build a second copy runs.</summary>
    public static SceneCatalog Catalog(string dataFolder) => new SceneCatalog().Add(Name, scene => Build(scene, dataFolder));

    public static void Build(Scene scene, string dataFolder)
    {
        var ui = Layer(scene, "Folder In Use UI");
        Panel(ui, "Backdrop", TopLeft, Vector2.Zero, Vector2.Zero, Palette.Pill, 0).Stretch();
        var (_, card) = Modal(ui, "Message", Title, new Vector2(880, 400), active: true);
        Label(card, "Body", "Busway is already running on this data folder.", Top, new Vector2(0, 126), new Vector2(820, 40), 28, Palette.Text);
        Label(card, "Folder", dataFolder, Top, new Vector2(0, 172), new Vector2(820, 36), 22, Palette.Muted);
        Label(card, "Body 2", "Quit this copy and go back to the one running.", Top, new Vector2(0, 222), new Vector2(820, 40), 28, Palette.Text);
        var quit = card.AddChild(new SceneObject("Quitter")).Add(new QuitGame());
        Button(card, "Quit Button", "QUIT", Bottom, new Vector2(0, -64), new Vector2(290, 76), Palette.Danger, Icon.Exit, 30)
            .OnClick.Bind(quit, nameof(QuitGame.Quit));
        ui.Add(new KeyShortcut { ButtonNames = ["Quit Button"] });
        ui.Add(new FocusNavigator { FirstFocus = ["Quit Button"] });
    }
}
