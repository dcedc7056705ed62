/*
 * Shows the shared loading screen as a whole scene and gives its bar, percentage and wheel to a
 * LoadingScene component that names MainMenu as the next scene; nothing is selected here.
 */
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
        var look = LoadingScreen(ui);
        // Unlike AdHooks.LoaderPanel, this hook leaves the panel active, as the scene has nothing
        // else to show.
        Ads.AdHooks.LoadingScreen(look.Panel);
        look.Wheel.Add(new TurnFollower());
        var (fill, percent, wheel) = (look.Bar, look.Percent, look.Wheel);

        ui.Add(new LoadingScene
        {
            fillImage = fill,
            progressText = percent,
            circularImage = wheel,
            SceneName = "MainMenu",
        });
    }
}
