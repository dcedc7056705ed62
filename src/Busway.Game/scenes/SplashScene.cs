using System.Numerics;
using Busway.Engine;
using Busway.Game.Ads;
using Busway.Game.Hud;
using Busway.Game.Menus;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// The first scene: the title over a calm street, the consent panel, the run's wallet and services, and the
/// hand-over to the main menu.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        // The run's wallet, on an object of its own: it is kept for the whole run.
        scene.Add(new SceneObject("Wallet")).Add(new MoneyManager());

        var cam = scene.Add(new SceneObject("Camera", new Vector3(-7, 4.2f, -13)));
        cam.LookAt(new Vector3(0, 1.8f, 0));
        cam.Add(new ViewCamera { FieldOfView = 50 });
        var ground = scene.Add(new SceneObject("Ground"));
        ground.Add(new MeshShape(ShapeKind.Plane, new Vector3(200, 1, 200), new Rgba(74, 120, 70)));
        var road = scene.Add(new SceneObject("Road", new Vector3(0, 0.01f, 0)));
        road.Add(new MeshShape(ShapeKind.Plane, new Vector3(9, 1, 200), new Rgba(58, 60, 66)));
        var bus = scene.Add(BusCatalogue.BuildModel(1));
        bus.Add(new Turntable { degreesPerSecond = 12 });

        var ui = Layer(scene, "Splash UI");
        ui.Add(new UIManager());
        Label(ui, "Title", "BUSWAY", Top, new Vector2(0, 124), new Vector2(900, 110), 110, Palette.Title, bold: true);
        Label(ui, "Subtitle", Tagline, Top, new Vector2(0, 205), new Vector2(900, 50), 34, Palette.Text);

        var (panel, card) = Modal(ui, "PPPanel", "BEFORE YOU PLAY", new Vector2(720, 400));
        // Lower and lighter than other panels, so the title and the street stay in view.
        panel.Get<ImageWidget>()!.Color = new Rgba(10, 14, 24, 80);
        card.Get<ImageWidget>()!.Place(Center, new Vector2(0, 110), new Vector2(720, 400));
        Label(card, "Body", "Busway is free to play and shows ads.", Top, new Vector2(0, 128), new Vector2(640, 40), 28, Palette.Text);
        Label(card, "Body 2", "Our privacy policy explains what the ads use.", Top, new Vector2(0, 172), new Vector2(640, 40), 28, Palette.Text);
        Label(card, "Body 3", "Accept to start playing.", Top, new Vector2(0, 216), new Vector2(640, 40), 28, Palette.Muted);

        var splash = ui.AddChild(new SceneObject("Splash")).Add(new Splash { PPPanel = panel });
        // The ad service's own policy page: the one the player consents to here.
        var policy = Button(card, "Privacy Policy Button", "PRIVACY POLICY", Bottom, new Vector2(-160, -70), new Vector2(290, 76), Palette.Secondary, Icon.Info, 26);
        policy.OnClick.Bind(policy.Owner.Add(new PrivacyPolicyBtn()), nameof(PrivacyPolicyBtn.VisitWebsite));
        Button(card, "Accept Button", "ACCEPT", Bottom, new Vector2(160, -70), new Vector2(290, 76), Palette.Primary, Icon.Check, 30)
            .OnClick.Bind(splash, nameof(Splash.AcceptOurPrivacyPolicy));

        var top = Layer(scene, "Splash Loading", 50);
        splash.loadingHandler = LoadingOverlay(top, loadDuration: 1.5f);
        ui.Add(new FocusNavigator { FirstFocus = ["Accept Button"] });
    }
}
