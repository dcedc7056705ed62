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
    private readonly GameLog _log;
    private readonly AudioOutput _output = new();
    private readonly Action<Span<float>> _render;
    // Opening the device can take a while (a sound server to reach, a driver that gives up), and the first frames
    // need no sound: it opens on a worker, and the mixer runs silent until it is open.
    private readonly Task<string?> _opening;
    private bool _opened;

    /// <param name="quiet">While true the mixer plays on unheard (the player is in another window).</param>
    public AudioBackend(AudioMixer mixer, GameLog log, Func<bool>? quiet = null)
    {
        _mixer = mixer;
        _log = log;
        _render = buffer =>
        {
            _mixer.Render(buffer, AudioOutput.SampleRate, AudioOutput.Channels);
            if (quiet?.Invoke() == true) buffer.Clear();
        };
        _opening = Task.Run(_output.Open);
    }

    public bool IsSilent => !_opened || !_output.IsAvailable;

    /// <summary>Called once per frame with the frame's real time.</summary>
    public void Advance(float realDelta)
    {
        if (!_opened && _opening.IsCompleted) TakeOpened();
        if (_opened && _output.IsAvailable) _output.Pump(_render);
        else _mixer.Advance(realDelta);
    }

    private void TakeOpened()
    {
        _opened = true;
        string? silentReason = _opening.IsCompletedSuccessfully ? _opening.Result
            : $"Audio: the sound device could not be opened ({_opening.Exception?.InnerException?.Message}), running without sound";
        if (silentReason is not null) _log.Write(silentReason);
    }

    public void Dispose()
    {
        try { _opening.Wait(); }
        catch (AggregateException) { }
        _output.Dispose();
    }
}
