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
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.5f, "too quiet");
        // Both ends near silence, so a looped track has no click at the seam.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f);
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
        int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate), n = 0;
        for (int i = a + 1; i < b; i++)
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) n++;
        return n / (to - from);
    }
}
