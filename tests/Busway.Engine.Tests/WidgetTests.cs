/*
 * Checks widgets through simulated input: layout, which widget the pointer reaches, clicks,
 * touches, bound events, the slider and image sprites. Build starts a host whose scene has a
 * Canvas with a UiLayer and a Menu, lets the test add widgets while the scene is being built, then
 * steps once. Buttons made through Screen.Button write their name to Clicks, and bound operations
 * write to Menu.Calls, so most tests send input and then compare those lists. Coordinates are in
 * reference units on a 1280 by 720 layout, which match screen pixels unless a test changes the
 * screen size.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// The target for bound operations. Its methods take no argument, an int, a string, a scene
    /// object or a float, and write what they received to Calls, so both the order and the
    /// converted argument can be checked.
    /// </summary>
    private sealed class Menu : Component
    {
        public readonly List<string> Calls = [];
        public void Play() => Calls.Add("Play");
        public void Pick(int level) => Calls.Add($"Pick {level}");
        public void Say(string text) => Calls.Add($"Say {text}");
        public void Focus(SceneObject target) => Calls.Add($"Focus {target.Name}");
        public void Volume(float v) => Calls.Add($"Volume {v:0.00}");
    }

    /// <summary>
    /// The fields start as null and are filled by Build. Canvas and Menu are ready when a test's
    /// callback runs, but Host is assigned after the scene has been built, so the callback must not
    /// use it.
    /// </summary>
    private sealed class Screen
    {
        public HeadlessHost Host = null!;
        public Menu Menu = null!;
        public SceneObject Canvas = null!;
        public List<string> Clicks = [];

        /// <summary>
        /// The zero anchor makes center a position measured from the parent's origin corner, so a
        /// button at (300, 300) sized 100 covers 250 to 350 both ways. The parent defaults to the
        /// canvas; pass another object to put the button on a different layer.
        /// </summary>
        public ButtonWidget Button(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
        {
            var b = (parent ?? Canvas).AddChild(name, default).Add(new ButtonWidget());
            b.Place(Vector2.Zero, center, size);
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    /// <summary>
    /// The callback runs inside scene building, after the layer and menu exist. The step that
    /// follows gives the widgets a frame before a test sends input or reads a Rect.
    /// </summary>
    private static Screen Build(Action<Screen>? more = null)
    {
        var screen = new Screen();
        screen.Host = TestKit.Run(s =>
        {
            screen.Canvas = s.Add("Canvas");
            screen.Canvas.Add(new UiLayer());
            screen.Menu = screen.Canvas.Add(new Menu());
            more?.Invoke(screen);
        });
        screen.Host.Step();
        return screen;
    }

    [Fact]
    public void Layout_places_anchored_rectangles_in_reference_units()
    {
        ImageWidget panel = null!, corner = null!, stretched = null!;
        Build(s =>
        {
            panel = s.Canvas.AddChild("Panel", default).Add(new ImageWidget());
            // Centred on the 1280 by 720 layout: 640 - 200 = 440 and 360 - 100 = 260.
            panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            corner = panel.Owner.AddChild("Corner", default).Add(new ImageWidget());
            // The anchor is the panel's corner at (840, 260). The offset moves it to (830, 270),
            // and the pivot puts the same corner of the widget there, so the rectangle starts at x
            // = 830 - 50 = 780.
            corner.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 50), pivot: new Vector2(1, 0));
            stretched = panel.Owner.AddChild("Inset", default).Add(new ImageWidget());
            // The insets are left, top, right and bottom: 440 + 10 = 450, 260 + 20 = 280, 400 - 10
            // - 30 = 360 wide and 200 - 20 - 40 = 140 high.
            stretched.Stretch(10, 20, 30, 40);
        });
        Assert.Equal(new RectF(440, 260, 400, 200), panel.Rect);
        Assert.Equal(new RectF(780, 270, 50, 50), corner.Rect);
        Assert.Equal(new RectF(450, 280, 360, 140), stretched.Rect);
    }

    [Fact]
    public void The_pointer_goes_to_the_topmost_widget_and_text_lets_it_through()
    {
        var s = Build(s =>
        {
            s.Button("Under", new Vector2(300, 300), new Vector2(200, 200));
            // Under covers x from 200 to 400 and Over from 250 to 450. Over was added later and so
            // lies on top where they overlap.
            s.Button("Over", new Vector2(350, 300), new Vector2(200, 200));
            var label = s.Canvas.AddChild("Label", default).Add(new TextWidget { Text = "Go" });
            // Covers x from 100 to 400 and is added last, so it lies over both clicked points. If
            // text took the pointer, neither button would be clicked.
            label.Place(Vector2.Zero, new Vector2(250, 300), new Vector2(300, 300));
        });
        s.Host.Click(new Vector2(330, 300)); // both buttons and the label are here
        s.Host.Click(new Vector2(220, 300)); // only the lower button and the label
        Assert.Equal(["Over", "Under"], s.Clicks);
    }

    [Fact]
    public void A_non_pressable_button_swallows_the_pointer_and_never_clicks()
    {
        ButtonWidget locked = null!;
        var s = Build(s =>
        {
            s.Button("Under", new Vector2(300, 300), new Vector2(200, 200));
            locked = s.Button("Locked", new Vector2(300, 300), new Vector2(100, 100));
            locked.Pressable = false;
        });
        var downs = 0;
        // Counts presses delivered to the locked button. It must stay at zero even though that
        // button is what stops the pointer from reaching Under.
        locked.PointerDown += _ => downs++;
        s.Host.Click(new Vector2(300, 300));
        // A direct call skips pointer routing, so this shows that Click itself respects Pressable.
        locked.Click();
        Assert.Empty(s.Clicks);
        Assert.Equal(0, downs);

        // The locked button ends at x = 350 and Under at 400, so this point reaches Under and
        // proves that it could be clicked all along.
        s.Host.Click(new Vector2(380, 300)); // outside the locked one
        Assert.Equal(["Under"], s.Clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button()
    {
        ButtonWidget play = null!;
        var s = Build(s =>
        {
            play = s.Button("Play", new Vector2(300, 300), new Vector2(100, 100));
            s.Button("Other", new Vector2(600, 300), new Vector2(100, 100));
        });
        var events = new List<string>();
        play.PointerDown += e => events.Add($"down {e.LayerPosition}");
        play.PointerUp += e => events.Add($"up {e.LayerPosition}");
        var host = s.Host;

        host.PointerDown(new Vector2(300, 300));
        host.Step();
        Assert.True(play.IsHeld);
        // The release is still reported to the button that took the press, at the position where
        // the pointer ended up. Neither Play nor Other counts it as a click.
        host.PointerAt(new Vector2(600, 300)); // slide off onto another button and let go
        host.PointerUp();
        host.Step();
        Assert.False(play.IsHeld);
        Assert.Empty(s.Clicks);
        Assert.Equal(["down <300, 300>", "up <600, 300>"], events);

        // The reverse case: Other took the press, so Play gets neither an up event nor a click,
        // and the event list keeps its two entries.
        host.PointerDown(new Vector2(600, 300)); // press elsewhere, release over the button
        host.Step();
        host.PointerAt(new Vector2(300, 300));
        host.PointerUp();
        host.Step();
        Assert.Equal(["down <300, 300>", "up <600, 300>"], events);
        Assert.Empty(s.Clicks);

        host.Click(play);
        Assert.Equal(["Play"], s.Clicks);
    }

    [Fact]
    public void A_higher_layer_is_on_top_and_hidden_widgets_take_nothing()
    {
        ButtonWidget popup = null!;
        UiLayer popupLayer = null!;
        var s = Build(s =>
        {
            var top = s.Canvas.Scene!.Add("Popup");
            // The popup button is created before Below and at the same place, so it wins through
            // the layer's SortOrder and not through being added last.
            popupLayer = top.Add(new UiLayer { SortOrder = 5 });
            popup = s.Button("PopupButton", new Vector2(300, 300), new Vector2(100, 100), top);
            s.Button("Below", new Vector2(300, 300), new Vector2(100, 100));
        });
        s.Host.Click(new Vector2(300, 300));
        popup.Owner.Hide();
        s.Host.Click(new Vector2(300, 300));
        // The button is shown again before its layer's object is hidden, so the third click tests
        // hiding through the parent alone.
        popup.Owner.Show();
        popupLayer.Owner.Hide();
        s.Host.Click(new Vector2(300, 300));
        Assert.Equal(["PopupButton", "Below", "Below"], s.Clicks);
    }

    [Fact]
    public void Layers_scale_with_the_screen_so_reference_layout_is_hit_at_any_size()
    {
        ButtonWidget play = null!;
        var s = Build(s => play = s.Button("Play", new Vector2(640, 360), new Vector2(100, 100)));
        // Twice 1280 by 720, so the scale is 2. The button covers 590 to 690 in reference units;
        // screen x 1370 maps to 685, inside, and 1390 maps to 695, outside.
        s.Host.World.Input.ScreenSize = new Vector2(2560, 1440);
        s.Host.Click(new Vector2(1280 + 90, 720)); // 45 reference units right of the centre
        s.Host.Click(new Vector2(1280 + 110, 720)); // 55 units: outside
        Assert.Equal(["Play"], s.Clicks);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_inside_one_frame_clicks()
    {
        ButtonWidget b = null!;
        var s = Build(s => b = s.Button("Play", new Vector2(300, 300), new Vector2(100, 100)));
        // Rect is in reference units while the mouse is fed in screen pixels, hence the
        // multiplication by the layer's scale.
        var at = b.Rect.Center * b.Layer!.Scale;
        var input = s.Host.World.Input;
        input.BeginFeed();
        // Both mouse changes go into one feed, so by the time the frame runs the button is already
        // up again. The press must not be lost: the first frame shows the button as held, and the
        // release and its click follow on the next step.
        input.SetMouse(at, true);
        input.SetMouse(at, false);
        s.Host.World.RunFrame(1f / 60f);
        Assert.True(b.IsHeld);
        s.Host.Step();
        Assert.Equal(["Play"], s.Clicks);
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void Touches_are_routed_each_to_their_own_widget()
    {
        var s = Build(s =>
        {
            s.Button("Left", new Vector2(200, 500), new Vector2(100, 100));
            s.Button("Right", new Vector2(1000, 500), new Vector2(100, 100));
        });
        var input = s.Host.World.Input;
        // Feeds one frame by hand with the given set of touches. BeginFeed has to come first, and
        // RunFrame then routes what was fed.
        void Frame(params Touch[] touches)
        {
            input.BeginFeed();
            input.SetTouches(touches);
            s.Host.World.RunFrame(1f / 60f);
        }
        Frame(new Touch(1, new Vector2(200, 500), TouchPhase.Began), new Touch(2, new Vector2(1000, 500), TouchPhase.Began));
        // The second finger lifts while the first rests, so Right clicks and touch 1 must still
        // hold Left.
        Frame(new Touch(1, new Vector2(200, 500), TouchPhase.Stationary), new Touch(2, new Vector2(1000, 500), TouchPhase.Ended));
        Assert.Equal(["Right"], s.Clicks);
        Assert.True(s.Host.World.Ui.CapturedBy(1) is ButtonWidget { IsHeld: true });
        // The finger has drifted by 5 units but is still within Left, which covers 150 to 250 by
        // 450 to 550, so lifting it clicks.
        Frame(new Touch(1, new Vector2(205, 505), TouchPhase.Ended));
        Assert.Equal(["Right", "Left"], s.Clicks);
    }

    [Fact]
    public void Bound_operations_run_in_order_with_their_fixed_arguments()
    {
        ButtonWidget b = null!;
        SceneObject target = null!;
        var s = Build(s =>
        {
            target = s.Canvas.AddChild("Garage", default);
            b = s.Button("Go", new Vector2(300, 300), new Vector2(100, 100));
            // Bind returns the event, so calls can be chained, and the operations run in binding
            // order. The listener added by Screen.Button runs as well, which is why Clicks also
            // holds "Go".
            b.OnClick.Bind(s.Menu, "Play").Bind(s.Menu, "Pick", 3).Bind(s.Menu, "Say", "hello").Bind(s.Menu, "Focus", target);
        });
        s.Host.Click(b);
        Assert.Equal(["Play", "Pick 3", "Say hello", "Focus Garage"], s.Menu.Calls);
        Assert.Equal(["Go"], s.Clicks);
    }

    [Fact]
    public void A_bad_binding_is_logged_and_the_others_still_run()
    {
        ButtonWidget b = null!;
        var s = Build(s =>
        {
            b = s.Button("Go", new Vector2(300, 300), new Vector2(100, 100));
            // The two faulty bindings, an unknown name and a string for an int parameter, come
            // before the good one. Play therefore runs only if a failure is logged and passed over
            // instead of ending the list.
            b.OnClick.Bind(s.Menu, "Missing").Bind(s.Menu, "Pick", "not a number").Bind(s.Menu, "Play");
        });
        s.Host.Click(b);
        Assert.Equal(["Play"], s.Menu.Calls);
        Assert.Equal(1, s.Host.CountLines("no operation 'Missing'"));
        Assert.Equal(1, s.Host.CountLines("Pick has an argument of the wrong kind"));
    }

    [Fact]
    public void A_slider_takes_its_value_from_the_pointer_and_reports_changes()
    {
        SliderWidget slider = null!;
        var s = Build(s =>
        {
            slider = s.Canvas.AddChild("Volume", default).Add(new SliderWidget { MinValue = 0, MaxValue = 2 });
            slider.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 40));
            // No fixed argument is bound, so the operation receives the slider's new value.
            slider.OnValueChanged.Bind(s.Menu, "Volume");
        });
        // The slider covers x from 200 to 400, so 250 is a quarter of the way: 0.25 * 2 = 0.50.
        // The later drag to 500 is held at the maximum of 2, and the release reports no further
        // change.
        s.Host.PointerDown(new Vector2(250, 300)); // a quarter along
        s.Host.Step();
        s.Host.PointerAt(new Vector2(500, 300)); // dragged past the end
        s.Host.Step();
        s.Host.PointerUp();
        s.Host.Step();
        Assert.Equal(2f, slider.Value);
        Assert.Equal(["Volume 0.50", "Volume 2.00"], s.Menu.Calls);

        // The quiet setter changes the value without a report. Assigning the same value afterwards
        // is no change, so the count stays at two.
        slider.SetValueQuietly(1f);
        slider.Value = 1f;
        Assert.Equal(2, s.Menu.Calls.Count);
    }

    [Fact]
    public void An_image_wears_a_named_sprite_and_shows_its_own_look_without_one()
    {
        var image = new ImageWidget { Color = Rgba.Blue, Icon = Icon.Speaker, IconColor = Rgba.White, Outline = Rgba.Black };
        var on = new Sprite("On", Rgba.Green, Icon.Check, Rgba.Yellow, Rgba.White);
        // Names no icon, icon colour or outline, so it falls back to the sprite's defaults: no
        // icon, white and no outline.
        var off = new Sprite("Off", Rgba.Gray);

        image.Sprite = on;
        Assert.Equal((Rgba.Green, Icon.Check, Rgba.Yellow, (Rgba?)Rgba.White),
            (image.ShownColor, image.ShownIcon, image.ShownIconColor, image.ShownOutline));
        image.Sprite = off; // a sprite's look is whole: no icon or outline of the image's shows through
        Assert.Equal((Rgba.Gray, Icon.None, Rgba.White, (Rgba?)null),
            (image.ShownColor, image.ShownIcon, image.ShownIconColor, image.ShownOutline));
        // Wearing a sprite did not overwrite the image's own fields, so taking it off brings the
        // blue, the speaker and the black outline back.
        image.Sprite = null;
        Assert.Equal((Rgba.Blue, Icon.Speaker, (Rgba?)Rgba.Black), (image.ShownColor, image.ShownIcon, image.ShownOutline));
    }
}
