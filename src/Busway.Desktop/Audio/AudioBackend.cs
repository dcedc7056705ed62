using Busway.Engine;

namespace Busway.Desktop.Audio;

/// <summary>
/// Plays the engine's mixer through the sound device, or, without one, keeps
/// the mixer's clips moving in silence so anything waiting for a clip to end
/// still sees it end.
/// </summary>
internal sealed class AudioBackend : ISoundOutput, IDisposable
{
    private readonly AudioMixer _mixer;
    private readonly AudioOutput _output = new();
    private readonly Action<Span<float>> _render;

    public AudioBackend(AudioMixer mixer, GameLog log)
    {
        _mixer = mixer;
        _render = buffer => _mixer.Render(buffer, AudioOutput.SampleRate);
        string? silentReason = _output.Open();
        if (silentReason is not null) log.Write(silentReason);
    }

    public bool IsSilent => !_output.IsAvailable;

    /// <summary>Called once per frame with the frame's real time.</summary>
    public void Advance(float realDelta)
    {
        if (_output.IsAvailable) _output.Pump(_render);
        else _mixer.Advance(realDelta);
    }

    public void Dispose() => _output.Dispose();
}
