using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

/// <summary>Under 20 seconds the clock turns red, swells and ticks once a second; paused, it is silent.</summary>
[Collection(GameStatics.Name)]
public sealed class LowTimeClockTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    [Fact]
    public void The_last_twenty_seconds_are_red_and_tick_each_second_but_not_while_paused()
    {
        var platform = new RecordingPlatform();
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2 });
        platform.InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var gm = GameManager.Instance!;
        var clock = host.World.FindFirst<LowTimeClock>()!;
        var text = gm.timerText!;

        Assert.False(clock.Alarming);
        Assert.Equal(clock.Calm, text.Color);
        Assert.Equal(0, platform.Count("sound: Tick"));

        // Run the clock down to just above the warning, then across it.
        host.StepUntil(() => gm.TimeRemaining < 20.5f, 60 * 200);
        Assert.Equal(0, platform.Count("sound: Tick"));
        host.StepSeconds(0.6f);
        Assert.True(clock.Alarming);
        Assert.Equal(clock.Alarm, text.Color);
        Assert.Equal(1, platform.Count("sound: Tick"));
        host.StepSeconds(5f);
        Assert.Equal(6, platform.Count("sound: Tick"));

        // The digits swell just after a tick and are back to size before the next.
        host.StepUntil(() => gm.TimeRemaining % 1f > 0.95f, 120);
        Assert.True(text.FontSize > clock.FontSize);
        host.StepUntil(() => gm.TimeRemaining % 1f < 0.3f, 120);
        Assert.Equal(clock.FontSize, text.FontSize);

        int ticks = platform.Count("sound: Tick");
        gm.LevelPause();
        host.StepSeconds(3f);
        Assert.Equal(ticks, platform.Count("sound: Tick"));
    }
}
