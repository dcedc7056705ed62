/*
 * Adds two cameras to a driving scene that already has a chase camera, and builds the instrument
 * panel that goes with the cockpit view. Both cameras and the panel start switched off and nothing
 * here turns them on: that is left to DrivingViews, which receives them together with the chase
 * camera. The panel's fixed parts are laid out once, and the parts that change are handed to
 * Hud.Dashboard.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Hud;
using Busway.Packages.Vehicle;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// What every driving scene adds beside its chase camera: the cockpit and high cameras, the dashboard the cockpit
/// shows, and the <see cref="DrivingViews"/> that switches between them.
/// </summary>
public static class DrivingViewsKit
{
    public static readonly Rgba DashFace = new(14, 17, 24, 235);

    /// <summary>
    /// The two new cameras share one priority, so enabling, not rank, decides between them. Pass
    /// the chase camera's own far distance as far, so that a change of view does not change how
    /// much of the city is drawn.
    /// </summary>
    public static DrivingViews Add(Scene scene, FollowCamera chase, float far = 650f)
    {
        var cockpitObject = scene.Add(new SceneObject("Cockpit Camera"));
        // The near plane is as close as 0.1 because the cab's interior sits right in front of the
        // eye and would otherwise be cut away.
        cockpitObject.Add(new ViewCamera { Priority = CockpitCamera.DefaultPriority, FieldOfView = 60f, Near = 0.1f, Far = far, Enabled = false });
        var cockpit = cockpitObject.Add(new CockpitCamera());

        var highObject = scene.Add(new SceneObject("High Camera"));
        highObject.Add(new ViewCamera { Priority = CockpitCamera.DefaultPriority, FieldOfView = 60f, Far = far, Enabled = false });
        // The follower is disabled as well as its ViewCamera, so turning this view on takes both.
        var high = highObject.Add(new FollowCamera { Distance = 22f, DistancePerSpeed = 0.2f, Height = 15f, LookAhead = 9f, LookHeight = 0f, Enabled = false });

        var dashboard = Dashboard(scene, chase);
        return scene.Add(new SceneObject("Driving Views")).Add(new DrivingViews { Chase = chase, Cockpit = cockpit, High = high, Dashboard = dashboard });
    }

    /// <summary>The instrument panel along the foot of the screen, between the pedals: speedometer, gear, arrows and clock.</summary>
    private static SceneObject Dashboard(Scene scene, FollowCamera chase)
    {
        var layer = Layer(scene, "Dashboard", sortOrder: 4);
        layer.Active = false;
        var panel = Panel(layer, "Instrument Panel", Bottom, new Vector2(0, -74), new Vector2(470, 136), DashFace, 28);
        panel.Outline = new Rgba(70, 76, 92);
        panel.BlocksPointer = false;

        const float dial = 116f;
        var dialFace = Panel(panel.Owner, "Speedometer", Left, new Vector2(86, 0), new Vector2(dial, dial), new Rgba(26, 30, 40), dial / 2f);
        dialFace.BlocksPointer = false;
        // A ring of lamps round the rim, one every ten degrees of the sweep, and a longer tick every 20 km/h.
        var ring = new List<ImageWidget>();
        // Each lamp sits in the middle of its own slice, hence i + 0.5 below. With 27 slices of
        // ten degrees the sweep is 270, which puts the first lamp at -130, the fourteenth at 0 and
        // the last at 130. The list keeps that order.
        const int lamps = 27;
        for (int i = 0; i < lamps; i++)
        {
            // Dashboard needs its Hud prefix here, since the bare name in an expression means this
            // class's own method.
            float a = (-Hud.Dashboard.Sweep / 2f + Hud.Dashboard.Sweep * (i + 0.5f) / lamps) * Rotations.Deg2Rad;
            var lamp = dialFace.Owner.AddChild(new SceneObject("Ring Lamp")).Add(new ImageWidget
            {
                Color = new Rgba(44, 50, 64), CornerRadius = 1.5f, BlocksPointer = false, Rotation = a * Rotations.Rad2Deg,
            });
            // Angle 0 is straight up and grows clockwise, because y runs down the screen: 90
            // degrees gives (1, 0), to the right. The lamps' centres lie 58 - 7 = 51 from the
            // middle.
            lamp.Place(Center, new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (dial / 2f - 7f), new Vector2(7f, 9f));
            ring.Add(lamp);
        }
        // Ticks have no half step, so they reach both ends of the sweep: 0 km/h lies at -135
        // degrees, 20 at -81 and 100 at 135. At 58 - 19 = 39 from the middle they stay inside the
        // ring of lamps.
        for (int kmh = 0; kmh <= 100; kmh += 20)
        {
            float a = (-Hud.Dashboard.Sweep / 2f + Hud.Dashboard.Sweep * kmh / 100f) * Rotations.Deg2Rad;
            var tick = dialFace.Owner.AddChild(new SceneObject("Tick")).Add(new ImageWidget { Color = Palette.Text, BlocksPointer = false, Rotation = a * Rotations.Rad2Deg });
            tick.Place(Center, new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (dial / 2f - 19f), new Vector2(3f, 10f));
        }
        var needle = dialFace.Owner.AddChild(new SceneObject("Needle")).Add(new ImageWidget { Color = Palette.Accent, CornerRadius = 2f, BlocksPointer = false });
        var speed = Label(dialFace.Owner, "Dial Speed Text", "0", Center, new Vector2(0, 6), new Vector2(80, 34), 30, Palette.Text, bold: true);
        Label(dialFace.Owner, "Unit", "km/h", Center, new Vector2(0, 34), new Vector2(80, 18), 14, Palette.Muted);

        var gear = Label(panel.Owner, "Dash Gear Text", "N", Center, new Vector2(-48, 10), new Vector2(60, 60), 52, Palette.Title, bold: true);
        Label(panel.Owner, "Gear Caption", "GEAR", Center, new Vector2(-48, -38), new Vector2(60, 20), 14, Palette.Muted);
        IndicatorArrows(panel.Owner, "Arrows", Center, new Vector2(56, -30), new Vector2(120, 44), Rgba.Clear);
        var clock = Label(panel.Owner, "Clock Text", "12:00", Right, new Vector2(-66, 14), new Vector2(110, 44), 34, Palette.Text, bold: true);
        Label(panel.Owner, "Clock Caption", "TIME", Right, new Vector2(-66, -22), new Vector2(110, 20), 14, Palette.Muted);

        layer.Add(new Hud.Dashboard { Needle = needle, Ring = ring, Speed = speed, Gear = gear, Clock = clock, Chase = chase });
        return layer;
    }
}
