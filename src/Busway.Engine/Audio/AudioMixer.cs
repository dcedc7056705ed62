namespace Busway.Engine;

/// <summary>
/// Mixes the playing voices, each at its own volume, pitch and pan, into mono or stereo samples with a master volume
/// and a pause-all switch.
/// The host's backend pulls <see cref="Render"/>; a silent backend calls <see cref="Advance"/> so clips still end.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _spare = new();
    private float _master = 1f;

    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every voice that does not ignore the pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Pauses like <see cref="Paused"/> while a full-screen overlay covers the game; kept apart so the
    /// game's own pause switch is left as the game set it.</summary>
    public bool Suspended { get; set; }

    private bool Silenced(Voice v) => (Paused || Suspended) && !v.IgnoresPause;

    public IReadOnlyList<Voice> Voices => _voices;

    public Voice Play(SoundClip clip, float volume = 1f, bool loop = false)
    {
        var v = new Voice(clip, volume, loop);
        _voices.Add(v);
        return v;
    }

    /// <summary>Plays a clip once with nobody keeping hold of it (an effect), on a voice reused from earlier effects
    /// that have ended, so a stream of effects allocates nothing once it has warmed up.</summary>
    public void PlayOnce(SoundClip clip, float volume = 1f)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice(clip, volume, loop: false) { Reusable = true };
        v.Restart(clip, volume);
        _voices.Add(v);
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.IsPlaying = false;
        RemoveFinished();
    }

    // Drops the voices that have ended, keeping the order of the rest; an ended effect's voice is kept for reuse.
    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.IsPlaying) _voices[kept++] = v;
            else if (v.Reusable) _spare.Push(v);
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    /// <summary>Mixes into <paramref name="output"/> (overwritten) at <paramref name="sampleRate"/> and advances the
    /// voices: mono, or with <paramref name="channels"/> 2 interleaved left and right with each voice at its pan.</summary>
    public void Render(Span<float> output, int sampleRate, int channels = 1)
    {
        output.Clear();
        bool stereo = channels == 2;
        int frames = stereo ? output.Length / 2 : output.Length;
        for (int vi = 0; vi < _voices.Count; vi++)
        {
            var v = _voices[vi];
            if (!v.IsPlaying || Silenced(v)) continue;
            var data = v.Clip.Samples;
            if (data.Length == 0) { v.IsPlaying = false; continue; }
            double step = v.Clip.SampleRate * (double)v.Pitch / sampleRate;
            float gain = v.Volume * _master;
            // Equal power across the pan, so a voice moving between the speakers keeps its loudness.
            float angle = (v.Pan + 1f) * MathF.PI / 4f;
            float left = stereo ? gain * MathF.Cos(angle) : gain, right = gain * MathF.Sin(angle);
            double pos = v.Position;
            int last = data.Length - 1;
            for (int i = 0; i < frames; i++)
            {
                if (pos >= data.Length)
                {
                    if (!v.Loop) { v.IsPlaying = false; break; }
                    pos -= data.Length;
                }
                // Between two samples, a straight line: a voice played off its own rate has no steps in it.
                int at = (int)pos;
                float frac = (float)(pos - at);
                float next = at < last ? data[at + 1] : v.Loop ? data[0] : 0f;
                float s = data[at] + (next - data[at]) * frac;
                if (stereo)
                {
                    output[2 * i] += s * left;
                    output[2 * i + 1] += s * right;
                }
                else output[i] += s * left;
                pos += step;
            }
            v.Position = pos;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        RemoveFinished();
    }

    /// <summary>Moves the voices on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        foreach (var v in _voices)
        {
            if (!v.IsPlaying || Silenced(v)) continue;
            int len = v.Clip.Samples.Length;
            if (len == 0) { v.IsPlaying = false; continue; }
            v.Position += seconds * v.Clip.SampleRate * v.Pitch;
            if (v.Position >= len)
            {
                if (v.Loop) v.Position %= len;
                else v.IsPlaying = false;
            }
        }
        RemoveFinished();
    }
}
