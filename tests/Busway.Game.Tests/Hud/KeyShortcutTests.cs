/*
 * Checks that KeyShortcut turns Escape into a press of the first button in its list that could be
 * clicked at that moment. The scene has a pause button on the HUD and a resume button on a modal
 * panel in a higher layer, both bound to a component that records the presses. Showing and hiding
 * the panel changes which button Escape reaches.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Scenes;

namespace Busway.Game.Tests.Hud;

public class KeyShortcutTests
{
    /// <summary>
    /// Keeps the presses in order, so a wrong button and a double press both show in the list.
    /// </summary>
    private sealed class Presses : Component
    {
        public readonly List<string> Pressed = [];
        public void Pause() => Pressed.Add("pause");
        public void Resume() => Pressed.Add("resume");
    }

    [Fact]
    public void Escape_presses_the_first_named_button_the_player_could_click()
    {
        Presses presses = null!;
        SceneObject panel = null!;
        ButtonWidget pause = null!;
        var catalog = new SceneCatalog().Add("Level", s =>
        {
            s.Add(new SceneObject("Keyboard")).Add(new KeyShortcut { ButtonNames = ["Resume Button", "Pause Button"] });
            presses = s.Add("Target").Add(new Presses());
            var ui = UiKit.Layer(s, "HUD");
            pause = UiKit.Button(ui, "Pause Button", "", UiKit.TopRight, new Vector2(-60, 60), new Vector2(80, 80));
            pause.OnClick.Bind(presses, nameof(Presses.Pause));
            // A full-screen panel above the HUD, with the resume button on it.
            (panel, var card) = UiKit.Modal(UiKit.Layer(s, "Panels", 20), "Pause Panel", "PAUSED", new Vector2(500, 400));
            UiKit.Button(card, "Resume Button", "RESUME", UiKit.Center, Vector2.Zero, new Vector2(300, 70)).OnClick.Bind(presses, nameof(Presses.Resume));
        });
        var host = new HeadlessHost(catalog).Start();
        host.Step();

        void Escape() { host.HoldKey(Key.Escape); host.Step(); host.ReleaseKey(Key.Escape); host.Step(); }

        // Resume is named first, but its panel is hidden, so the key falls through to pause.
        Escape();
        Assert.Equal(["pause"], presses.Pressed);

        panel.Show(); // covers the pause button
        Escape();
        Assert.Equal(["pause", "resume"], presses.Pressed);

        panel.Hide();
        // With the panel hidden and pause disabled neither name can be pressed, so the list must
        // stay as it was.
        pause.Pressable = false;
        Escape();
        Assert.Equal(["pause", "resume"], presses.Pressed);
    }
}
