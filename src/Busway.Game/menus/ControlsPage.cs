using Busway.Engine;
using Busway.Game.Controls;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The settings' CONTROLS page: every action with its keys and pad buttons. Pressing one of an action's two key
/// buttons waits for the new key (Escape gives up); a key another action holds swaps over. RESET brings back the
/// default keys. The on-screen controls' mode (auto, always, never) is chosen here too. Escape closes the page.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Two key buttons per action of <see cref="ControlBindings.Rebindable"/>, in that order.</summary>
    public List<ButtonWidget> KeyButtons = [];

    /// <summary>The captions of <see cref="KeyButtons"/>, in the same order.</summary>
    public List<TextWidget> KeyCaptions = [];

    /// <summary>The line under the table: what the page waits for, or what just happened.</summary>
    public TextWidget? Prompt;

    public TextWidget? TouchControlsText;

    public const string WaitingCaption = "PRESS A KEY";
    public const string IdlePrompt = "Press a key button, then the new key. A key in use swaps over.";

    public static readonly Rgba KeyColor = new(52, 110, 200);
    public static readonly Rgba WaitingColor = new(245, 160, 30);

    private int _waitingFor = -1;
    private long _waitingSince;
    private KeyBindings? _keys;

    /// <summary>The key button waiting for a key, or -1.</summary>
    public int WaitingFor => _waitingFor;

    private KeyBindings Keys => _keys ??= ControlBindings.Of(World);

    protected override void OnEnabled()
    {
        _waitingFor = -1;
        Keys.Changed += Refresh;
        if (Prompt is not null) Prompt.Text = IdlePrompt;
        Refresh();
    }

    protected override void OnDisabled()
    {
        _waitingFor = -1;
        _keys?.Changed -= Refresh;
    }

    /// <summary>Bound to key button <paramref name="index"/>: the next key pressed goes there.</summary>
    public void Listen(int index)
    {
        if ((uint)index >= (uint)(ControlBindings.Rebindable.Length * KeyBindings.Slots)) return;
        _waitingFor = index;
        // The press that chose the button (Enter, a pad's A) is not the new key.
        _waitingSince = Time.FrameCount;
        if (Prompt is not null) Prompt.Text = $"Press the new key for {ActionCaption(ActionAt(index))}. Esc keeps the old one.";
        Refresh();
    }

    public void ResetKeys()
    {
        _waitingFor = -1;
        Keys.Reset();
        if (Prompt is not null) Prompt.Text = "The default keys are back.";
    }

    public void NextTouchControls()
    {
        var next = (TouchControlsMode)(((int)TouchControlsSetting.Get(World) + 1) % Enum.GetValues<TouchControlsMode>().Length);
        TouchControlsSetting.Set(World, next);
        Refresh();
    }

    /// <summary>The settings card's button that opens the page.</summary>
    public void Open() => Owner.Show();

    public void Close() => Owner.Hide();

    public void PlayClick() => World.ClipPlayer.PlaySound("ButtonClick");

    protected override void OnUpdate()
    {
        if (!Input.WentDown(Key.Escape))
        {
            if (_waitingFor >= 0 && Time.FrameCount > _waitingSince) TakeKey();
            return;
        }
        Input.Consume(Key.Escape);
        if (_waitingFor < 0)
        {
            Close();
            return;
        }
        _waitingFor = -1;
        if (Prompt is not null) Prompt.Text = IdlePrompt;
        Refresh();
    }

    private void TakeKey()
    {
        for (var key = Key.None + 1; key < Key.GamepadA; key++)
        {
            if (!Input.WentDown(key)) continue;
            Input.Consume(key);
            if (!KeyBindings.CanBind(key))
            {
                if (Prompt is not null) Prompt.Text = $"{KeyNames.Caption(key)} belongs to the menus and the window. Try another key.";
                return;
            }
            string action = ActionAt(_waitingFor);
            int slot = _waitingFor % KeyBindings.Slots;
            var old = Keys.KeyOf(action, slot);
            var other = WhoHolds(key);
            _waitingFor = -1;
            Keys.Bind(action, slot, key);
            if (Prompt is not null)
            {
                string done = $"{Sentence(ActionCaption(action))} is now on {KeyNames.Caption(key)}.";
                if (other is not null && other != action)
                    done = old == Key.None ? $"{done[..^1]}; {ActionCaption(other)} lost it." : $"{done[..^1]}; {ActionCaption(other)} took {KeyNames.Caption(old)}.";
                Prompt.Text = done;
            }
            Refresh();
            return;
        }
    }

    private string? WhoHolds(Key key)
    {
        foreach (var action in ControlBindings.Rebindable)
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (Keys.KeyOf(action, s) == key) return action;
        return null;
    }

    private static string Sentence(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static string ActionAt(int index) => ControlBindings.Rebindable[index / KeyBindings.Slots];

    /// <summary>An action as the page and its prompts name it.</summary>
    public static string ActionCaption(string action) => action switch
    {
        Packages.Vehicle.DrivingControls.ThrottleAction => "the throttle",
        Packages.Vehicle.DrivingControls.BrakeAction => "the brake",
        Packages.Vehicle.DrivingControls.SteerLeftAction => "steering left",
        Packages.Vehicle.DrivingControls.SteerRightAction => "steering right",
        Packages.Vehicle.DrivingControls.HandbrakeAction => "the handbrake",
        ControlBindings.HornAction => "the horn",
        ControlBindings.IndicateLeftAction => "the left indicator",
        ControlBindings.IndicateRightAction => "the right indicator",
        ControlBindings.HazardsAction => "the hazard lights",
        ControlBindings.ViewAction => "the driving view",
        _ => action,
    };

    public static string TouchCaption(TouchControlsMode mode) => mode switch
    {
        TouchControlsMode.Always => "ALWAYS",
        TouchControlsMode.Never => "NEVER",
        _ => "AUTO",
    };

    private void Refresh()
    {
        for (int i = 0; i < KeyButtons.Count && i < KeyCaptions.Count; i++)
        {
            bool waiting = i == _waitingFor;
            KeyButtons[i].Color = waiting ? WaitingColor : KeyColor;
            KeyCaptions[i].Text = waiting ? WaitingCaption : KeyNames.Caption(Keys.KeyOf(ActionAt(i), i % KeyBindings.Slots));
        }
        if (TouchControlsText is not null) TouchControlsText.Text = "ON-SCREEN: " + TouchCaption(TouchControlsSetting.Get(World));
    }

    protected override void ResetAfterClone()
    {
        _waitingFor = -1;
        _keys = null;
    }
}
