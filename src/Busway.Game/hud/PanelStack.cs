using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Hud;

/// <summary>
/// Lays a card's rows out top to bottom and fits the card round them, skipping hidden rows: a button that hides
/// itself (the doubled reward) leaves no gap. Rows are placed centred at the card's top; each keeps its own size.
/// Runs after the frame's updates, and only redoes the layout when a row is shown or hidden.
/// </summary>
public sealed class PanelStack : Component
{
    public ImageWidget? Card;
    public List<Widget> Rows = [];

    /// <summary>Room above the first row, between rows and below the last, in reference units.</summary>
    public float Top = 24f, Gap = 18f, Bottom = 30f;

    private long _laidOut = -1;

    protected override void OnStart() => Layout();

    protected override void OnAfterUpdate() => Layout();

    /// <summary>Lays the rows out now if which ones show has changed.</summary>
    public void Layout()
    {
        long shown = 0;
        for (int i = 0; i < Rows.Count && i < 63; i++)
            if (Rows[i] is { } r && r.Owner.Active) shown |= 1L << i;
        if (shown == _laidOut) return;
        _laidOut = shown;

        float y = Top;
        bool first = true;
        foreach (var row in Rows)
        {
            if (row is null || !row.Owner.Active) continue;
            if (!first) y += Gap;
            first = false;
            var size = row.OffsetMax - row.OffsetMin;
            row.Place(new Vector2(0.5f, 0f), new Vector2(0, y), size, new Vector2(0.5f, 0f));
            y += size.Y;
        }
        if (Card is null) return;
        var cardSize = Card.OffsetMax - Card.OffsetMin;
        Card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardSize.X, y + Bottom));
    }
}
