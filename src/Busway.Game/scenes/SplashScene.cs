using System.Numerics;
using Busway.Engine;
using Busway.Game.Menus;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>The first scene: hands over to the main menu.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Add(new SceneObject("Camera", new Vector3(0, 6, -14)));
        cam.LookAt(new Vector3(0, 1.5f, 0));
        cam.Add(new ViewCamera { FieldOfView = 50 });
        var ground = scene.Add(new SceneObject("Ground"));
        ground.Add(new MeshShape(ShapeKind.Plane, new Vector3(200, 1, 200), new Rgba(74, 120, 70)));
        var road = scene.Add(new SceneObject("Road", new Vector3(0, 0.01f, 0)));
        road.Add(new MeshShape(ShapeKind.Plane, new Vector3(9, 1, 200), new Rgba(58, 60, 66)));
        var bus = scene.Add(BusCatalogue.BuildModel(1));
        bus.Add(new Turntable { degreesPerSecond = 12 });

        var ui = Layer(scene, "Splash UI");
        Label(ui, "Title", "BUSWAY", Top, new Vector2(0, 120), new Vector2(900, 130), 110, Palette.Title, bold: true);
        Label(ui, "Subtitle", "City bus driving", Top, new Vector2(0, 205), new Vector2(900, 50), 34, Palette.Text);
        var top = Layer(scene, "Splash Loading", 50);
        var loader = LoadingOverlay(top, loadDuration: 1.5f);
        ui.AddChild(new SceneObject("Splash")).Add(new StartScreen { loadingHandler = loader });
    }
}
