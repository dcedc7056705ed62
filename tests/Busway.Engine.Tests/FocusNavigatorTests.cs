/*
 * Runs a focus navigator over six buttons in a headless host and checks where the focus lands and
 * which buttons get clicked. Build lays out the scene and steps it once, then each test sends key
 * taps through Grid.Tap and reads Focused or Clicks. While nothing is focused, a direction key
 * only brings the focus in; the next one moves it. The covering panel stays inactive until a test
 * switches it on.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class FocusNavigatorTests
{
    /// <summary>A 3 × 2 grid of buttons (A B C over D E F) with a navigator, and a panel that can cover them with its own button.</summary>
    private sealed class Grid
    {
        public HeadlessHost Host = null!;
        public FocusNavigator Nav = null!;
        public readonly Dictionary<string, ButtonWidget> Buttons = [];
        public readonly List<string> Clicks = [];
        public SceneObject Panel = null!;

        /// <summary>
        /// Takes two frames, one with the key down and one with it up, so that tapping the same key
        /// again counts as a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Host.HoldKey(key);
            Host.Step();
            Host.ReleaseKey(key);
            Host.Step();
        }

        public string? Focused => Nav.Focused?.Owner.Name;
    }

    private static Grid Build(params string[] firstFocus)
    {
        var g = new Grid();
        g.Host = TestKit.Run(s =>
        {
            var canvas = s.Add("Canvas");
            canvas.Add(new UiLayer());
            string[] names = ["A", "B", "C", "D", "E", "F"];
            // The remainder picks the column and the quotient the row: E has i = 4, so it sits at
            // (640, 460). Larger y is lower on the screen.
            for (int i = 0; i < names.Length; i++)
                Add(canvas, names[i], new Vector2(340 + 300 * (i % 3), 260 + 200 * (i / 3)));
            // Inactive at first, so the grid can be reached. Once active, its stretched image
            // covers the six buttons and Close is the only button it offers.
            g.Panel = canvas.AddChild("Panel", default);
            g.Panel.Active = false;
            g.Panel.Add(new ImageWidget { BlocksPointer = true }).Stretch();
            Add(g.Panel, "Close", new Vector2(640, 600));
            g.Nav = canvas.Add(new FocusNavigator { FirstFocus = [.. firstFocus] });
        });
        g.Host.Step();
        return g;

        void Add(SceneObject parent, string name, Vector2 centre)
        {
            var b = parent.AddChild(name, default).Add(new ButtonWidget());
            b.Place(Vector2.Zero, centre, new Vector2(160, 80));
            b.OnClick.AddListener(() => g.Clicks.Add(name));
            g.Buttons[name] = b;
        }
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_stop_at_the_edges()
    {
        var g = Build("A");
        Assert.Null(g.Focused);
        g.Tap(Key.Right);
        Assert.Equal("A", g.Focused);
        Assert.True(g.Buttons["A"].IsFocused);

        (Key Key, string Expected)[] moves =
            [(Key.Right, "B"), (Key.Right, "C"), (Key.Right, "C"), (Key.Down, "F"), (Key.Left, "E"), (Key.Up, "B"), (Key.Up, "B")];
        // The repeated C and B are the edges: with no button further that way, the focus stays.
        foreach (var (key, expected) in moves)
        {
            g.Tap(key);
            Assert.Equal(expected, g.Focused);
        }
        Assert.False(g.Buttons["A"].IsFocused);
    }

    [Fact]
    public void Enter_and_the_gamepad_A_press_the_focused_button_only()
    {
        var g = Build("E");
        g.Tap(Key.Enter);
        Assert.Empty(g.Clicks);

        // Down only brings the focus to E, the preferred button, so Enter clicks E; Left then
        // moves to D for the gamepad press.
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        g.Tap(Key.Left);
        g.Tap(Key.GamepadA);
        Assert.Equal(["E", "D"], g.Clicks);
    }

    [Fact]
    public void Without_a_preferred_button_the_focus_starts_nearest_the_centre_and_skips_buttons_that_cannot_be_pressed()
    {
        var g = Build();
        // B and E are both 100 from the centre at (640, 360) and the corner buttons about 316, so
        // without B only E is nearest.
        g.Buttons["B"].Pressable = false;
        g.Tap(Key.Up);
        Assert.Equal("E", g.Focused);
        g.Tap(Key.Up);
        Assert.Contains(g.Focused, new[] { "A", "C" }); // B above cannot be pressed; the next best lies up and aside
        g.Tap(Key.Right);
        Assert.Contains(g.Focused, new[] { "C", "A" });
        Assert.False(g.Buttons["B"].IsFocused);
    }

    [Fact]
    public void A_panel_on_top_takes_the_focus_to_its_own_buttons_and_the_mouse_hides_it()
    {
        var g = Build("A");
        g.Tap(Key.Down);
        Assert.Equal("A", g.Focused);

        g.Panel.Active = true;
        g.Host.Step();
        Assert.Null(g.Focused);
        g.Tap(Key.Up);
        Assert.Equal("Close", g.Focused);
        // C and F lie further right but under the panel, so they are no targets.
        g.Tap(Key.Right);
        Assert.Equal("Close", g.Focused);
        // Closed again, the panel hands the focus back to the button it covered.
        g.Panel.Active = false;
        g.Host.Step();
        Assert.Equal("A", g.Focused);
        g.Panel.Active = true;
        g.Host.Step();

        // Two different positions a frame apart make a real pointer movement, wherever the pointer
        // was before.
        g.Host.PointerAt(new Vector2(10, 10));
        g.Host.Step();
        g.Host.PointerAt(new Vector2(200, 200));
        g.Host.Step();
        Assert.Null(g.Focused);
        Assert.False(g.Buttons["Close"].IsFocused);
    }
}
