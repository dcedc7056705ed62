/*
 * Reads the stored bests in OnStart only and paints both modes' star rows and totals from them, so
 * a record bettered later is not redrawn here.
 */
using System.Globalization;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>The level list's stars: each level's best under its number, and each mode card's total ("17 / 30").</summary>
public sealed class LevelStarsBoard : Component
{
    public ImageWidget[][] CareerStars = [];
    public ImageWidget[][] ParkingStars = [];
    public TextWidget? CareerTotal;
    public TextWidget? ParkingTotal;

    protected override void OnStart()
    {
        var records = LevelRecords.Of(World);
        Fill(records, LevelMode.Career, CareerStars, CareerTotal);
        Fill(records, LevelMode.Parking, ParkingStars, ParkingTotal);
    }

    private static void Fill(LevelRecords records, LevelMode mode, ImageWidget[][] rows, TextWidget? total)
    {
        // A row's index is the 0-based level it shows, so rows must be in level order; with no
        // rows nothing is drawn, yet the total still covers the mode's whole level list.
        for (int i = 0; i < rows.Length; i++) StarRow.Show(rows[i], records.BestStars(mode, i));
        if (total is not null)
            total.Text = string.Create(CultureInfo.InvariantCulture, $"{records.TotalStars(mode)} / {LevelRecords.MostStars(mode)}");
    }
}
