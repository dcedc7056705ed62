using System.Numerics;
using Busway.Engine;
using Busway.Game.Menus;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>The main menu: a showroom with the chosen bus, the balance, and the way into the levels.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Add(new SceneObject("MainMenuCamera", new Vector3(-8.4f, 3.6f, -10f)));
        cam.LookAt(new Vector3(0.6f, 0.1f, 0));
        cam.Add(new ViewCamera { FieldOfView = 45 });
        var floor = scene.Add(new SceneObject("Showroom Floor"));
        floor.Add(new MeshShape(ShapeKind.Plane, new Vector3(120, 1, 120), new Rgba(70, 76, 88)));
        var disc = scene.Add(new SceneObject("Turntable Disc", new Vector3(0, 0.05f, 0)));
        disc.Add(new MeshShape(ShapeKind.Cylinder, new Vector3(16, 0.1f, 16), new Rgba(210, 200, 180)));
        var wall = scene.Add(new SceneObject("Back Wall", new Vector3(0, 7, 26)));
        wall.Add(new MeshShape(ShapeKind.Box, new Vector3(140, 14, 1), new Rgba(58, 70, 100)));
        for (int i = -3; i <= 3; i++)
        {
            var lamp = scene.Add(new SceneObject("Light Strip", new Vector3(i * 9f, 11.5f, 25.4f)));
            lamp.Add(new MeshShape(ShapeKind.Box, new Vector3(5, 0.4f, 0.2f), new Rgba(255, 236, 190)) { Unlit = true });
        }
        var showroom = scene.Add(new SceneObject("Showroom", new Vector3(0, 0.1f, 0)));
        showroom.Add(new Turntable());

        var ui = Layer(scene, "Main Menu UI");
        Label(ui, "Title", "BUSWAY", TopLeft, new Vector2(260, 70), new Vector2(460, 90), 76, Palette.Title, TextAlign.Left, bold: true);
        var money = Panel(ui, "Money", TopRight, new Vector2(-150, 60), new Vector2(240, 64), Palette.Hud, 32);
        money.Owner.AddChild(new SceneObject("Coin")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, BlocksPointer = false })
            .Place(Left, new Vector2(34, 0), new Vector2(40, 40));
        var moneyText = Label(money.Owner, "Amount", "0", Center, new Vector2(22, 0), new Vector2(160, 50), 34, Palette.Text, TextAlign.Center, bold: true);

        var namePill = Panel(ui, "Bus Name Pill", Bottom, new Vector2(0, -215), new Vector2(520, 70), Palette.Hud, 35);
        var busName = Label(namePill.Owner, "Bus Name", "", Center, Vector2.Zero, new Vector2(480, 56), 38, Palette.Text, bold: true);
        var menu = ui.AddChild(new SceneObject("Menu")).Add(new QuickMenu { moneyText = moneyText, busName = busName, showroom = showroom });
        Button(ui, "Previous Bus", "", Bottom, new Vector2(-330, -215), new Vector2(76, 76), Palette.Secondary, Icon.ArrowLeft).OnClick.Bind(menu, nameof(QuickMenu.PreviousBus));
        Button(ui, "Next Bus", "", Bottom, new Vector2(330, -215), new Vector2(76, 76), Palette.Secondary, Icon.ArrowRight).OnClick.Bind(menu, nameof(QuickMenu.NextBus));
        Button(ui, "Play", "PLAY", Bottom, new Vector2(0, -118), new Vector2(320, 90), Palette.Primary, Icon.Play, 44).OnClick.Bind(menu, nameof(QuickMenu.Play));
        Button(ui, "Test Track", "TEST TRACK", BottomLeft, new Vector2(170, -60), new Vector2(260, 64), Palette.Secondary, Icon.SteeringWheel, 26).OnClick.Bind(menu, nameof(QuickMenu.TestTrack));
        Button(ui, "Quit", "QUIT", BottomRight, new Vector2(-130, -60), new Vector2(180, 64), Palette.Danger, Icon.Exit, 26).OnClick.Bind(menu, nameof(QuickMenu.Quit));

        menu.loadingHandler = LoadingOverlay(Layer(scene, "Main Menu Loading", 50));
    }
}
