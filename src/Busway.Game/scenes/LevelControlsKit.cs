using System.Numerics;
using Busway.Engine;
using Busway.Game.Controls;
using Busway.Game.Hud;
using Busway.Packages.Vehicle;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// What a level adds for a player at a keyboard or gamepad: Escape and the pad's Start pause and resume, a lost
/// window focus pauses through the level's own pause, the on-screen driving buttons make way for keys and pad, the
/// panels take the focus ring, and the first level of a mode says which keys drive.
/// </summary>
public static class LevelControlsKit
{
    public const string HintName = "Controls Hint";
    private static readonly string[] PauseAndResume = ["Resume Button", "Pause Button"];

    /// <param name="pause">The controller's pause operation (with <paramref name="argument"/>, when it takes one).</param>
    /// <param name="controls">The level's driving controls.</param>
    /// <param name="panels">The level's pause, complete and failed panels.</param>
    public static void Add(Scene scene, Component controller, string pause, object? argument, DrivingControls controls, IEnumerable<SceneObject> panels)
    {
        var keys = scene.Add(new SceneObject("Keyboard"));
        keys.Add(new KeyShortcut { ButtonNames = [.. PauseAndResume] });
        keys.Add(new KeyShortcut { Key = Key.GamepadStart, ButtonNames = [.. PauseAndResume] });
        var focusPause = keys.Add(new FocusPause());
        if (argument is null) focusPause.Pause.Bind(controller, pause);
        else focusPause.Pause.Bind(controller, pause, argument);

        controls.Owner.Add(new OnScreenControls { Controls = controls });

        var navigator = keys.AddChild(new SceneObject("Panel Focus") { Active = false });
        navigator.Add(new FocusNavigator { FirstFocus = ["Resume Button", "Next Button", "Retry Button", "Home Button"] });
        keys.Add(new PanelFocus { Panels = [.. panels], Navigator = navigator });
    }

    /// <summary>The keys hint under the HUD's top row, for the first level of a mode.</summary>
    public static ControlsHint Hint(SceneObject hud, float y)
    {
        var pill = Panel(hud, HintName, Top, new Vector2(0, y), new Vector2(780, 64), new Rgba(16, 22, 36, 220), 16);
        pill.BlocksPointer = false;
        var text = Label(pill.Owner, "Text", "", Center, Vector2.Zero, new Vector2(760, 60), 21, Palette.Text);
        return pill.Owner.Add(new ControlsHint { Text = text });
    }
}
