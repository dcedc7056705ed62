using Busway.Engine;
using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>A level's start card line with its best time ("BEST 1:02.4"); empty for a level never completed.</summary>
public sealed class BestTimeLine : Component
{
    public LevelMode Mode;
    public int Level;
    public TextWidget? Text;

    protected override void OnStart()
    {
        if (Text is null) return;
        var best = LevelRecords.Of(World).BestTime(Mode, Level);
        Text.Text = best is { } t ? "BEST " + LapTime.Format(t) : "";
    }
}
