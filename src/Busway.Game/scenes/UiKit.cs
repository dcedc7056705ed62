using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Loading;

namespace Busway.Game.Scenes;

/// <summary>The game's look, in one place, so every screen matches.</summary>
public static class Palette
{
    public static readonly Rgba Dim = new(10, 14, 24, 170);
    public static readonly Rgba Card = new(28, 36, 58, 240);
    public static readonly Rgba CardEdge = new(255, 196, 40, 255);
    public static readonly Rgba Title = new(255, 210, 60);
    public static readonly Rgba Text = new(235, 240, 250);
    public static readonly Rgba Muted = new(160, 170, 190);
    public static readonly Rgba Primary = new(46, 160, 90);
    public static readonly Rgba Secondary = new(52, 110, 200);
    public static readonly Rgba Danger = new(210, 64, 56);
    public static readonly Rgba Accent = new(245, 160, 30);
    public static readonly Rgba Hud = new(16, 22, 36, 190);

    /// <summary>The menus' pills over the 3D stage: opaque, or the stage's bright light strips show through as lines.</summary>
    public static readonly Rgba Pill = new(16, 22, 36);
    public static readonly Rgba Locked = new(70, 74, 86);
}

/// <summary>Small builders for authoring screens: layers, panels, labels, buttons and bars.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>The line under the game's name, on every screen that shows the name.</summary>
    public const string Tagline = "City bus driving";

    /// <summary>A root object with a UI layer.</summary>
    public static SceneObject Layer(Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.Add(new SceneObject(name));
        root.Add(new UiLayer { SortOrder = sortOrder });
        return root;
    }

    /// <summary>An empty full-size holder (groups widgets that show and hide together).</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.AddChild(new SceneObject(name) { Active = active });
        o.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false }).Stretch();
        return o;
    }

    /// <summary>A full-screen dimmed overlay with a centred card; returns the overlay (show/hide it) and the card.</summary>
    public static (SceneObject Overlay, SceneObject Card) Modal(SceneObject parent, string name, string title, Vector2 cardSize, bool active = false)
    {
        var overlay = parent.AddChild(new SceneObject(name) { Active = active });
        overlay.Add(new ImageWidget { Color = Palette.Dim }).Stretch();
        var card = overlay.AddChild(new SceneObject("Card"));
        card.Add(new ImageWidget { Color = Palette.Card, CornerRadius = 22, Outline = Palette.CardEdge }).Place(Center, Vector2.Zero, cardSize);
        Label(card, "Title", title, Top, new Vector2(0, 52), new Vector2(cardSize.X - 40, 64), 46, Palette.Title, bold: true);
        return (overlay, card);
    }

    public static ImageWidget Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float corner = 14)
    {
        var o = parent.AddChild(new SceneObject(name));
        var img = o.Add(new ImageWidget { Color = color, CornerRadius = corner });
        img.Place(anchor, position, size);
        return img;
    }

    public static TextWidget Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 30, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = parent.AddChild(new SceneObject(name));
        var t = o.Add(new TextWidget { Text = text, FontSize = fontSize, Color = color ?? Palette.Text, Align = align, Bold = bold });
        t.Place(anchor, position, size);
        return t;
    }

    /// <summary>A button with an optional icon and caption; bind its click with <c>button.OnClick.Bind(target, nameof(Target.Operation))</c>.</summary>
    public static ButtonWidget Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba? color = null, Icon icon = Icon.None, float fontSize = 30)
    {
        var o = parent.AddChild(new SceneObject(name));
        var b = o.Add(new ButtonWidget { Color = color ?? Palette.Primary, CornerRadius = MathF.Min(size.Y * 0.3f, 18), Icon = caption.Length == 0 ? icon : Icon.None });
        b.Place(anchor, position, size);
        if (caption.Length > 0)
        {
            if (icon != Icon.None)
            {
                var ic = o.AddChild(new SceneObject("Icon"));
                ic.Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, BlocksPointer = false })
                    .Place(Left, new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.62f, size.Y * 0.62f));
            }
            var label = o.AddChild(new SceneObject("Caption"));
            var t = label.Add(new TextWidget { Text = caption, FontSize = fontSize, Color = Rgba.White, Bold = true });
            float inset = icon != Icon.None ? size.Y * 0.9f : 12;
            t.Stretch(inset, 4, 12, 4);
        }
        return b;
    }

    /// <summary>The speed gauge beside the pause button, with the gear letter to its left; shared by both modes.</summary>
    public static (TextWidget Speed, TextWidget Gear) SpeedAndGear(SceneObject hud)
    {
        var gauge = Panel(hud, "Speed Panel", TopRight, new Vector2(-200, 58), new Vector2(150, 76), Palette.Hud, 20);
        gauge.Outline = Palette.Secondary;
        var speed = Label(gauge.Owner, "Speed Text", "0", Center, new Vector2(0, -9), new Vector2(130, 46), 40, Palette.Text, bold: true);
        Label(gauge.Owner, "Unit", "km/h", Center, new Vector2(0, 24), new Vector2(130, 22), 18, Palette.Muted);
        var box = Panel(hud, "Gear Panel", TopRight, new Vector2(-318, 58), new Vector2(70, 76), Palette.Hud, 20);
        box.Outline = Palette.Secondary;
        var gear = Label(box.Owner, "Gear Text", "N", Center, new Vector2(0, -6), new Vector2(60, 50), 42, Palette.Title, bold: true);
        Label(box.Owner, "Unit", "GEAR", Center, new Vector2(0, 25), new Vector2(60, 20), 15, Palette.Muted);
        IndicatorArrows(hud, "Indicator Panel", TopRight, new Vector2(-239, 128), new Vector2(228, 48));
        return (speed, gear);
    }

    /// <summary>A pair of turn arrows that light with the driven bus's indicators.</summary>
    public static IndicatorArrows IndicatorArrows(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba? back = null)
    {
        var panel = Panel(parent, name, anchor, position, size, back ?? Palette.Hud, 20);
        if (back is null) panel.Outline = Palette.Secondary;
        panel.BlocksPointer = false;
        float arrow = MathF.Min(size.Y * 0.85f, size.X * 0.4f);
        ImageWidget Arrow(string side, Icon icon, float x)
        {
            var image = panel.Owner.AddChild(new SceneObject(side)).Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, BlocksPointer = false });
            image.Place(Center, new Vector2(x, 0), new Vector2(arrow, arrow));
            return image;
        }
        var left = Arrow("Left Arrow", Icon.ArrowLeft, -size.X * 0.24f);
        var right = Arrow("Right Arrow", Icon.ArrowRight, size.X * 0.24f);
        return panel.Owner.Add(new IndicatorArrows { Left = left, Right = right });
    }

    /// <summary>Breaks text into lines of at most <paramref name="maxChars"/> characters at spaces (a longer word keeps its own line).</summary>
    public static string WrapLines(string text, int maxChars)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > maxChars)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join('\n', lines);
    }

    /// <summary>A bar: a rounded background with a horizontal fill image on top; returns the fill.</summary>
    public static ImageWidget Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba fill, float amount = 0f)
    {
        var back = Panel(parent, name, anchor, position, size, new Rgba(20, 24, 34, 220), size.Y * 0.5f);
        var f = back.Owner.AddChild(new SceneObject("Fill"));
        var img = f.Add(new ImageWidget { Color = fill, Fill = FillMethod.Horizontal, FillAmount = amount, CornerRadius = size.Y * 0.5f, BlocksPointer = false });
        img.Stretch(3, 3, 3, 3);
        return img;
    }

    /// <summary>The parts of the loading screen that its driver moves.</summary>
    public sealed record LoadingLook(SceneObject Panel, ImageWidget Bar, TextWidget Percent, SceneObject Wheel);

    /// <summary>
    /// The one loading screen every loader shows: the full-screen backdrop with the title, a wheel, the bar, its
    /// percentage and "Loading...".
    /// </summary>
    public static LoadingLook LoadingScreen(SceneObject parent, string name = "LoadingPanel", bool active = true)
    {
        var panel = parent.AddChild(new SceneObject(name) { Active = active });
        panel.Add(new ImageWidget { Color = new Rgba(18, 26, 44) }).Stretch();
        // Narrow enough to leave the right edge to the medium rectangle that comes with the loading screen.
        Label(panel, "Title", "BUSWAY", Top, new Vector2(0, 170), new Vector2(640, 110), 92, Palette.Title, bold: true);
        Label(panel, "Subtitle", Tagline, Top, new Vector2(0, 250), new Vector2(640, 50), 34, Palette.Muted);
        var wheel = panel.AddChild(new SceneObject("Wheel"));
        wheel.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Wheel, IconColor = Palette.Accent, BlocksPointer = false })
            .Place(Center, new Vector2(0, 40), new Vector2(130, 130));
        var bar = Bar(panel, "Progress Bar", Bottom, new Vector2(0, -150), new Vector2(760, 34), Palette.Primary);
        var percent = Label(panel, "Percent", "0%", Bottom, new Vector2(0, -98), new Vector2(300, 50), 36, Palette.Text, bold: true);
        Label(panel, "Loading", "Loading...", Bottom, new Vector2(0, -200), new Vector2(400, 40), 28, Palette.Muted);
        return new LoadingLook(panel, bar, percent, wheel);
    }

    /// <summary>The loading screen driven by a scene loader (which hides it at start and shows it while loading).</summary>
    public static LoadingHandler LoadingOverlay(SceneObject layerRoot, float loadDuration = 5f)
    {
        var look = LoadingScreen(layerRoot);
        Ads.AdHooks.LoaderPanel(look.Panel);
        var holder = layerRoot.AddChild(new SceneObject("Loading Handler"));
        look.Panel.Add(new LoadingDial { Bar = look.Bar, Percent = look.Percent, Wheel = look.Wheel.Get<Widget>() });
        return holder.Add(new LoadingHandler { LoadingPanel = look.Panel, loadingImg = look.Bar, loadDuration = loadDuration });
    }
}
