/*
 * Checks the table of key bindings: rebinding, refused keys, reset, and saving and loading as
 * text. Driving builds a fresh table of four actions with two slots each, and Table writes it out
 * as one line, so a test can compare every slot at once. Bindings are looked up when a key is
 * asked about, so a change takes effect on keys already held. The last two tests cover the
 * interface scale and the window focus instead.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class KeyBindingsTests
{
    /// <summary>
    /// Handbrake and Horn get one key each, which leaves their second slot empty for the cases that
    /// bind into an empty slot.
    /// </summary>
    private static KeyBindings Driving()
    {
        var keys = new KeyBindings();
        keys.Add("Throttle", Key.W, Key.Up);
        keys.Add("Brake", Key.S, Key.Down);
        keys.Add("Handbrake", Key.Space);
        keys.Add("Horn", Key.H);
        return keys;
    }

    /// <summary>
    /// Lists the actions in the order they were added, each as "Throttle=W,Up", with None for an
    /// empty slot.
    /// </summary>
    private static string Table(KeyBindings keys) =>
        string.Join(" ", keys.Actions.Select(a => $"{a}={keys.KeyOf(a, 0)},{keys.KeyOf(a, 1)}"));

    [Theory]
    // A free key just takes the slot.
    [InlineData("Throttle", 0, Key.I, "Throttle=I,Up Brake=S,Down Handbrake=Space,None Horn=H,None")]
    // A key another action holds swaps over: that action takes the slot's old key.
    [InlineData("Throttle", 0, Key.S, "Throttle=S,Up Brake=W,Down Handbrake=Space,None Horn=H,None")]
    [InlineData("Horn", 0, Key.Down, "Throttle=W,Up Brake=S,H Handbrake=Space,None Horn=Down,None")]
    // Into an empty slot: the action that lost the key is left without it.
    [InlineData("Horn", 1, Key.Space, "Throttle=W,Up Brake=S,Down Handbrake=None,None Horn=H,Space")]
    // Within one action the two slots trade places.
    [InlineData("Throttle", 1, Key.W, "Throttle=Up,W Brake=S,Down Handbrake=Space,None Horn=H,None")]
    [InlineData("Throttle", 0, Key.Up, "Throttle=Up,W Brake=S,Down Handbrake=Space,None Horn=H,None")]
    public void A_rebinding_takes_the_key_and_never_leaves_it_on_two_actions(string action, int slot, Key key, string expected)
    {
        var keys = Driving();
        int changes = 0;
        // A swap alters two slots but must be announced once.
        keys.Changed += () => changes++;

        Assert.True(keys.Bind(action, slot, key));

        Assert.Equal(expected, Table(keys));
        Assert.Equal(1, changes);
        // Empty slots are left out, since several may be None at the same time; every real key may
        // appear once.
        var all = keys.Actions.SelectMany(a => new[] { keys.KeyOf(a, 0), keys.KeyOf(a, 1) }).Where(k => k != Key.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F3)]
    [InlineData(Key.F11)]
    [InlineData(Key.GamepadA)]
    [InlineData(Key.None)]
    public void The_menus_and_the_windows_keys_cannot_be_taken(Key key)
    {
        var keys = Driving();
        Assert.False(keys.Bind("Throttle", 0, key));
        // Q is an ordinary key, so these two refusals come from the unknown action and from slot
        // 2, the slots being 0 and 1. IsDefault then shows that no refused call changed anything.
        Assert.False(keys.Bind("Steer", 0, Key.Q));
        Assert.False(keys.Bind("Throttle", 2, Key.Q));
        Assert.True(keys.IsDefault);
    }

    [Fact]
    public void Reset_brings_back_every_default_and_the_held_keys_follow_the_bindings()
    {
        var keys = Driving();
        var input = new InputState();
        keys.Bind("Throttle", 0, Key.I);
        // W is free by now, as Throttle gave it up for I, so Horn takes it without a swap.
        keys.Bind("Horn", 0, Key.W);

        input.BeginFeed();
        input.SetKey(Key.I, true);
        Assert.True(keys.IsHeld(input, "Throttle"));
        Assert.True(keys.WentDown(input, "Throttle"));
        input.BeginFeed();
        input.SetKey(Key.I, false);
        input.SetKey(Key.W, true);
        Assert.False(keys.IsHeld(input, "Throttle"));
        Assert.True(keys.IsHeld(input, "Horn"));

        // W is still down. After the reset it belongs to Throttle again, so the answers change
        // with no new input.
        keys.Reset();
        Assert.True(keys.IsDefault);
        Assert.True(keys.IsHeld(input, "Throttle"));
        Assert.False(keys.IsHeld(input, "Horn"));
        // An action that does not exist is simply not held; asking for it does not throw.
        Assert.False(keys.IsHeld(input, "Nothing"));
    }

    [Fact]
    public void Saved_bindings_load_back_as_they_were()
    {
        var keys = Driving();
        keys.Bind("Throttle", 0, Key.I);
        keys.Bind("Horn", 1, Key.Digit1);
        string saved = keys.Save();
        // Semicolons separate the actions and a comma the two slots. Empty slots are written as
        // None, so every entry has both.
        Assert.Equal("Throttle=I,Up;Brake=S,Down;Handbrake=Space,None;Horn=H,Digit1", saved);

        // Starts from the defaults, so the two changed slots can only come from the loaded text.
        var again = Driving();
        var problems = new List<string>();
        again.Load(saved, problems);
        Assert.Empty(problems);
        Assert.Equal(Table(keys), Table(again));
    }

    [Theory]
    // An action this build lacks, a key that is no key, one that cannot be bound, a broken entry.
    [InlineData("Throttle=I,Up;Wipers=Q,None", "Throttle=I,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 1)]
    [InlineData("Throttle=Banana,Up", "Throttle=W,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 1)]
    [InlineData("Throttle=Escape,Up;Brake=42,Down", "Throttle=W,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 2)]
    [InlineData("Throttle=I", "Throttle=W,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 1)]
    [InlineData("garbage", "Throttle=W,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 1)]
    // A hand-edited text that gives one key to two actions: only the first keeps it.
    [InlineData("Throttle=I,Up;Brake=I,Down", "Throttle=I,Up Brake=S,Down Handbrake=Space,None Horn=H,None", 1)]
    // A default left in place does not duplicate a key the text gave another action.
    [InlineData("Throttle=H,Up", "Throttle=H,Up Brake=S,Down Handbrake=Space,None Horn=None,None", 0)]
    public void A_damaged_saved_text_keeps_the_good_entries_and_the_defaults_for_the_rest(string text, string expected, int problemCount)
    {
        var keys = Driving();
        var problems = new List<string>();
        keys.Load(text, problems);
        Assert.Equal(expected, Table(keys));
        // One problem for each dropped entry. Horn losing its default H to Throttle is not a
        // problem, because the text asked for it.
        Assert.Equal(problemCount, problems.Count);
    }

    [Theory]
    [InlineData(1280, 720, 1.0f, 1.0f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(1920, 1080, 1.2f, 1.8f)]
    [InlineData(2560, 1080, 0.9f, 1.35f)]
    [InlineData(0, 0, 1.5f, 1.0f)]
    [InlineData(1280, 720, float.NaN, 1.0f)]
    public void The_interface_scale_multiplies_the_fit_to_the_window(int width, int height, float interfaceScale, float expected)
    {
        // The fit is the smaller of width / 1280 and height / 720: 2560 × 1080 gives 2 and 1.5, so
        // 0.9 × 1.5 = 1.35. An empty window or a scale that is no number gives 1.
        Assert.Equal(expected, UiLayer.ScaleFor(new Vector2(width, height), interfaceScale), 3);
    }

    [Fact]
    public void The_player_scale_and_the_window_focus_are_kept_in_range_and_a_focus_change_is_told_once()
    {
        var app = new World(new SceneCatalog()).App;
        var told = new List<bool>();
        app.FocusChanged += told.Add;

        // The window counts as focused from the start, so this tells nobody anything; only real
        // changes reach the list.
        app.WindowFocused = true;
        app.WindowFocused = false;
        app.WindowFocused = false;
        app.WindowFocused = true;
        Assert.Equal([false, true], told);

        app.InterfaceScale = 3f;
        Assert.Equal(AppServices.MaxInterfaceScale, app.InterfaceScale);
        app.InterfaceScale = 0.1f;
        Assert.Equal(AppServices.MinInterfaceScale, app.InterfaceScale);
        // Infinity is not cut to the maximum like 3 above, but replaced by the normal scale of 1.
        app.InterfaceScale = float.PositiveInfinity;
        Assert.Equal(1f, app.InterfaceScale);
    }
}
