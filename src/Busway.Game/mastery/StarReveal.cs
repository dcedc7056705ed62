using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;

namespace Busway.Game.Mastery;

/// <summary>
/// The complete panel's stars and best time: once the run just finished has been judged, its stars light one
/// after another, each with its sound, then the time line says the run's time and the level's best, or
/// "NEW BEST" when it was beaten. Runs on real time: a career result stops the game's clock behind the panel.
/// </summary>
public sealed class StarReveal : Component
{
    public const string StarSound = "StarEarned";

    public ImageWidget[] Stars = [];
    public TextWidget? TimeLine;

    /// <summary>Real seconds before the first star and between stars.</summary>
    public float Interval = 0.4f;

    private RunVerdict? _verdict;
    private float _clock;
    private int _lit;
    private bool _timeShown;

    /// <summary>Stars lit so far.</summary>
    public int Lit => _lit;

    protected override void OnEnabled()
    {
        _verdict = null;
        _clock = 0f;
        _lit = 0;
        _timeShown = false;
        StarRow.Show(Stars, 0);
        if (TimeLine is not null) TimeLine.Text = "";
    }

    protected override void OnUpdate()
    {
        if (_verdict is null)
        {
            // The panel shows in the step that ends the level, just before the run is judged.
            var last = LevelRecords.Of(World).Last;
            if (last is null || World.LevelSession?.Result is not { } result || !ReferenceEquals(last.Result, result)) return;
            _verdict = last;
        }
        if (_lit >= _verdict.Stars)
        {
            ShowTime(_verdict);
            return;
        }
        _clock += World.Clock.RealDelta;
        if (_clock < Interval) return;
        _clock -= Interval;
        _lit++;
        StarRow.Show(Stars, _lit);
        World.ClipPlayer.PlaySound(StarSound);
    }

    private void ShowTime(RunVerdict v)
    {
        if (TimeLine is null || _timeShown) return;
        _timeShown = true;
        TimeLine.Text = v.NewBest
            ? "NEW BEST " + LapTime.Format(v.Result.TimeTaken)
            : v.PreviousBest is { } best ? $"TIME {LapTime.Format(v.Result.TimeTaken)}   BEST {LapTime.Format(best)}" : "BEST " + LapTime.Format(v.Result.TimeTaken);
    }

    protected override void ResetAfterClone() => _verdict = null;
}
