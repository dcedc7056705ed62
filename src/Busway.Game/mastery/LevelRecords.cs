using System.Globalization;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Session;
using Busway.Game.State;

namespace Busway.Game.Mastery;

/// <summary>
/// A world's record of the player's best runs: each level's most stars and best time, kept in the store under
/// their own keys. It watches every level session and judges each one once, when it finishes; a better run is
/// saved at once (as the level's reward is), a failed one changes nothing. Screens read the bests and the verdict
/// of the run just finished.
/// </summary>
public sealed class LevelRecords
{
    private readonly World _world;

    private LevelRecords(World world)
    {
        _world = world;
        world.LevelSessions.Opened += Watch;
    }

    /// <summary>The world's records, made and hooked to its level sessions the first time they are asked for.</summary>
    public static LevelRecords Of(World world) => world.Services.Get<LevelRecords>() ?? world.Services.Set(new LevelRecords(world));

    /// <summary>The verdict on the last run finished in this world, or null before the first.</summary>
    public RunVerdict? Last { get; private set; }

    /// <summary>Raised after a finished run is judged and its bests stored.</summary>
    public event Action<RunVerdict>? Judged;

    public int BestStars(LevelMode mode, int level) => Math.Clamp(_world.Store.GetInt(PlayerPrefsHandler.BestStarsKey(mode, level), 0), 0, StarThresholds.Most);

    /// <summary>The level's best time in seconds, or null while it has never been completed (or the stored one is no time).</summary>
    public float? BestTime(LevelMode mode, int level)
    {
        string key = PlayerPrefsHandler.BestTimeKey(mode, level);
        if (!_world.Store.HasKey(key)) return null;
        float t = _world.Store.GetFloat(key);
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    /// <summary>Stars earned over a mode's levels.</summary>
    public int TotalStars(LevelMode mode)
    {
        int total = 0;
        for (int i = 0; i < LevelLists.Count(mode); i++) total += BestStars(mode, i);
        return total;
    }

    /// <summary>The most stars a mode can give.</summary>
    public static int MostStars(LevelMode mode) => StarThresholds.Most * LevelLists.Count(mode);

    /// <summary>Judges a finished run against its level's thresholds and keeps what it bettered.</summary>
    public RunVerdict Judge(LevelResult result)
    {
        var thresholds = LevelStars.For(result.Mode, result.Level);
        int stars = thresholds?.StarsFor(result) ?? (result.Outcome == LevelOutcome.Completed ? 1 : 0);
        float? before = BestTime(result.Mode, result.Level);
        bool completed = result.Outcome == LevelOutcome.Completed;
        bool faster = completed && (before is null || result.TimeTaken < before);
        var verdict = new RunVerdict(result, stars, before, NewBest: faster && before is not null);

        var store = _world.Store;
        bool changed = false;
        if (faster && thresholds is not null)
        {
            store.SetFloat(PlayerPrefsHandler.BestTimeKey(result.Mode, result.Level), result.TimeTaken);
            changed = true;
        }
        if (stars > BestStars(result.Mode, result.Level) && thresholds is not null)
        {
            store.SetInt(PlayerPrefsHandler.BestStarsKey(result.Mode, result.Level), stars);
            changed = true;
        }
        if (changed) store.Save();

        _world.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Level result: {result.Mode.ToString().ToLowerInvariant()} {result.Level + 1} {result.Outcome.ToString().ToLowerInvariant()} in {Tenths(result.TimeTaken):0.0} s" +
            $"{(result.TimeLeft is { } left ? $", {Tenths(left):0.0} s left" : "")}, {result.Knocks} knocks, {stars} stars{(verdict.NewBest ? ", new best" : "")}"));
        Last = verdict;
        Judged?.Invoke(verdict);
        return verdict;
    }

    // Cut to tenths as the panels show times, so the log and the panel agree.
    private static double Tenths(float seconds) => Math.Floor(seconds * 10.0 + 1e-4) / 10.0;

    private void Watch(LevelSession session) => session.Finished += r => Judge(r);
}
