using System.Numerics;
using Busway.Engine;
using Busway.Game.Audio;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Audio;

/// <summary>
/// The settings panel every screen shares: master volume, music and effects, and the graphics quality with the
/// chosen button marked. Built hidden on top of a screen's panels; a gear button opens it.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    public const string OpenButtonName = "Settings Button";

    public static readonly Sprite NormalQuality = new("Quality Normal", Palette.Secondary, Outline: null);
    public static readonly Sprite SelectedQuality = new("Quality Selected", Palette.Accent, Outline: Rgba.White);

    private static readonly Vector2 CardSize = new(660, 520);

    /// <summary>Builds the hidden panel as the last child of <paramref name="layerRoot"/> (so it covers the
    /// layer's other panels). With <paramref name="classicMenu"/> it also offers the way into the classic menu.</summary>
    public static SettingPannel Build(SceneObject layerRoot, bool classicMenu = false)
    {
        var (overlay, card) = Modal(layerRoot, PanelName, "SETTINGS", CardSize);
        var panel = new SettingPannel { NormalSprite = NormalQuality, SelectedSprite = SelectedQuality };

        panel.volumeSlider = SliderRow(card, "Volume", "VOLUME", Icon.Speaker, 140, panel.ChangeVolume);
        panel.musicVolumeSlider = SliderRow(card, "Music", "MUSIC", Icon.Music, 210, panel.ChangeMusicVolume);
        panel.sfxVolumeSlider = SliderRow(card, "Effects", "EFFECTS", Icon.Star, 280, panel.ChangeSFXVolume);

        Label(card, "Graphics Label", "GRAPHICS", TopLeft, new Vector2(150, 356), new Vector2(200, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        (string Name, string Caption, string Operation)[] levels =
            [("Low Button", "LOW", nameof(SettingPannel.SetLow)), ("Medium Button", "MEDIUM", nameof(SettingPannel.SetMedium)),
             ("High Button", "HIGH", nameof(SettingPannel.SetHigh))];
        for (int i = 0; i < levels.Length; i++)
        {
            var b = Button(card, levels[i].Name, levels[i].Caption, TopLeft, new Vector2(310 + i * 136, 356), new Vector2(124, 56), Palette.Secondary, fontSize: 24);
            b.Sprite = NormalQuality;
            b.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
            b.OnClick.Bind(panel, levels[i].Operation);
            panel.buttonsImages.Add(b);
        }

        if (classicMenu)
        {
            var link = overlay.Add(new ClassicMenuLink());
            Button(card, "Classic Menu Button", "CLASSIC MENU", Bottom, new Vector2(0, -52), new Vector2(300, 60), Palette.Secondary, Icon.Bus, 24)
                .OnClick.Bind(link, nameof(ClassicMenuLink.Open));
        }

        var close = Button(card, "Close Button", "", TopRight, new Vector2(-44, 44), new Vector2(60, 60), Palette.Danger, Icon.Close);
        close.OnClick.Bind(panel, nameof(SettingPannel.PlayClick));
        close.OnClick.Bind(panel, nameof(SettingPannel.Close));

        overlay.Add(panel);
        return panel;
    }

    /// <summary>A pause panel's way to the settings: a gear in its card's corner opens the panel over it.</summary>
    public static SettingPannel OnPausePanel(SceneObject pausePanel)
    {
        var layerRoot = pausePanel.Parent ?? throw new ArgumentException($"'{pausePanel.Name}' is not on a layer.", nameof(pausePanel));
        var panel = Build(layerRoot);
        var card = pausePanel.Child("Card") ?? pausePanel;
        OpenButton(card, panel, TopLeft, new Vector2(52, 52));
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

    private static SliderWidget SliderRow(SceneObject card, string name, string caption, Icon icon, float y, Action changed)
    {
        var row = card.AddChild(new SceneObject(name + " Row"));
        row.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false }).Place(TopLeft, new Vector2(0, y), new Vector2(CardSize.X, 56), Vector2.Zero);
        row.AddChild(new SceneObject("Icon")).Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(58, 0), new Vector2(40, 40));
        Label(row, "Caption", caption, Left, new Vector2(170, 0), new Vector2(150, 40), 26, Palette.Text, TextAlign.Left, bold: true);
        var slider = row.AddChild(new SceneObject(name + " Slider")).Add(new SliderWidget
        {
            TrackColor = new Rgba(20, 24, 34, 230),
            FillColor = Palette.Accent,
            HandleColor = Rgba.White,
        });
        slider.Place(Left, new Vector2(450, 0), new Vector2(330, 40));
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }
}
