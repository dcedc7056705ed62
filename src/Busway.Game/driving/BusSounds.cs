using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Audio;
using Busway.Packages.Doors;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>
/// What the driven bus sounds like, on the bus's "All Audio Sources" object (so whatever silences that object
/// silences these): the engine in two layers pitched by its revs, its smooth note always and its growl as loud as the
/// load; an automatic gearbox whose changes are heard as the revs dropping or rising with a clunk; the air brakes'
/// hiss as the pedal comes up at a crawl and as the bus is held at a stop; each door's sigh as it moves; and the
/// tyres scrubbing when the bus slides. The loops' loudness follows the effects volume of the settings. Pulling away,
/// the revs climb with the pedal; cruising, they sit in the top gear; off the pedal, engine braking lets them fall
/// with the speed and the growl goes quiet.
/// </summary>
public sealed class BusSounds : Component
{
    public BusDriveController? Drive;
    public List<DoorTween> Doors = [];

    /// <summary>The engine's revs at idle and at the top of a gear.</summary>
    public float IdleRpm = 650f, MaxRpm = 2100f;

    /// <summary>The gearbox changes up above this share of the revs' range and down below that share.</summary>
    public float ShiftUpShare = 0.84f, ShiftDownShare = 0.3f;

    /// <summary>The bus's speed, m/s, at <see cref="MaxRpm"/> in each forward gear; reverse is the first.</summary>
    public float[] GearTopSpeeds = [5f, 9f, 14.5f, 25f];

    /// <summary>How long a change takes, s: the revs dip and the engine pulls nothing meanwhile.</summary>
    public float ShiftSeconds = 0.3f;

    public float IdleVolume = 0.22f, RevVolume = 0.14f, PullVolume = 0.5f, ScrubVolume = 0.45f;

    /// <summary>Sideways slip, m/s, at which the tyres start to be heard and at which they are at their loudest.</summary>
    public float ScrubFrom = 1.2f, ScrubFull = 4.5f;

    /// <summary>The revs now.</summary>
    public float Rpm { get; private set; }

    /// <summary>0..1: how hard the engine pulls now (0 coasting, off the pedal, or in a change).</summary>
    public float Load { get; private set; }

    /// <summary>The gear engaged, from 1; changes count in <see cref="Shifts"/>.</summary>
    public int Gear { get; private set; } = 1;
    public int Shifts { get; private set; }

    public Voice? Note => _note;
    public Voice? Growl => _growl;
    public Voice? Scrub => _scrub;

    private Voice? _note, _growl, _scrub;
    private float _shiftLeft, _lastBrake, _hissQuiet;
    private bool _wasRunning = true;
    private bool[] _doorMoving = [];

    protected override void OnCreated()
    {
        Drive ??= Owner.GetInParents<BusDriveController>();
        if (Doors.Count == 0 && Owner.Parent is { } bus) bus.GetAllInChildren(Doors, includeInactive: true);
        _doorMoving = new bool[Doors.Count];
    }

    protected override void OnEnabled()
    {
        Rpm = IdleRpm;
        Gear = 1;
        _note = Loop(ClipNames.EngineIdle);
        _growl = Loop(ClipNames.EnginePull);
        _scrub = Loop(ClipNames.TyreScrub);
        _wasRunning = Drive?.EngineRunning ?? true;
        for (int i = 0; i < _doorMoving.Length; i++) _doorMoving[i] = Doors[i].IsPlaying;
    }

    protected override void OnDisabled()
    {
        _note?.Stop();
        _growl?.Stop();
        _scrub?.Stop();
        _note = _growl = _scrub = null;
    }

    private Voice? Loop(string clip) => ClipSynth.Get(clip) is { } c ? World.Audio.Play(c, 0f, loop: true) : null;

    // After the drive controller's update, so the sound follows this frame's pedals and speed.
    protected override void OnAfterUpdate()
    {
        if (Drive is not { IsAlive: true } drive) return;
        float dt = Time.Delta;
        float effects = World.Settings.SFXVolume;
        float speed = MathF.Abs(drive.Speed);
        float throttle = drive.EngineRunning ? Math.Clamp(drive.Throttle, 0f, 1f) : 0f;

        if (dt > 0f) Revs(drive, speed, throttle, dt);
        float pitch = Rpm / IdleRpm;
        float share = Math.Clamp((Rpm - IdleRpm) / (MaxRpm - IdleRpm), 0f, 1f);
        if (_note is not null)
        {
            _note.Pitch = pitch;
            _note.Volume = effects * (IdleVolume + RevVolume * share);
        }
        if (_growl is not null)
        {
            _growl.Pitch = pitch;
            _growl.Volume = effects * PullVolume * Load * (0.6f + 0.4f * share);
        }
        if (_scrub is not null)
        {
            float slip = Slip(drive);
            float loud = Math.Clamp((slip - ScrubFrom) / (ScrubFull - ScrubFrom), 0f, 1f);
            _scrub.Volume = effects * ScrubVolume * loud;
            _scrub.Pitch = 0.9f + 0.04f * MathF.Min(slip, 8f);
        }
        Brakes(drive, speed, dt);
        DoorsMoving();
    }

    private void Revs(BusDriveController drive, float speed, float throttle, float dt)
    {
        int top = GearTopSpeeds.Length;
        if (drive.InReverse) Gear = 1;
        if (!drive.InReverse && _shiftLeft <= 0f)
        {
            // Up near the top of a gear; down low in one, unless the gear below would be near its own top at once.
            float share = speed / GearTopSpeeds[Gear - 1];
            if (share > ShiftUpShare && Gear < top) Change(Gear + 1);
            else if (share < ShiftDownShare && Gear > 1 && speed / GearTopSpeeds[Gear - 2] < ShiftUpShare - 0.15f) Change(Gear - 1);
        }
        float wheelRpm = IdleRpm + (MaxRpm - IdleRpm) * speed / GearTopSpeeds[Gear - 1];

        // At a standstill a blip of the pedal revs the engine freely; on the move the wheels set the revs.
        float want = speed < 0.5f ? IdleRpm + throttle * 0.35f * (MaxRpm - IdleRpm) : MathF.Max(IdleRpm, wheelRpm);
        float load = throttle;
        if (_shiftLeft > 0f)
        {
            _shiftLeft -= dt;
            load = 0f;
        }
        Rpm += (Math.Clamp(want, IdleRpm, MaxRpm) - Rpm) * (1f - MathF.Exp(-9f * dt));
        // The load comes on a little more slowly than it goes off, as a turbo spools.
        Load += (load - Load) * (1f - MathF.Exp((load > Load ? -6f : -12f) * dt));
    }

    private void Change(int gear)
    {
        Gear = gear;
        Shifts++;
        _shiftLeft = ShiftSeconds;
        World.ClipPlayer.PlaySound(ClipNames.GearClunk, 0.35f);
    }

    // The air brakes let out a hiss as the pedal comes up at a crawl, and as the bus is held still at a stop.
    private void Brakes(BusDriveController drive, float speed, float dt)
    {
        _hissQuiet -= dt;
        float brake = drive.EngineRunning ? Math.Clamp(drive.BrakeInput, 0f, 1f) : 0f;
        bool released = _lastBrake > 0.3f && brake < 0.1f && speed < 3f;
        bool held = _wasRunning && !drive.EngineRunning;
        if ((released || held) && _hissQuiet <= 0f)
        {
            World.ClipPlayer.PlaySound(ClipNames.AirBrake, 0.6f);
            _hissQuiet = 1.5f;
        }
        _lastBrake = brake;
        _wasRunning = drive.EngineRunning;
    }

    private void DoorsMoving()
    {
        for (int i = 0; i < Doors.Count && i < _doorMoving.Length; i++)
        {
            bool moving = Doors[i].IsPlaying;
            if (moving && !_doorMoving[i]) World.ClipPlayer.PlaySound(ClipNames.DoorSigh, 0.55f);
            _doorMoving[i] = moving;
        }
    }

    // How fast the bus slides sideways, m/s.
    private static float Slip(BusDriveController drive)
    {
        if (drive.Body is not { } body) return 0f;
        var f = drive.Owner.Forward;
        var right = Vector3.Normalize(Vector3.Cross(new Vector3(f.X, 0f, f.Z), Vector3.UnitY));
        return float.IsFinite(right.X) ? MathF.Abs(Vector3.Dot(body.Velocity, right)) : 0f;
    }

    protected override void ResetAfterClone()
    {
        Drive = null;
        Doors = [];
        _note = _growl = _scrub = null;
        _doorMoving = [];
    }
}
