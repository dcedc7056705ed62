/*
 * Measures the sample arrays that ClipSynth.Get returns for a set of clip names. Each test fetches
 * a clip by name and works on its raw samples, so no scene or host has to run. The long tracks and
 * jingles must be near zero at both ends, the road loops may wrap at any level if the wrap is no
 * larger than an ordinary sample step, and the short effects only have to die away at the end.
 */
using Busway.Engine;
using Busway.Packages.Audio;

namespace Busway.Packages.Tests.Audio;

public class ClipSynthTests
{
    [Theory]
    [InlineData("ButtonClick", 0.01, 0.1)]
    [InlineData("BackgroundMusicForMainMenu", 5.0, 20.0)]
    [InlineData("BackgroundMusicForGamePlay", 5.0, 20.0)]
    [InlineData("levelComplete", 1.5, 5.0)]
    [InlineData("levelFailed", 1.5, 5.0)]
    public void Every_clip_is_mono_44100_bounded_and_ends_in_silence(string name, double minSeconds, double maxSeconds)
    {
        var clip = ClipSynth.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The upper bound alone would pass an all-zero clip, so the peak must also reach a
        // minimum.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.5f, "too quiet");
        // Both ends near silence, so a looped track has no click at the seam.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f);
    }

    [Theory]
    [InlineData("EngineIdle")]
    [InlineData("EnginePull")]
    [InlineData("TyreScrub")]
    [InlineData("Rain")]
    [InlineData("CityHum")]
    public void The_road_loops_repeat_without_a_click_at_the_seam(string name)
    {
        var s = ClipSynth.Get(name)!.Samples;
        Assert.True(s.Max(MathF.Abs) > 0.3f, "too quiet");
        // The biggest jump between neighbouring samples is the clip's own yardstick: if it is
        // 0.08, a wrap of 0.05 passes and one of 0.2 fails as a click.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // From the last sample round to the first is a step like any other in the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} against {largestStep}");
    }

    [Theory]
    [InlineData("AirBrake", 0.5, 1.5)]
    [InlineData("DoorSigh", 0.5, 1.5)]
    [InlineData("GearClunk", 0.1, 0.5)]
    [InlineData("IndicatorTick", 0.02, 0.1)]
    [InlineData("IndicatorTock", 0.02, 0.1)]
    public void The_road_effects_are_short_and_end_in_silence(string name, double minSeconds, double maxSeconds)
    {
        var clip = ClipSynth.Get(name)!;
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, "too quiet");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f);
    }

    [Fact]
    public void The_two_tunes_differ_and_the_jingles_rise_and_fall()
    {
        SoundClip S(string n) => ClipSynth.Get(n)!;
        Assert.NotEqual(S("BackgroundMusicForMainMenu").Length, S("BackgroundMusicForGamePlay").Length);

        var up = S("levelComplete");
        Assert.True(Pitch(up, 0.0, 0.1) < Pitch(up, 0.44, 0.54), "levelComplete does not rise");
        var down = S("levelFailed");
        Assert.True(Pitch(down, 0.05, 0.3) > Pitch(down, 1.2, 1.5), "levelFailed does not fall");
    }

    // Rising zero crossings per second: a rough pitch of the dominant partial.
    private static double Pitch(SoundClip clip, double from, double to)
    {
        // Starts at a + 1 because each step looks back one sample. A 440 Hz tone over 0.1 s gives
        // about 44 crossings, and 44 / 0.1 = 440; one crossing more or less shifts such a window
        // by 10.
        int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate), n = 0;
        for (int i = a + 1; i < b; i++)
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) n++;
        return n / (to - from);
    }
}
