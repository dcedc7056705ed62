using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Audio;

namespace Busway.Game.Driving;

/// <summary>
/// Another vehicle's engine, heard from where it is: on any object that moves about (a car of the traffic), it plays
/// the engine's note from that spot, panned to its side of the screen and fading with distance, its pitch rising with
/// the speed it is seen to move at (worked out from its own movement on the game's clock, so it needs nothing from
/// whatever drives it). Follows the effects volume.
/// </summary>
public sealed class VehicleSound : Component
{
    public float Volume = 0.5f;
    public float NearDistance = 8f, FarDistance = 90f;

    /// <summary>The engine note's pitch at a standstill and how much it rises per m/s.</summary>
    public float IdlePitch = 1.2f, PitchPerSpeed = 0.09f;

    /// <summary>The speed it was last seen to move at, m/s.</summary>
    public float Speed { get; private set; }

    private SoundSource? _source;
    private Vector3 _last;
    private bool _placed;

    protected override void OnCreated()
    {
        _source = Owner.Add(new SoundSource
        {
            Clip = ClipSynth.Get(ClipNames.EngineIdle),
            Loop = true,
            Spatial = true,
            NearDistance = NearDistance,
            FarDistance = FarDistance,
            Volume = 0f,
            PlayWhenEnabled = true,
        });
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnUpdate()
    {
        if (_source is null) return;
        float dt = Time.Delta;
        var at = Owner.Position;
        if (_placed && dt > 0f) Speed += (Vector3.Distance(at, _last) / dt - Speed) * (1f - MathF.Exp(-5f * dt));
        _last = at;
        _placed = true;
        _source.Pitch = IdlePitch + PitchPerSpeed * MathF.Min(Speed, 20f);
        _source.Volume = World.Settings.SFXVolume * Volume * (0.6f + 0.4f * MathF.Min(Speed / 10f, 1f));
    }

    protected override void ResetAfterClone()
    {
        _source = null;
        _placed = false;
    }
}
