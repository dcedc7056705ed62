/*
 * Builds the DISPLAY and CONTROLS pages as hidden modals on the settings panel's layer, and the
 * two buttons on the settings card that open them. SettingsScreen.Fill calls Build when its panel
 * already has a parent, so the pages become later siblings and lie over that panel. Each page
 * builder lays out widgets, binds their clicks by method name to a page component and hands that
 * component the widgets whose text or look it manages. The component joins the overlay last, with
 * its widget references already set.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Hud;
using Busway.Game.Menus;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Audio;

/// <summary>
/// The settings' two pages for a PC: DISPLAY and CONTROLS, each a card over the settings panel, opened by the
/// settings card's buttons. Both fit the smallest layer the interface scale leaves (800 x 480).
/// </summary>
public static class SettingsPages
{
    public const string DisplayPanelName = "Display Panel", ControlsPanelName = "Controls Panel";
    public const string DisplayButtonName = "Display Button", ControlsButtonName = "Controls Button";
    /// <summary>
    /// DisplayCloseName also goes to the KeyShortcut on the display overlay, so button and shortcut
    /// must keep sharing the constant.
    /// </summary>
    public const string DisplayCloseName = "Display Close Button", ControlsCloseName = "Controls Close Button";
    public const string ResetKeysName = "Reset Keys Button", TouchControlsName = "Touch Controls Button";

    /// <summary>
    /// Neither card may be smaller than SettingsScreen.CardSize (720 x 480), or the settings card
    /// would show around its edges.
    /// </summary>
    private static readonly Vector2 DisplayCard = new(760, 480), ControlsCard = new(800, 510);

    /// <summary>The pages as the last children of <paramref name="layerRoot"/>, and their buttons on the settings card
    /// at <paramref name="y"/>; <paramref name="besideClassicMenu"/> leaves the row's middle to the classic menu's.</summary>
    public static (DisplayPage Display, ControlsPage Controls) Build(SceneObject layerRoot, SceneObject settingsContent, SettingPannel panel, float y, bool besideClassicMenu)
    {
        // The pages come before the buttons because the click bindings need the page components as
        // targets.
        var display = BuildDisplay(layerRoot);
        var controls = BuildControls(layerRoot);
        // Offsets are from the card's centre line. Beside the classic menu's 220 wide button,
        // which reaches 110 each way, a 190 wide button at 215 starts at 120 and leaves a gap of
        // 10. Without it, 240 wide buttons at 130 start at 10, so 20 lies between them.
        float x = besideClassicMenu ? 215 : 130;
        var size = new Vector2(besideClassicMenu ? 190 : 240, 52);
        var open = Button(settingsContent, DisplayButtonName, "DISPLAY", Top, new Vector2(-x, y), size, Palette.Secondary, fontSize: 24);
        open.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
        open.OnClick.Bind(display, nameof(DisplayPage.Open));
        open = Button(settingsContent, ControlsButtonName, "CONTROLS", Top, new Vector2(x, y), size, Palette.Secondary, Icon.SteeringWheel, 24);
        open.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
        open.OnClick.Bind(controls, nameof(ControlsPage.Open));
        return (display, controls);
    }

    // A modal whose card hides the settings card under it completely.
    private static (SceneObject Overlay, SceneObject Card) Page(SceneObject layerRoot, string name, string title, Vector2 size)
    {
        var (overlay, card) = Modal(layerRoot, name, title, size);
        var look = card.Get<ImageWidget>()!;
        // Palette.Card has alpha 240, so the settings rows would shimmer through; rebuilding the
        // colour from R, G and B alone makes this card opaque and leaves the palette entry as it
        // is.
        look.Color = new Rgba(look.Color.R, look.Color.G, look.Color.B);
        return (overlay, card);
    }

    /// <summary>
    /// Rows sit 56 apart from 124 to 348. The last one's arrows end at 371 and the close button
    /// starts at 390 on the 480 high card, so another row needs a taller card or tighter spacing.
    /// </summary>
    private static DisplayPage BuildDisplay(SceneObject layerRoot)
    {
        var (overlay, card) = Page(layerRoot, DisplayPanelName, "DISPLAY", DisplayCard);
        var page = new DisplayPage();
        page.ModeText = Stepper(card, page, "Window Mode", "WINDOW", 124, nameof(DisplayPage.PreviousMode), nameof(DisplayPage.NextMode)).Value;
        var size = Stepper(card, page, "Window Size", "SIZE", 180, nameof(DisplayPage.PreviousSize), nameof(DisplayPage.NextSize));
        page.SizeText = size.Value;
        // The size row is the one row whose arrows the page also holds, so it can change the
        // buttons as well as the text.
        page.SizeButtons = [size.Previous, size.Next];
        // Both arrows run the same toggle, since with two states either direction leads to the
        // other one.
        page.VSyncText = Stepper(card, page, "VSync", "VSYNC", 236, nameof(DisplayPage.ToggleVSync), nameof(DisplayPage.ToggleVSync)).Value;
        page.FrameCapText = Stepper(card, page, "Frame Cap", "FRAME CAP", 292, nameof(DisplayPage.PreviousFrameCap), nameof(DisplayPage.NextFrameCap)).Value;
        page.ScaleText = Stepper(card, page, "Interface Scale", "INTERFACE", 348, nameof(DisplayPage.PreviousScale), nameof(DisplayPage.NextScale)).Value;
        var close = Button(card, DisplayCloseName, "CLOSE", Bottom, new Vector2(0, -56), new Vector2(240, 68), Palette.Danger, Icon.Close, 28);
        close.OnClick.Bind(page, nameof(DisplayPage.PlayClick));
        close.OnClick.Bind(page, nameof(DisplayPage.Close));
        overlay.Add(new KeyShortcut { ButtonNames = [DisplayCloseName] });
        overlay.Add(page);
        return page;
    }

    /// <summary>
    /// One setting's row: caption, previous arrow, value, next arrow. The previous and next
    /// arguments are names of DisplayPage methods. The value starts empty for the page to fill, and
    /// its box (435 to 645) fits between the arrows, which end at 428 and start at 652.
    /// </summary>
    private static (TextWidget Value, ButtonWidget Previous, ButtonWidget Next) Stepper(SceneObject card, DisplayPage page, string name,
        string caption, float y, string previous, string next)
    {
        Label(card, name + " Caption", caption, TopLeft, new Vector2(190, y), new Vector2(220, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        // The empty caption makes Button draw the icon on the button itself instead of adding a
        // small icon beside text.
        var back = Button(card, name + " Previous", "", TopLeft, new Vector2(400, y), new Vector2(56, 46), Palette.Secondary, Icon.ArrowLeft);
        back.OnClick.Bind(page, nameof(DisplayPage.PlayClick));
        back.OnClick.Bind(page, previous);
        var value = Label(card, name + " Value", "", TopLeft, new Vector2(540, y), new Vector2(210, 40), 26, DisplayPage.ValueColor, bold: true);
        var on = Button(card, name + " Next", "", TopLeft, new Vector2(680, y), new Vector2(56, 46), Palette.Secondary, Icon.ArrowRight);
        on.OnClick.Bind(page, nameof(DisplayPage.PlayClick));
        on.OnClick.Bind(page, next);
        return (value, back, on);
    }

    private static ControlsPage BuildControls(SceneObject layerRoot)
    {
        var (overlay, card) = Page(layerRoot, ControlsPanelName, "CONTROLS", ControlsCard);
        // A smaller title than the other cards': ten rows share the card.
        card.Child("Title")!.Get<TextWidget>()!.Place(Top, new Vector2(0, 40), new Vector2(ControlsCard.X - 40, 50));
        // Modal creates the child called "Title"; renaming it there would make this lookup fail
        // with a null reference.
        card.Child("Title")!.Get<TextWidget>()!.FontSize = 38;
        var page = new ControlsPage();
        Label(card, "Action Heading", "ACTION", TopLeft, new Vector2(150, 82), new Vector2(220, 22), 16, Palette.Muted, TextAlign.Left, bold: true);
        Label(card, "Keys Heading", "KEYS", TopLeft, new Vector2(435, 82), new Vector2(250, 22), 16, Palette.Muted, bold: true);
        Label(card, "Pad Heading", "GAMEPAD", TopLeft, new Vector2(665, 82), new Vector2(230, 22), 16, Palette.Muted, bold: true);

        (string Caption, string Pad)[] rows =
        [
            ("ACCELERATE", "RT, left stick up"), ("BRAKE / REVERSE", "LT, left stick down"), ("STEER LEFT", "left stick, d-pad"),
            ("STEER RIGHT", "left stick, d-pad"), ("HANDBRAKE", "A"), ("HORN", "Y"), ("INDICATE LEFT", "LB"), ("INDICATE RIGHT", "RB"),
            ("HAZARD LIGHTS", "X"), ("DRIVING VIEW", "BACK / VIEW"),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Captions and pad texts are matched to actions by index alone, so rows must follow
            // the order of ControlBindings.Rebindable. A row beyond its end would throw, and an
            // action beyond the rows would get no buttons.
            string action = ControlBindings.Rebindable[i];
            // The tenth row is centred at 360 and ends at 374, just above the fixed keys line,
            // which starts at 378. An eleventh would be centred at 388, right on top of that line.
            float y = 108 + i * 28;
            Label(card, action + " Caption", rows[i].Caption, TopLeft, new Vector2(150, y), new Vector2(220, 28), 19, Palette.Text, TextAlign.Left, bold: true);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var key = Button(card, $"{action} Key {slot + 1}", "-", TopLeft, new Vector2(370 + slot * 130, y), new Vector2(120, 26), ControlsPage.KeyColor, fontSize: 17);
                key.OnClick.Bind(page, nameof(ControlsPage.PlayClick));
                // Row and slot are packed into one number. With two slots, for example, row 2,
                // slot 1 gives 2 * 2 + 1 = 5. Buttons and captions are appended in this same
                // order, so the number is also their index in KeyButtons and KeyCaptions.
                key.OnClick.Bind(page, nameof(ControlsPage.Listen), i * KeyBindings.Slots + slot);
                page.KeyButtons.Add(key);
                // The "-" passed as the caption matters: for an empty caption Button creates no
                // "Caption" child, and this lookup would fail.
                page.KeyCaptions.Add(key.Owner.Child("Caption")!.Get<TextWidget>()!);
            }
            Label(card, action + " Pad", rows[i].Pad, TopLeft, new Vector2(665, y), new Vector2(230, 26), 17, Palette.Muted);
        }
        Label(card, "Fixed Keys", "Pause: ESC (pad START)  ·  Back: ESC (pad B)  ·  Menus: arrows, ENTER (d-pad, A)",
            Top, new Vector2(0, 388), new Vector2(740, 20), 15, Palette.Muted);
        Label(card, "Window Keys", "F11: windowed or full screen  ·  F3: frame statistics", Top, new Vector2(0, 407), new Vector2(740, 20), 15, Palette.Muted);
        // The page keeps this label so that it can replace the idle text.
        page.Prompt = Label(card, "Prompt", ControlsPage.IdlePrompt, Top, new Vector2(0, 430), new Vector2(740, 22), 17, Palette.Title);

        var touch = Button(card, TouchControlsName, "ON-SCREEN: AUTO", Bottom, new Vector2(-250, -30), new Vector2(250, 42), Palette.Secondary, fontSize: 20);
        touch.OnClick.Bind(page, nameof(ControlsPage.PlayClick));
        touch.OnClick.Bind(page, nameof(ControlsPage.NextTouchControls));
        // The caption is kept because its text names the current choice, which NextTouchControls
        // changes.
        page.TouchControlsText = touch.Owner.Child("Caption")!.Get<TextWidget>();
        var reset = Button(card, ResetKeysName, "RESET", Bottom, new Vector2(0, -30), new Vector2(180, 42), Palette.Accent, Icon.Restart, 22);
        reset.OnClick.Bind(page, nameof(ControlsPage.PlayClick));
        reset.OnClick.Bind(page, nameof(ControlsPage.ResetKeys));
        var close = Button(card, ControlsCloseName, "CLOSE", Bottom, new Vector2(250, -30), new Vector2(200, 42), Palette.Danger, Icon.Close, 22);
        close.OnClick.Bind(page, nameof(ControlsPage.PlayClick));
        close.OnClick.Bind(page, nameof(ControlsPage.Close));
        overlay.Add(page);
        return page;
    }
}
