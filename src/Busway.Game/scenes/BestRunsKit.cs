using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Mastery;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>What a level scene of either mode adds for the player's best runs: the recorder of the run being
/// driven, the ghost of the best one, and the replay screen its result panels open.</summary>
public static class BestRunsKit
{
    public const string ObjectName = "Best Runs";
    public const string ReplayButtonName = "Watch Replay Button";
    public const string CloseButtonName = "Replay Close Button";

    public static SceneObject Build(Scene scene)
    {
        var obj = scene.Add(new SceneObject(ObjectName));
        obj.Add(new RunRecorder());
        obj.Add(new GhostRider());
        obj.Add(Replay(scene));
        return obj;
    }

    /// <summary>A result panel's WATCH REPLAY row; the button shows only in a level that has a replay to watch.</summary>
    public static ButtonWidget ReplayButton(SceneObject overlay, SceneObject card, Component controller, string click)
    {
        var button = Button(card, ReplayButtonName, "WATCH REPLAY", Top, Vector2.Zero, new Vector2(280, 56), Palette.Secondary, Icon.Play, 24);
        var opener = overlay.Add(new ReplayOpener { Button = button.Owner });
        button.OnClick.Bind(controller, click);
        button.OnClick.Bind(opener, nameof(ReplayOpener.Open));
        return button;
    }

    // The replay's camera and its screen: a bar along the bottom, clear of the ad banner, with play or pause, the
    // speed, the camera, the scrubbing bar with the time, and the way back to the panel.
    private static ReplayViewer Replay(Scene scene)
    {
        var camera = scene.Add(new SceneObject("Replay Camera"));
        camera.Add(new ViewCamera { FieldOfView = 55f, Far = 650f, Priority = 1000 });

        var layer = Layer(scene, "Replay", sortOrder: 35);
        var screen = layer.AddChild(new SceneObject("Replay Screen"));
        // Takes every press the bar does not, so nothing of the level behind it can be pressed.
        screen.Add(new ImageWidget { Color = Rgba.Clear }).Stretch();
        var badge = Panel(screen, "Replay Badge", Top, new Vector2(0, 46), new Vector2(260, 60), Palette.Hud, 18);
        badge.Outline = Palette.CardEdge;
        Label(badge.Owner, "Title", "REPLAY", Center, Vector2.Zero, new Vector2(240, 50), 34, Palette.Title, bold: true);

        var bar = Panel(screen, "Replay Bar", Bottom, new Vector2(0, -120), new Vector2(1220, 84), Palette.Hud, 20);
        var row = bar.Owner;
        var viewer = new ReplayViewer { Screen = screen, CameraObject = camera };
        TextWidget Caption(ButtonWidget b) => b.Owner.Child("Caption")!.Get<TextWidget>()!;

        var pause = Button(row, "Replay Pause Button", "PAUSE", Left, new Vector2(90, 0), new Vector2(150, 60), Palette.Primary, fontSize: 24);
        pause.OnClick.Bind(viewer, nameof(ReplayViewer.TogglePause));
        var speed = Button(row, "Replay Speed Button", "1x", Left, new Vector2(225, 0), new Vector2(100, 60), Palette.Secondary, fontSize: 26);
        speed.OnClick.Bind(viewer, nameof(ReplayViewer.NextSpeed));
        var cam = Button(row, "Replay Camera Button", "CHASE", Left, new Vector2(355, 0), new Vector2(140, 60), Palette.Secondary, fontSize: 24);
        cam.OnClick.Bind(viewer, nameof(ReplayViewer.NextCamera));

        var slider = row.AddChild(new SceneObject("Replay Scrub Bar")).Add(new SliderWidget
        {
            TrackColor = new Rgba(20, 24, 34, 230),
            FillColor = Palette.Accent,
            HandleColor = Rgba.White,
            KeyStep = 0.02f,
        });
        slider.Place(Left, new Vector2(640, 0), new Vector2(260, 34));
        var time = Label(row, "Replay Time", "0:00.0 / 0:00.0", Left, new Vector2(880, 0), new Vector2(180, 40), 22, Palette.Text, bold: true);
        var close = Button(row, CloseButtonName, "CLOSE", Right, new Vector2(-80, 0), new Vector2(140, 60), Palette.Danger, Icon.Close, 24);
        close.OnClick.Bind(viewer, nameof(ReplayViewer.Close));
        screen.Add(new KeyShortcut { ButtonNames = [CloseButtonName], Swallow = true });

        viewer.Bar = slider;
        viewer.TimeText = time;
        viewer.PauseText = Caption(pause);
        viewer.SpeedText = Caption(speed);
        viewer.CameraText = Caption(cam);
        return viewer;
    }
}
