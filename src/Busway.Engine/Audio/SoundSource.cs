using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A clip player on an object; it falls silent when the object is hidden. A spatial source is heard from where it is:
/// full between the listener (the camera drawn) and <see cref="NearDistance"/>, fading out by
/// <see cref="FarDistance"/>, and panned to the side of the screen it is on.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public bool PlayWhenEnabled;

    /// <summary>Playback speed of the clip (see <see cref="Voice.Pitch"/>); may change while it plays.</summary>
    public float Pitch = 1f;

    public bool Spatial;
    public float NearDistance = 6f;
    public float FarDistance = 120f;

    private Voice? _voice;

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>The voice playing, or null.</summary>
    public Voice? Voice => _voice;

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsRunning) return;
        _voice = World.Audio.Play(Clip, 0f, Loop);
        Apply(_voice);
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
        if (_voice is not null) Apply(_voice);
    }

    private void Apply(Voice voice)
    {
        voice.Pitch = Pitch;
        if (!Spatial)
        {
            voice.Volume = Volume;
            voice.Pan = 0f;
            return;
        }
        var (gain, pan) = Heard(Owner.Position, World.ActiveCamera?.Owner, NearDistance, FarDistance);
        voice.Volume = Volume * gain;
        voice.Pan = pan;
    }

    /// <summary>How loud (0..1) and where (-1 left .. 1 right) a sound at <paramref name="at"/> is heard by
    /// <paramref name="listener"/>; without a listener, full and centred.</summary>
    public static (float Gain, float Pan) Heard(Vector3 at, SceneObject? listener, float near, float far)
    {
        if (listener is null) return (1f, 0f);
        var to = at - listener.Position;
        float d = to.Length();
        if (d <= near || far <= near) return (1f, d > 1e-3f ? Side(to / d, listener) * MathF.Min(1f, d / near) : 0f);
        // A square fade: quick at first, as sound falls off with distance, and nothing at all past the far distance.
        float left = Math.Clamp(1f - (d - near) / (far - near), 0f, 1f);
        return (left * left, Side(to / d, listener));
    }

    // Never hard over to one speaker: a sound beside the listener is still faintly heard in the other ear.
    private static float Side(Vector3 direction, SceneObject listener) => 0.85f * Vector3.Dot(direction, listener.Right);

    protected override void ResetAfterClone() => _voice = null;
}
