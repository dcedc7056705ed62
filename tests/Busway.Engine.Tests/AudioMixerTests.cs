using System.Numerics;

namespace Busway.Engine.Tests;

/// <summary>The mixer plays each voice at its pitch and pan; a spatial source is heard from where it stands.</summary>
public sealed class AudioMixerTests
{
    private const int Rate = 8000;

    // One second of a 100 Hz sine.
    private static SoundClip Sine() => new("Sine", [.. Enumerable.Range(0, Rate).Select(i => MathF.Sin(MathF.Tau * 100f * i / Rate))], Rate);

    private static int Crossings(ReadOnlySpan<float> s, int stride = 1, int offset = 0)
    {
        int n = 0;
        for (int i = offset + stride; i < s.Length; i += stride)
            if (s[i - stride] < 0f && s[i] >= 0f) n++;
        return n;
    }

    private static float Rms(ReadOnlySpan<float> s, int stride, int offset)
    {
        double sum = 0;
        int n = 0;
        for (int i = offset; i < s.Length; i += stride, n++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(2f, 200)]
    [InlineData(0.5f, 50)]
    public void A_voices_pitch_is_the_speed_it_plays_at(float pitch, int expected)
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Sine(), 0.5f, loop: true);
        voice.Pitch = pitch;
        var out1 = new float[Rate];
        mixer.Render(out1, Rate);
        Assert.InRange(Crossings(out1), expected - 2, expected + 2);

        // The silent path moves the voice on as far.
        var silent = new AudioMixer();
        var v2 = silent.Play(Sine(), 0.5f, loop: true);
        v2.Pitch = pitch;
        silent.Advance(0.25);
        Assert.Equal(0.25 * pitch * Rate % Rate, v2.Position, 0);
    }

    public static TheoryData<float, float, float> Pans() => new()
    {
        { -1f, 1f, 0f },
        { 0f, 0.7071f, 0.7071f },
        { 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Pans))]
    public void In_stereo_a_voice_sits_at_its_pan_with_the_same_loudness_across(float pan, float left, float right)
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Sine(), 0.5f, loop: true);
        voice.Pan = pan;
        var out2 = new float[2 * Rate];
        mixer.Render(out2, Rate, channels: 2);
        float full = 0.5f / MathF.Sqrt(2f); // the sine's RMS at the voice's volume
        Assert.Equal(left * full, Rms(out2, 2, 0), 2);
        Assert.Equal(right * full, Rms(out2, 2, 1), 2);
        Assert.InRange(Crossings(out2, 2, pan > 0 ? 1 : 0), 98, 102);
    }

    [Fact]
    public void Effects_played_once_reuse_the_voices_of_effects_that_ended_and_allocate_nothing_once_warm()
    {
        var mixer = new AudioMixer();
        var clip = new SoundClip("Tick", new float[80], Rate); // 10 ms
        var held = mixer.Play(Sine(), 0.5f, loop: true);
        var buffer = new float[2 * 160];
        for (int i = 0; i < 10; i++) { mixer.PlayOnce(clip, 0.3f); mixer.Render(buffer, Rate, 2); }
        long Pass()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                mixer.PlayOnce(clip, 0.3f);
                mixer.Render(buffer, Rate, 2);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The least of three passes: what the mixer allocates comes back every pass, while the runtime's own
        // now-and-then work on this thread (seen under a loaded machine) does not.
        Assert.Equal(0, Math.Min(Pass(), Math.Min(Pass(), Pass())));
        // A voice someone holds is never handed out again.
        Assert.True(held.IsPlaying);
        Assert.Same(held, Assert.Single(mixer.Voices)); // every tick has ended by the end of its frame
    }

    [Fact]
    public void A_spatial_source_fades_with_distance_and_pans_to_its_side_of_the_listener()
    {
        SoundSource near = null!, aside = null!, far = null!;
        var host = TestKit.Run(s =>
        {
            // The listener looks along +Z, so its right is -X.
            s.Add(new SceneObject("Ear", Vector3.Zero)).Add(new ViewCamera());
            near = s.Add(new SceneObject("Near", new Vector3(0, 0, 3))).Add(new SoundSource { Clip = Sine(), Loop = true, Spatial = true, PlayWhenEnabled = true });
            aside = s.Add(new SceneObject("Aside", new Vector3(-30, 0, 0))).Add(new SoundSource { Clip = Sine(), Loop = true, Spatial = true, PlayWhenEnabled = true });
            far = s.Add(new SceneObject("Far", new Vector3(0, 0, 200))).Add(new SoundSource { Clip = Sine(), Loop = true, Spatial = true, PlayWhenEnabled = true });
        });
        host.Step(2);
        Assert.Equal(1f, near.Voice!.Volume);
        Assert.Equal(0f, near.Voice.Pan, 3);
        Assert.InRange(aside.Voice!.Volume, 0.3f, 0.9f);
        Assert.Equal(0.85f, aside.Voice.Pan, 3);
        Assert.Equal(0f, far.Voice!.Volume);

        aside.Owner.Position = new Vector3(-60, 0, 0);
        host.Step();
        Assert.True(aside.Voice.Volume < 0.4f);
    }
}
