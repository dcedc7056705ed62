/*
 * Polls the career level each update and turns its part index into a one-based caption, rewriting
 * the text only when the stop or total changes.
 */
using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Career;

/// <summary>Shows which stop of the level comes next ("Stop 2 / 3").</summary>
public sealed class StopProgress : Component
{
    public TextWidget? Text;
    public int[] StopsPerLevel = [];

    private int _next = -1, _total = -1;

    protected override void OnUpdate()
    {
        if (Text is null || World.CareerLevel is not { } gm) return;
        int level = gm.ActiveLevelIndex;
        if (level < 0 || level >= StopsPerLevel.Length) return;
        int total = StopsPerLevel[level];
        // With 3 stops, part index 1 gives 2; index 3, past the last stop, stays at 3 rather than
        // 4.
        int next = Math.Min(gm.PartIndex + 1, total);
        if (next == _next && total == _total) return;
        (_next, _total) = (next, total);
        Text.Text = $"Stop {next} / {total}";
    }
}
