using Busway.Engine;

namespace Busway.Packages.Audio;

/// <summary>
/// The built-in clips, synthesised once per process: a crisp click, a calm major menu tune, a driving minor
/// gameplay tune (both loop seamlessly: every note dies out inside the loop), a rising fanfare and a falling one,
/// and four short effects: a checkpoint chime, a blast, a sparkle of stars and the ding of one star earned; and the
/// road's sounds round the bus (<see cref="RoadSounds"/>).
/// </summary>
public static class ClipSynth
{
    private static readonly float[] Soft = [1f, 0.25f, 0.08f];
    private static readonly float[] Bell = [1f, 0.5f, 0.3f, 0.15f, 0.08f];
    private static readonly float[] Reed = [1f, 0f, 0.45f, 0f, 0.25f, 0f, 0.12f];
    private static readonly float[] Brass = [1f, 0.7f, 0.5f, 0.35f, 0.2f, 0.1f];
    private static readonly float[] Pluck = [1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f];

    // Each clip is made on first use; WarmUp makes them all on a worker so the first scene does not stall.
    private static readonly Dictionary<string, Lazy<SoundClip>> Clips = new()
    {
        [ClipNames.ButtonClick] = Make(ClipNames.ButtonClick, Click),
        [ClipNames.MainMenuMusic] = Make(ClipNames.MainMenuMusic, MenuTune),
        [ClipNames.GamePlayMusic] = Make(ClipNames.GamePlayMusic, DrivingTune),
        [ClipNames.LevelComplete] = Make(ClipNames.LevelComplete, RisingJingle),
        [ClipNames.LevelFailed] = Make(ClipNames.LevelFailed, FallingJingle),
        [ClipNames.CheckPoint] = Make(ClipNames.CheckPoint, Chime),
        [ClipNames.Blast] = Make(ClipNames.Blast, Blast),
        [ClipNames.Stars] = Make(ClipNames.Stars, Sparkle),
        [ClipNames.StarEarned] = Make(ClipNames.StarEarned, StarDing),

        [ClipNames.Tick] = Make(ClipNames.Tick, Tick),
        [ClipNames.Horn] = Make(ClipNames.Horn, Horn),
        [ClipNames.Bump] = Make(ClipNames.Bump, Bump),
        [ClipNames.IndicatorTick] = Make(ClipNames.IndicatorTick, () => Relay(1450f, 1f)),
        [ClipNames.IndicatorTock] = Make(ClipNames.IndicatorTock, () => Relay(1100f, 0.7f)),

        [ClipNames.EngineIdle] = Make(ClipNames.EngineIdle, RoadSounds.EngineIdle),
        [ClipNames.EnginePull] = Make(ClipNames.EnginePull, RoadSounds.EnginePull),
        [ClipNames.AirBrake] = Make(ClipNames.AirBrake, RoadSounds.AirBrake),
        [ClipNames.DoorSigh] = Make(ClipNames.DoorSigh, RoadSounds.DoorSigh),
        [ClipNames.GearClunk] = Make(ClipNames.GearClunk, RoadSounds.GearClunk),
        [ClipNames.TyreScrub] = Make(ClipNames.TyreScrub, RoadSounds.TyreScrub),
        [ClipNames.Rain] = Make(ClipNames.Rain, RoadSounds.Rain),
        [ClipNames.CityHum] = Make(ClipNames.CityHum, RoadSounds.CityHum),
    };

    private static int _warming;

    /// <summary>Names of the built-in clips.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    /// <summary>A built-in clip by name (made now if it has not been yet), or null.</summary>
    public static SoundClip? Get(string name) => Clips.TryGetValue(name, out var lazy) ? lazy.Value : null;

    /// <summary>Starts making every built-in clip in the background; safe to call often.</summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 1) return;
        Task.Run(() =>
        {
            foreach (var lazy in Clips.Values) _ = lazy.Value;
        });
    }

    private static Lazy<SoundClip> Make(string name, Func<float[]> synth) =>
        new(() => new SoundClip(name, synth(), SoundClip.DefaultRate), LazyThreadSafetyMode.ExecutionAndPublication);

    private static float[] Click()
    {
        var w = new ToneWriter(0.045f);
        w.Noise(0f, 0.012f, 0.6f, 500f);
        w.Note(0f, 0.004f, 1900f, 0.8f, [1f, 0.3f], attack: 0.0005f, release: 0.03f, decay: 160f);
        w.Note(0f, 0.004f, 190f, 0.5f, [1f], attack: 0.0005f, release: 0.02f, decay: 120f);
        return w.Normalized(0.9f);
    }

    // C - Am - F - G at 96 BPM, four beats a bar: warm pad, walking bass, a gentle pentatonic melody.
    private static float[] MenuTune()
    {
        const float beat = 60f / 96f;
        var w = new ToneWriter(16 * beat);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [48, 45, 41, 43];
        int[] melody = [76, 74, 72, 74, 76, 79, 76, 74,   72, 69, 72, 74, 76, 74, 72, 69,
                        69, 72, 74, 72, 69, 67, 69, 72,   74, 71, 74, 79, 77, 74, 71, 67];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (var n in chords[bar])
                w.Note(t0, 4 * beat - 0.45f, ToneWriter.Midi(n), 0.09f, Soft, attack: 0.35f, release: 0.4f);
            w.Note(t0, 1.6f * beat, ToneWriter.Midi(bass[bar]), 0.28f, Pluck, release: 0.12f, decay: 1.5f);
            w.Note(t0 + 2 * beat, 1.6f * beat, ToneWriter.Midi(bass[bar] + 7), 0.22f, Pluck, release: 0.12f, decay: 1.5f);
        }
        for (int i = 0; i < melody.Length; i++)
        {
            float length = i % 8 == 7 ? 0.3f * beat : 0.42f * beat; // breathe at the end of each bar
            w.Note(i * beat / 2f, length, ToneWriter.Midi(melody[i]), 0.16f, Bell, attack: 0.005f, release: 0.09f, decay: 2.5f);
        }
        return w.Normalized(0.8f);
    }

    // Am - F - C - G at 128 BPM: kick on the beat, hats on the off-beats, pulsing bass and a syncopated reed riff.
    private static float[] DrivingTune()
    {
        const float beat = 60f / 128f;
        var w = new ToneWriter(16 * beat);
        int[] roots = [45, 41, 48, 43];
        int[] riff = [69, -1, 72, 69, -1, 74, 72, -1,   65, -1, 69, 72, -1, 69, 67, -1,
                      72, -1, 76, 72, -1, 74, 72, -1,   71, -1, 74, 71, -1, 67, 71, 74];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat / 2f;
                int note = roots[bar] + (e % 4 == 3 ? 12 : 0);
                w.Note(t, 0.36f * beat, ToneWriter.Midi(note), 0.22f, Pluck, attack: 0.004f, release: 0.05f, decay: 6f);
                if (e % 2 == 0) w.Kick(t, 0.55f);
                else w.Noise(t, 0.06f, 0.12f, 70f);
            }
            w.Noise(t0 + beat, 0.12f, 0.16f, 28f, bright: false);     // snare-ish on 2
            w.Noise(t0 + 3 * beat, 0.12f, 0.16f, 28f, bright: false); // and on 4
        }
        for (int i = 0; i < riff.Length; i++)
            if (riff[i] > 0)
                w.Note(i * beat / 2f, 0.38f * beat, ToneWriter.Midi(riff[i]), 0.13f, Reed, attack: 0.01f, release: 0.06f, decay: 1.2f);
        return w.Normalized(0.8f);
    }

    // Up the major arpeggio and a ringing chord; silence after it so a loop repeats it as a fanfare.
    private static float[] RisingJingle()
    {
        var w = new ToneWriter(3.6f);
        int[] steps = [60, 64, 67, 72, 76];
        for (int i = 0; i < steps.Length; i++)
            w.Note(i * 0.11f, 0.16f, ToneWriter.Midi(steps[i]), 0.3f, Bell, attack: 0.004f, release: 0.12f, decay: 3f);
        foreach (var n in new[] { 72, 76, 79, 84 })
            w.Note(0.6f, 1.1f, ToneWriter.Midi(n), 0.16f, Bell, attack: 0.01f, release: 0.5f, decay: 1.4f);
        w.Note(0.6f, 1.0f, ToneWriter.Midi(48), 0.3f, Soft, attack: 0.01f, release: 0.5f, decay: 1.2f);
        return w.Normalized(0.85f);
    }

    // Four brass steps down by semitones, the last one sagging with a vibrato.
    private static float[] FallingJingle()
    {
        var w = new ToneWriter(3.6f);
        int[] steps = [67, 66, 65];
        for (int i = 0; i < steps.Length; i++)
            w.Note(i * 0.38f, 0.3f, ToneWriter.Midi(steps[i]), 0.3f, Brass, attack: 0.03f, release: 0.08f, decay: 0.8f);
        w.Note(3 * 0.38f, 1.1f, ToneWriter.Midi(64), 0.32f, Brass, attack: 0.03f, release: 0.4f, decay: 0.9f, vibrato: 0.9f);
        w.Note(3 * 0.38f, 1.1f, ToneWriter.Midi(40), 0.22f, Soft, attack: 0.03f, release: 0.4f, decay: 0.9f);
        return w.Normalized(0.85f);
    }

    // A fifth up on a bell, short enough to sit on top of the music.
    private static float[] Chime()
    {
        var w = new ToneWriter(0.7f);
        w.Note(0f, 0.08f, ToneWriter.Midi(88), 0.35f, Bell, attack: 0.002f, release: 0.15f, decay: 6f);
        w.Note(0.09f, 0.2f, ToneWriter.Midi(93), 0.35f, Bell, attack: 0.002f, release: 0.3f, decay: 4f);
        return w.Normalized(0.85f);
    }

    // A dark rumble under a thump, fading over a second.
    private static float[] Blast()
    {
        var w = new ToneWriter(1.2f);
        w.Kick(0f, 1f);
        w.Noise(0f, 1.2f, 0.9f, 4.5f, bright: false);
        w.Noise(0f, 0.08f, 0.5f, 40f);
        return w.Normalized(0.9f);
    }

    // A quick run up the high major chord, each note ringing on.
    private static float[] Sparkle()
    {
        var w = new ToneWriter(1.1f);
        int[] notes = [84, 88, 91, 96, 100];
        for (int i = 0; i < notes.Length; i++)
            w.Note(i * 0.07f, 0.1f, ToneWriter.Midi(notes[i]), 0.22f, Bell, attack: 0.002f, release: 0.4f, decay: 5f);
        return w.Normalized(0.8f);
    }

    // One star lit on a result panel: a bright bell fifth, short enough to follow the next star.
    private static float[] StarDing()
    {
        var w = new ToneWriter(0.5f);
        w.Note(0f, 0.06f, ToneWriter.Midi(91), 0.3f, Bell, attack: 0.002f, release: 0.25f, decay: 7f);
        w.Note(0.05f, 0.12f, ToneWriter.Midi(98), 0.25f, Bell, attack: 0.002f, release: 0.3f, decay: 6f);
        return w.Normalized(0.8f);
    }

    // A dry wooden tick for the last seconds of the clock: short, high and clear over the music.
    private static float[] Tick()
    {
        var w = new ToneWriter(0.08f);
        w.Note(0f, 0.006f, 2600f, 0.7f, [1f, 0.2f], attack: 0.0005f, release: 0.04f, decay: 90f);
        w.Noise(0f, 0.01f, 0.25f, 600f);
        return w.Normalized(0.8f);
    }

    // A city bus's two-tone horn: a major third, reedy, a little under half a second.
    private static float[] Horn()
    {
        var w = new ToneWriter(0.6f);
        foreach (float f in (float[])[349f, 440f])
            w.Note(0f, 0.42f, f, 0.3f, Reed, attack: 0.02f, release: 0.08f, vibrato: 0.15f);
        return w.Normalized(0.85f);
    }

    // A relay's click behind the dashboard: a knock of the armature and a little ring of its spring.
    private static float[] Relay(float ring, float strength)
    {
        var w = new ToneWriter(0.05f);
        w.Noise(0f, 0.006f, 0.5f * strength, 900f, bright: false);
        w.Note(0f, 0.002f, ring, 0.5f * strength, [1f, 0.35f], attack: 0.0003f, release: 0.025f, decay: 200f);
        w.Note(0f, 0.003f, 320f, 0.35f * strength, [1f], attack: 0.0003f, release: 0.012f, decay: 300f);
        return w.Normalized(0.75f * strength);
    }

    // A dull thump with a short rattle: the body knocking into something.
    private static float[] Bump()
    {
        var w = new ToneWriter(0.35f);
        w.Kick(0f, 0.9f);
        w.Note(0f, 0.05f, 70f, 0.5f, [1f, 0.4f], attack: 0.001f, release: 0.12f, decay: 14f);
        w.Noise(0.005f, 0.12f, 0.3f, 30f, bright: false);
        return w.Normalized(0.9f);
    }
}
