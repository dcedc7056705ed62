using System.Numerics;
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Hud;
using Busway.Game.Menus;
using Busway.Game.Traffic;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Audio;

/// <summary>
/// The settings every screen shares: master volume, music and effects, the graphics quality and the traffic density
/// with the chosen buttons marked, and the way to the DISPLAY and CONTROLS pages (<see cref="SettingsPages"/>). The main menu fills its own settings panel with them; a level's pause panel gets a gear that
/// opens a panel of the same look over it.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    public const string OpenButtonName = "Settings Button";
    public const string CloseButtonName = "Settings Close Button";

    public static readonly Sprite NormalQuality = new("Quality Normal", Palette.Secondary);
    public static readonly Sprite SelectedQuality = new("Quality Selected", Palette.Accent, Outline: Rgba.White);

    /// <summary>The card the rows are laid out for (the main menu's settings card has this size too).</summary>
    public static readonly Vector2 CardSize = new(720, 480);

    // The rows far enough apart that Up from a graphics button still reaches the effects slider above it.
    private const float GraphicsY = 250, TrafficY = 306, PagesY = 362;

    /// <summary>The card's close button, low in the card under the rows.</summary>
    public static readonly Vector2 ClosePosition = new(0, -52), CloseSize = new(240, 64);

    /// <summary>The name of the traffic row's button for a density: "Traffic Off Button", "Traffic Normal Button".</summary>
    public static string TrafficButtonName(TrafficDensity density) => $"Traffic {density} Button";

    /// <summary>Fills a settings panel built elsewhere: the panel component on the object that is shown and hidden,
    /// the rows in <paramref name="content"/> (which covers the card, title and close button left free). With
    /// <paramref name="classicMenu"/> the panel also leads to the classic menu.</summary>
    public static SettingPannel Fill(SceneObject panelObject, SceneObject content, bool classicMenu = false)
    {
        var panel = new SettingPannel { NormalSprite = NormalQuality, SelectedSprite = SelectedQuality };
        panel.volumeSlider = SliderRow(content, "Volume", "VOLUME", Icon.Speaker, 96, panel.ChangeVolume);
        panel.musicVolumeSlider = SliderRow(content, "Music", "MUSIC", Icon.Music, 142, panel.ChangeMusicVolume);
        panel.sfxVolumeSlider = SliderRow(content, "Effects", "EFFECTS", Icon.Star, 188, panel.ChangeSFXVolume);

        Label(content, "Graphics Label", "GRAPHICS", TopLeft, new Vector2(190, GraphicsY), new Vector2(160, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        (string Name, string Caption, string Operation)[] levels =
            [("Low Button", "LOW", nameof(SettingPannel.SetLow)), ("Medium Button", "MEDIUM", nameof(SettingPannel.SetMedium)),
             ("High Button", "HIGH", nameof(SettingPannel.SetHigh))];
        for (int i = 0; i < levels.Length; i++)
        {
            var b = Button(content, levels[i].Name, levels[i].Caption, TopLeft, new Vector2(366 + i * 134, GraphicsY), new Vector2(124, 52), Palette.Secondary, fontSize: 24);
            b.Sprite = NormalQuality;
            b.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
            b.OnClick.Bind(panel, levels[i].Operation);
            panel.buttonsImages.Add(b);
        }

        // The same span as the graphics buttons, four to it.
        var traffic = new TrafficRow { NormalSprite = NormalQuality, SelectedSprite = SelectedQuality };
        Label(content, "Traffic Label", "TRAFFIC", TopLeft, new Vector2(190, TrafficY), new Vector2(160, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        foreach (var density in Enum.GetValues<TrafficDensity>())
        {
            string caption = TrafficDensities.Name(density);
            var b = Button(content, TrafficButtonName(density), caption, TopLeft, new Vector2(352 + (int)density * 100, TrafficY), new Vector2(96, 52), Palette.Secondary, fontSize: 18);
            b.Sprite = NormalQuality;
            b.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
            b.OnClick.Bind(traffic, nameof(TrafficRow.Choose), (int)density);
            traffic.Buttons.Add(b);
        }

        if (classicMenu)
        {
            var link = content.Add(new ClassicMenuLink());
            Button(content, "Classic Menu Button", "CLASSIC MENU", Top, new Vector2(0, PagesY), new Vector2(220, 52), Palette.Secondary, Icon.Bus, 21)
                .OnClick.Bind(link, nameof(ClassicMenuLink.Open));
        }
        // The pages lie over this panel on its layer; their buttons share the classic menu's row.
        if (panelObject.Parent is { } layerRoot) SettingsPages.Build(layerRoot, content, panel, PagesY, besideClassicMenu: classicMenu);

        panelObject.Add(panel);
        panelObject.Add(traffic);
        panelObject.Add(new SettingsKeeper());
        return panel;
    }

    /// <summary>Builds a whole hidden panel as the last child of <paramref name="layerRoot"/>, so it covers the
    /// layer's other panels; Escape closes it.</summary>
    public static SettingPannel Build(SceneObject layerRoot)
    {
        var (overlay, card) = Modal(layerRoot, PanelName, "SETTINGS", CardSize);
        var panel = Fill(overlay, Group(card, "Content"));
        var close = Button(card, CloseButtonName, "CLOSE", Bottom, ClosePosition, CloseSize, Palette.Danger, Icon.Close, 28);
        close.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
        close.OnClick.Bind(panel, nameof(SettingPannel.Close));
        overlay.Add(new KeyShortcut { ButtonNames = [CloseButtonName] });
        return panel;
    }

    /// <summary>A pause panel's way to the settings: a gear in its card's corner opens the panel over it.</summary>
    public static SettingPannel OnPausePanel(SceneObject pausePanel)
    {
        var layerRoot = pausePanel.Parent ?? throw new ArgumentException($"'{pausePanel.Name}' is not on a layer.", nameof(pausePanel));
        var panel = Build(layerRoot);
        OpenButton(pausePanel.Child("Card") ?? pausePanel, panel, TopLeft, new Vector2(52, 52));
        return panel;
    }

    /// <summary>The gear button that opens the panel.</summary>
    public static ButtonWidget OpenButton(SceneObject parent, SettingPannel panel, Vector2 anchor, Vector2 position, float size = 64)
    {
        var b = Button(parent, OpenButtonName, "", anchor, position, new Vector2(size, size), Palette.Secondary, Icon.Gear);
        b.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
        b.OnClick.Bind(panel, nameof(SettingPannel.Open));
        return b;
    }

    private static SliderWidget SliderRow(SceneObject content, string name, string caption, Icon icon, float y, Action changed)
    {
        var row = content.AddChild(new SceneObject(name + " Row"));
        row.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false }).Place(TopLeft, new Vector2(0, y - 25), new Vector2(CardSize.X, 50), Vector2.Zero);
        row.AddChild(new SceneObject("Icon")).Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(70, 0), new Vector2(38, 38));
        Label(row, "Caption", caption, Left, new Vector2(190, 0), new Vector2(160, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        var slider = row.AddChild(new SceneObject(name + " Slider")).Add(new SliderWidget
        {
            TrackColor = new Rgba(20, 24, 34, 230),
            FillColor = Palette.Accent,
            HandleColor = Rgba.White,
        });
        slider.Place(Left, new Vector2(500, 0), new Vector2(380, 38));
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }
}
