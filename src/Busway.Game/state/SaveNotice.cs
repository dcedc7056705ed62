using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Packages.Ads;

namespace Busway.Game.State;

/// <summary>
/// A small card near the top of every screen saying that this run's progress is not being kept, while the store
/// reports it cannot save (an unreadable settings file, a folder that cannot be written). It never takes a
/// press and goes after a few seconds; each new screen shows it again while the problem lasts, and it goes at
/// once when a save works again. It lives on a kept object of its own above the ad layer, so no scene needs
/// to know about it.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "Save Notice";
    public const int LayerSortOrder = AdService.DefaultLayerSortOrder + 100;
    public const string Title = "Progress cannot be saved this run";

    /// <summary>Real seconds the card stays up each time it shows.</summary>
    public float ShowSeconds = 8f;

    public SceneObject? Card;
    public TextWidget? Reason;

    private Scene? _shownFor;
    private bool _hadProblem;
    private float _left;

    /// <summary>Makes sure this world has the notice; safe to call from every scene.</summary>
    public static SaveNotice Ensure(World world)
    {
        foreach (var root in world.KeptRoots)
            if (root.Name == ObjectName && !root.IsDestroyed && root.Get<SaveNotice>() is { } existing) return existing;

        var obj = new SceneObject(ObjectName);
        obj.Add(new UiLayer { SortOrder = LayerSortOrder });
        var card = obj.AddChild(new SceneObject("Card") { Active = false });
        // Below the screens' top bars (titles, balance, the career countdown), which matter more than this.
        var size = new Vector2(580, 70);
        card.Add(new ImageWidget { Color = Palette.Card, CornerRadius = 14, Outline = Palette.Accent, BlocksPointer = false })
            .Place(UiKit.Top, new Vector2(0, 108), size, new Vector2(0.5f, 0f));
        var icon = card.AddChild(new SceneObject("Icon"));
        icon.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Info, IconColor = Palette.Accent, BlocksPointer = false })
            .Place(UiKit.Left, new Vector2(32, 0), new Vector2(36, 36));
        var leftMiddle = new Vector2(0f, 0.5f);
        UiKit.Label(card, "Title", Title, UiKit.Left, Vector2.Zero, Vector2.One, 24, Palette.Text, TextAlign.Left, bold: true)
            .Place(UiKit.Left, new Vector2(60, -13), new Vector2(size.X - 72, 28), leftMiddle);
        var reason = UiKit.Label(card, "Reason", "", UiKit.Left, Vector2.Zero, Vector2.One, 18, Palette.Muted, TextAlign.Left);
        reason.Place(UiKit.Left, new Vector2(60, 15), new Vector2(size.X - 72, 22), leftMiddle);

        var notice = obj.Add(new SaveNotice { Card = card, Reason = reason });
        world.Scenes.Active.Add(obj);
        obj.KeepAcrossScenes();
        return notice;
    }

    /// <summary>Whether the card is up now.</summary>
    public bool IsShowing => Card is { Active: true };

    protected override void OnUpdate()
    {
        string? problem = Store.SaveProblem;
        if (problem is null)
        {
            _hadProblem = false;
            _left = 0f;
        }
        else if (!_hadProblem || !ReferenceEquals(_shownFor, World.Scenes.Active))
        {
            _hadProblem = true;
            _shownFor = World.Scenes.Active;
            _left = ShowSeconds;
            if (Reason is not null) Reason.Text = $"The game plays on, but {problem}.";
        }
        else _left -= Time.RealDelta;

        bool show = _left > 0f;
        if (Card is not null && Card.Active != show) Card.Active = show;
    }
}
