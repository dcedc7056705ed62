
/*
 * Checks the level countdown: how it reads on screen, what happens when it runs out, and how
 * pausing holds it. Each test sets StartTime on a CareerWorld, steps the host and compares the
 * manager's remaining time, the timer text, the panels and the recorded platform calls. Frame
 * lengths and start times are chosen so that the countdown lands on zero, just past it, or stays
 * frozen.
 */
namespace Busway.Game.Tests.Career;

[Collection(GameStatics.Name)]
public sealed class CountdownTests
{
    /// <summary>
    /// Seconds are cut and not rounded: 59.99 reads 0:59 where rounding would give 1:00. At 0.4 the
    /// text is already 0:00 although the level has not failed.
    /// </summary>
    [Theory]
    [InlineData(150f, "2:30")]
    [InlineData(61.0f, "1:01")]
    [InlineData(59.99f, "0:59")]
    [InlineData(9.5f, "0:09")]
    [InlineData(0.4f, "0:00")]
    public void Remaining_time_reads_minutes_and_two_digit_seconds(float left, string expected)
    {
        using var career = new CareerWorld { StartTime = left };
        // Frozen time: the first frame shows the countdown's length as it is.
        career.Host.Start("GamePlay");
        career.World.Clock.TimeScale = 0f;
        career.Host.Step();

        Assert.Equal(expected, career.Timer.Text);
        Assert.False(career.FailedPanel.Active);
    }

    [Fact]
    public void Reaching_exactly_zero_fails_the_level_once()
    {
        // Quarter-second frames subtract exactly, so the countdown lands on 0 and not below it.
        using var career = new CareerWorld(fixedDelta: 0.25f) { StartTime = 0.5f };
        // Start already runs one frame, which takes the 0.5 down to 0.25.
        career.Start();
        Assert.Equal(0.25f, career.Manager.TimeRemaining);
        Assert.False(career.FailedPanel.Active);

        career.Host.Step();

        Assert.Equal(0f, career.Manager.TimeRemaining);
        Assert.Equal("0:00", career.Timer.Text);
        Assert.True(career.FailedPanel.Active);
        Assert.False(career.Manager.TimerIsRunning);
        Assert.Equal(0f, career.World.Clock.TimeScale);
        Assert.Equal(1, career.Platform.Count("interstitial: Ad show on level failed"));
        Assert.Equal(1, career.Platform.Count("music: levelFailed"));
        Assert.Contains("banner", career.Platform.Calls);

        // Even with time running again the countdown stays stopped.
        career.World.Clock.TimeScale = 1f;
        // Eight quarter-second frames are 2 seconds, enough for a countdown that still ran to go
        // below zero and fail the level again.
        career.Host.Step(8);
        Assert.Equal(1, career.Platform.Count("interstitial: Ad show on level failed"));
        Assert.Equal(0f, career.Manager.TimeRemaining);
    }

    [Fact]
    public void The_last_frame_overshooting_zero_still_reads_zero()
    {
        using var career = new CareerWorld { StartTime = 0.02f };
        career.Start();
        // 0.02 s is more than one frame of 1/60 s and less than two: about 0.003 is left after the
        // first and about -0.013 after the second. The value stays negative; only the text stops
        // at zero.
        career.Host.Step();

        Assert.True(career.Manager.TimeRemaining < 0f);
        Assert.Equal("0:00", career.Timer.Text);
        Assert.True(career.FailedPanel.Active);
    }

    [Fact]
    public void Start_plays_gameplay_music_hides_the_rectangle_and_shows_the_banner_two_seconds_later()
    {
        using var career = new CareerWorld().Start();
        // The whole list is compared in order, so the banner must not have been requested yet.
        Assert.Equal(["music: BackgroundMusicForGamePlay", "mrec hide"], career.Platform.Calls);

        career.Host.StepSeconds(1.9f);
        Assert.DoesNotContain("banner", career.Platform.Calls);
        // 1.9 and 0.2 seconds lie on either side of the two-second mark.
        career.Host.StepSeconds(0.2f);
        Assert.Equal(1, career.Platform.Count("banner"));
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_resume_runs_it_again()
    {
        using var career = new CareerWorld().Start();
        career.Manager.LevelPause();
        float left = career.Manager.TimeRemaining;

        career.Host.StepSeconds(5f);

        Assert.Equal(left, career.Manager.TimeRemaining);
        Assert.True(career.PausePanel.Active);
        Assert.Equal(0f, career.World.Clock.TimeScale);
        Assert.Contains("interstitial: Ad show on level pause", career.Platform.Calls);

        // Set by hand, so that finding it false further down shows that ResumeGame clears it.
        career.World.Audio.Paused = true;
        career.Manager.ResumeGame();
        career.Host.StepSeconds(1f);

        Assert.False(career.PausePanel.Active);
        Assert.False(career.World.Audio.Paused);
        Assert.Equal(left - 1f, career.Manager.TimeRemaining, 0.01f);
    }
}
