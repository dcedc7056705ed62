using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Menus;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>Level selection: both modes' ten levels, locked ones greyed with a padlock.</summary>
public static class LevelSelectionScene
{
    public const int LevelsPerMode = 10;

    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Keyboard")).Add(new KeyShortcut { ButtonNames = ["Back"] });

        var cam = scene.Add(new SceneObject("Camera", new Vector3(0, 30, -30)));
        cam.LookAt(Vector3.Zero);
        cam.Add(new ViewCamera { FieldOfView = 50 });
        scene.Add(new SceneObject("Ground")).Add(new MeshShape(ShapeKind.Plane, new Vector3(300, 1, 300), new Rgba(64, 104, 64)));

        var ui = Layer(scene, "Level Selection UI");
        ui.AddChild(new SceneObject("Backdrop")).Add(new ImageWidget { Color = new Rgba(14, 20, 34, 150), BlocksPointer = false }).Stretch();
        Label(ui, "Title", "CHOOSE A LEVEL", Top, new Vector2(0, 56), new Vector2(800, 70), 54, Palette.Title, bold: true);
        var money = Label(ui, "Money", "0", TopRight, new Vector2(-110, 56), new Vector2(180, 50), 34, Palette.Text, TextAlign.Right, bold: true);
        var list = ui.AddChild(new SceneObject("Levels")).Add(new QuickLevelList { moneyText = money });

        var progression = new LevelSelectionmy();
        (progression.careerLevelButtons, progression.lockImagesCareerMode) = Column(ui, "Career", "CAREER", -300, list, nameof(QuickLevelList.CareerLevels), Palette.Primary);
        (progression.parkingLevelButtons, progression.lockImagesParkingMode) = Column(ui, "Parking", "PARKING", 300, list, nameof(QuickLevelList.ParkingLevels), Palette.Secondary);
        ui.AddChild(new SceneObject("Progression")).Add(progression);

        Button(ui, "Back", "BACK", BottomLeft, new Vector2(130, -60), new Vector2(200, 64), Palette.Danger, Icon.ArrowLeft, 28).OnClick.Bind(list, nameof(QuickLevelList.Back));
        list.loadingHandler = LoadingOverlay(Layer(scene, "Level Selection Loading", 50));
    }

    private static (ButtonWidget[] Buttons, ImageWidget[] Locks) Column(SceneObject ui, string name, string title, float x,
        Component target, string operation, Rgba color)
    {
        var buttons = new ButtonWidget[LevelsPerMode];
        var locks = new ImageWidget[LevelsPerMode];
        var card = Panel(ui, name, Center, new Vector2(x, 10), new Vector2(520, 360), Palette.Card, 22);
        Label(card.Owner, "Heading", title, Top, new Vector2(0, 40), new Vector2(480, 50), 38, Palette.Title, bold: true);
        for (int i = 0; i < LevelsPerMode; i++)
        {
            int col = i % 5, row = i / 5;
            var b = Button(card.Owner, $"Level {i + 1}", (i + 1).ToString(), Top, new Vector2(-200 + col * 100, 135 + row * 110),
                new Vector2(84, 84), color, Icon.None, 36);
            b.OnClick.Bind(target, operation, i);
            var lockObj = b.Owner.AddChild(new SceneObject("Lock"));
            locks[i] = lockObj.Add(new ImageWidget { Color = new Rgba(30, 30, 40, 200), Icon = Icon.Lock, CornerRadius = 18, BlocksPointer = false });
            locks[i].Stretch();
            buttons[i] = b;
        }
        return (buttons, locks);
    }
}
