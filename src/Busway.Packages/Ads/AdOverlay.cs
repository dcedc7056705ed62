using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Ads;

/// <summary>The simulated ad screens, built once under the service's object; each part is shown and hidden whole.</summary>
internal sealed class AdOverlay
{
    private static readonly Rgba Backdrop = new(0, 0, 0, 215);
    private static readonly Rgba Card = new(246, 246, 250);
    private static readonly Rgba Ink = new(30, 34, 44);
    private static readonly Rgba Accent = new(255, 176, 32);

    public SceneObject Banner = null!;
    public SceneObject MediumRectangle = null!;
    public SceneObject Interstitial = null!;
    public SceneObject Rewarded = null!;
    public SceneObject Notice = null!;
    public ButtonWidget InterstitialClose = null!;
    public ButtonWidget RewardedClose = null!;
    public TextWidget RewardedStatus = null!;
    public ImageWidget RewardedBar = null!;
    public TextWidget NoticeText = null!;

    public static AdOverlay Build(SceneObject parent)
    {
        var o = new AdOverlay();

        // 468 x 60 keeps the bottom corners free for the driving controls.
        o.Banner = Panel("Ad Banner", new Rgba(24, 28, 38, 235), w => w.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(468, 60), new Vector2(0.5f, 1f)));
        var tag = o.Banner.AddChild(new SceneObject("Tag"));
        var tagBox = tag.Add(new ImageWidget { Color = Accent, CornerRadius = 6f });
        tagBox.Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(46, 30), new Vector2(0f, 0.5f));
        tag.AddChild(new SceneObject("Text")).Add(new TextWidget { Text = "AD", FontSize = 20f, Color = Ink, Bold = true }).Stretch();
        var line = new TextWidget { Text = "Ride the city with Busway Transit Passes", FontSize = 22f, Color = Rgba.White };
        line.Stretch(70, 6, 12, 6);
        o.Banner.AddChild(new SceneObject("Text")).Add(line);

        // The 300 x 250 shape at 80 %, at the right edge between the speed and indicators above and the pedals
        // below, right of the first levels' wide keys hint: it comes up with result and loading panels, whose
        // cards and buttons take the middle of the screen, while the left holds the level's panel and map; it must
        // lie over none of them.
        o.MediumRectangle = Panel("Ad Medium Rectangle", new Rgba(40, 60, 110, 240), w =>
        {
            w.Place(new Vector2(1f, 0f), new Vector2(-6, 172), new Vector2(240, 200), new Vector2(1f, 0f));
            w.CornerRadius = 10f;
        });
        Label(o.MediumRectangle, "Ad", "AD\nCity Tour Deluxe\nBook your seat today", 21f, Rgba.White);

        o.Interstitial = Panel("Ad Interstitial", Backdrop, w => w.Stretch());
        var iCard = Panel("Card", Card, w => { w.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 500)); w.CornerRadius = 18f; });
        o.Interstitial.AddChild(iCard);
        Label(iCard, "Title", "Advertisement", 44f, Ink, top: 40, height: 70, bold: true);
        Label(iCard, "Body", "Night Express: the coach that never sleeps.", 30f, Ink, top: 200, height: 60);
        o.InterstitialClose = CloseButton(iCard);

        o.Rewarded = Panel("Ad Rewarded", Backdrop, w => w.Stretch());
        var rCard = Panel("Card", Card, w => { w.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 500)); w.CornerRadius = 18f; });
        o.Rewarded.AddChild(rCard);
        Label(rCard, "Title", "Rewarded Video", 44f, Ink, top: 40, height: 70, bold: true);
        o.RewardedStatus = Label(rCard, "Status", "", 32f, Ink, top: 190, height: 60);
        var track = Panel("Track", new Rgba(210, 212, 220), w => { w.Place(new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(620, 28)); w.CornerRadius = 14f; });
        rCard.AddChild(track);
        var bar = new ImageWidget { Color = Accent, CornerRadius = 14f, Fill = FillMethod.Horizontal, FillAmount = 0f };
        bar.Stretch();
        track.AddChild(new SceneObject("Bar")).Add(bar);
        o.RewardedBar = bar;
        o.RewardedClose = CloseButton(rCard);

        // A strip along the top edge, clear of the buttons a notice answers (the consent panel's among them) and of
        // the balance in the top right corner.
        o.Notice = Panel("Ad Notice", new Rgba(20, 20, 24, 230), w =>
        {
            w.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(600, 54), new Vector2(0.5f, 0f));
            w.CornerRadius = 16f;
            w.BlocksPointer = false;
        });
        o.NoticeText = Label(o.Notice, "Text", "", 26f, Rgba.White);

        // Every part starts hidden; the service shows them one by one.
        foreach (var part in new[] { o.Banner, o.MediumRectangle, o.Interstitial, o.Rewarded, o.Notice })
        {
            part.Active = false;
            parent.AddChild(part);
        }
        return o;
    }

    private static SceneObject Panel(string name, Rgba color, Action<ImageWidget> layout)
    {
        var obj = new SceneObject(name);
        var img = new ImageWidget { Color = color };
        layout(img);
        obj.Add(img);
        return obj;
    }

    private static TextWidget Label(SceneObject parent, string name, string text, float size, Rgba color,
        float? top = null, float height = 0f, bool bold = false)
    {
        var t = new TextWidget { Text = text, FontSize = size, Color = color, Bold = bold };
        if (top is { } y)
        {
            t.AnchorMin = new Vector2(0f, 0f);
            t.AnchorMax = new Vector2(1f, 0f);
            t.OffsetMin = new Vector2(30f, y);
            t.OffsetMax = new Vector2(-30f, y + height);
        }
        else t.Stretch(12, 8, 12, 8);
        parent.AddChild(new SceneObject(name)).Add(t);
        return t;
    }

    private static ButtonWidget CloseButton(SceneObject card)
    {
        var b = new ButtonWidget { Color = new Rgba(60, 64, 76), Icon = Icon.Close, IconColor = Rgba.White, CornerRadius = 28f };
        b.Place(new Vector2(1f, 0f), new Vector2(-44, 44), new Vector2(64, 64));
        card.AddChild(new SceneObject("Close")).Add(b);
        return b;
    }
}
