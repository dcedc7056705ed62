using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Audio;

namespace Busway.Game.Driving;

/// <summary>Vehicles that can be heard: each one's place and speed, for a sound that picks the nearest.</summary>
public interface IHeardVehicles
{
    /// <summary>How many slots there are (some may be empty).</summary>
    int VehicleCount { get; }

    /// <summary>Whether slot <paramref name="index"/> holds a vehicle now, and where it is and how fast it goes (m/s).</summary>
    bool TryGetVehicle(int index, out Vector3 position, out float speed);
}

/// <summary>
/// The engines of a crowd of vehicles that have no objects of their own (the traffic's cars), heard where they are:
/// the <see cref="Voices"/> nearest the listener each get an engine note from a small set of voices, panned to their
/// side and fading with distance, pitched by their speed, the rest unheard. Follows the effects volume.
/// </summary>
public sealed class NearbyEngines : Component
{
    public IHeardVehicles? Vehicles;
    public int Voices = 4;
    public float Volume = 0.45f, NearDistance = 8f, FarDistance = 80f;
    public float IdlePitch = 1.2f, PitchPerSpeed = 0.09f;

    private Voice?[] _voices = [];
    private readonly int[] _nearest = new int[8];
    private readonly float[] _distances = new float[8];

    /// <summary>The voices as they play now (for tests).</summary>
    public IReadOnlyList<Voice?> Playing => _voices;

    protected override void OnEnabled()
    {
        int n = Math.Clamp(Voices, 0, _nearest.Length);
        _voices = new Voice?[n];
        if (ClipSynth.Get(ClipNames.EngineIdle) is not { } clip) return;
        for (int i = 0; i < n; i++) _voices[i] = World.Audio.Play(clip, 0f, loop: true);
    }

    protected override void OnDisabled()
    {
        foreach (var v in _voices) v?.Stop();
        _voices = [];
    }

    protected override void OnUpdate()
    {
        var listener = World.ActiveCamera?.Owner;
        int found = Vehicles is { } crowd && listener is not null ? Nearest(crowd, listener.Position) : 0;
        float effects = World.Settings.SFXVolume;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i] is not { } voice) continue;
            if (i >= found || !Vehicles!.TryGetVehicle(_nearest[i], out var at, out float speed))
            {
                voice.Volume = 0f;
                continue;
            }
            var (gain, pan) = SoundSource.Heard(at, listener, NearDistance, FarDistance);
            voice.Volume = effects * Volume * gain * (0.6f + 0.4f * MathF.Min(MathF.Abs(speed) / 10f, 1f));
            voice.Pan = pan;
            voice.Pitch = IdlePitch + PitchPerSpeed * MathF.Min(MathF.Abs(speed), 20f);
        }
    }

    // The nearest vehicles within hearing, nearest first, as many as there are voices.
    private int Nearest(IHeardVehicles crowd, Vector3 ear)
    {
        int n = 0, most = _voices.Length;
        for (int i = 0; i < crowd.VehicleCount; i++)
        {
            if (!crowd.TryGetVehicle(i, out var at, out _)) continue;
            float d = Vector3.Distance(at, ear);
            if (d > FarDistance) continue;
            int slot = n < most ? n++ : most;
            while (slot > 0 && _distances[slot - 1] > d)
            {
                if (slot < most) { _nearest[slot] = _nearest[slot - 1]; _distances[slot] = _distances[slot - 1]; }
                slot--;
            }
            if (slot < most) { _nearest[slot] = i; _distances[slot] = d; }
        }
        return n;
    }

    protected override void ResetAfterClone() => _voices = [];
}
