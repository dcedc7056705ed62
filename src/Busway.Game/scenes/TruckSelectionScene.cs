using System.Numerics;
using Busway.Engine;
using Busway.Game.Loading;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>The "TruckSelection" scene: a short timed loading screen that leads back to the main menu.</summary>
public static class TruckSelectionScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.Add(new SceneObject("Camera", new Vector3(0, 2, -6)));
        camera.Add(new ViewCamera());

        var ui = Layer(scene, "Loading Canvas");
        var backdrop = ui.AddChild(new SceneObject("Backdrop"));
        backdrop.Add(new ImageWidget { Color = new Rgba(18, 26, 44) }).Stretch();

        Label(ui, "Title", "BUSWAY", Top, new Vector2(0, 170), new Vector2(900, 110), 92, Palette.Title, bold: true);
        Label(ui, "Subtitle", "City Bus Driver", Top, new Vector2(0, 250), new Vector2(900, 50), 34, Palette.Muted);

        var wheel = ui.AddChild(new SceneObject("Wheel"));
        wheel.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Wheel, IconColor = Palette.Accent, BlocksPointer = false })
            .Place(Center, new Vector2(0, 40), new Vector2(130, 130));
        wheel.Add(new TurnFollower());

        var fill = Bar(ui, "Progress Bar", Bottom, new Vector2(0, -150), new Vector2(760, 34), Palette.Primary);
        var percent = Label(ui, "Percent", "0%", Bottom, new Vector2(0, -98), new Vector2(300, 50), 36, Palette.Text, bold: true);
        Label(ui, "Loading", "Loading...", Bottom, new Vector2(0, -200), new Vector2(400, 40), 28, Palette.Muted);

        ui.Add(new LoadingScene
        {
            fillImage = fill,
            progressText = percent,
            circularImage = wheel,
            SceneName = "MainMenu",
        });
    }
}
