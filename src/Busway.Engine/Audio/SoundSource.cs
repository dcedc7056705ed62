namespace Busway.Engine;

/// <summary>A clip player on an object; it falls silent when the object is hidden.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public bool PlayWhenEnabled;

    private Voice? _voice;

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsRunning) return;
        _voice = World.Audio.Play(Clip, Volume, Loop);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected internal override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnUpdate()
    {
        if (_voice is not null) _voice.Volume = Volume;
    }

    protected override void ResetAfterClone() => _voice = null;
}
