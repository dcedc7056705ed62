namespace Busway.Engine;

/// <summary>
/// Mixes the playing voices into mono samples with a master volume and a pause-all switch.
/// The host's backend pulls <see cref="Render"/>; a silent backend calls <see cref="Advance"/> so clips still end.
/// </summary>
public sealed class AudioMixer
{
    private static readonly Predicate<Voice> Finished = v => !v.IsPlaying;
    private readonly List<Voice> _voices = [];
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

    public void StopAll()
    {
        foreach (var v in _voices) v.IsPlaying = false;
        _voices.Clear();
    }

    /// <summary>Mixes into <paramref name="output"/> (overwritten) at <paramref name="sampleRate"/> and advances the voices.</summary>
    public void Render(Span<float> output, int sampleRate)
    {
        output.Clear();
        for (int vi = 0; vi < _voices.Count; vi++)
        {
            var v = _voices[vi];
            if (!v.IsPlaying || Silenced(v)) continue;
            var data = v.Clip.Samples;
            if (data.Length == 0) { v.IsPlaying = false; continue; }
            double step = v.Clip.SampleRate / (double)sampleRate;
            float gain = v.Volume * _master;
            double pos = v.Position;
            for (int i = 0; i < output.Length; i++)
            {
                if (pos >= data.Length)
                {
                    if (!v.Loop) { v.IsPlaying = false; break; }
                    pos -= data.Length;
                }
                output[i] += data[(int)pos] * gain;
                pos += step;
            }
            v.Position = pos;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        _voices.RemoveAll(Finished);
    }

    /// <summary>Moves the voices on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        foreach (var v in _voices)
        {
            if (!v.IsPlaying || Silenced(v)) continue;
            int len = v.Clip.Samples.Length;
            if (len == 0) { v.IsPlaying = false; continue; }
            v.Position += seconds * v.Clip.SampleRate;
            if (v.Position >= len)
            {
                if (v.Loop) v.Position %= len;
                else v.IsPlaying = false;
            }
        }
        _voices.RemoveAll(Finished);
    }
}
