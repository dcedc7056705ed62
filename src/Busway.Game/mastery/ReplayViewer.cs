using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Packages.Doors;

namespace Busway.Game.Mastery;

/// <summary>
/// Plays back the run just driven over its result panel: a copy of the bus drives the recording on real time
/// (a career result has stopped the game's clock) at 1x, 2x or 0.5x, with pause, a bar to scrub along the run
/// and a choice of cameras. While it plays, the level's screens, its bus and its ghost are put away; closing
/// brings each back as it was, the panel it was opened from included. It reads the recording only: the store,
/// the level's state and its result stay as they are.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = [1f, 2f, 0.5f];

    public SceneObject? Screen;
    public SceneObject? CameraObject;
    public SliderWidget? Bar;
    public TextWidget? TimeText, SpeedText, CameraText, PauseText;

    /// <summary>How many street cameras stand along the run.</summary>
    public int StreetCameras = 6;

    private RunRecording? _run;
    private SceneObject? _panel;
    private SceneObject? _puppet;
    private DoorTween? _front, _rear;
    private int _cursor, _speed;
    private long _shownTenths = -1;
    private float _orbitYaw, _orbitPitch = 20f;
    private bool _settingBar;
    private Vector3[] _streets = [];
    private readonly List<SceneObject> _putAway = [];
    private readonly List<MeshShape> _busShapes = [];
    private Component? _heldBack;

    public bool IsOpen { get; private set; }
    /// <summary>Where the replay is in the run, in seconds of the level's clock.</summary>
    public float At { get; private set; }
    public float Speed => Speeds[_speed];
    public bool Paused { get; private set; }
    public ReplayCamera Camera { get; private set; }

    /// <summary>The street camera the view is from, while <see cref="Camera"/> is <see cref="ReplayCamera.Street"/>.</summary>
    public int Street { get; private set; }

    /// <summary>The bus as the replay shows it.</summary>
    public SceneObject? Puppet => _puppet;

    /// <summary>Whether there is a run to watch.</summary>
    public bool HasRun => World.FindFirst<RunRecorder>()?.Run is { Count: > 0 };

    protected override void OnCreated()
    {
        Bar?.OnValueChanged.AddListener(Scrub);
        Screen?.Hide();
        CameraObject?.Hide();
    }

    /// <summary>Opens the replay over <paramref name="panel"/>, which comes back when it closes.</summary>
    public void Open(SceneObject? panel)
    {
        if (IsOpen || World.FindFirst<RunRecorder>()?.Run is not { Count: > 0 } run) return;
        _run = run;
        _panel = panel;
        if (_puppet is null)
        {
            (_puppet, _front, _rear) = BusCatalogue.BuildGhost(run.Bus, 1f);
            _puppet.Name = "Replay Bus";
            World.Scenes.Active.Add(_puppet);
        }
        _puppet.Show();
        PutAway();
        PlaceStreetCameras(run);
        IsOpen = true;
        At = 0f;
        _shownTenths = -1;
        _cursor = 0;
        Paused = false;
        Screen?.Show();
        CameraObject?.Show();
        Refresh();
        Pose(snapCamera: true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Screen?.Hide();
        CameraObject?.Hide();
        _puppet?.Hide();
        BringBack();
        _panel?.Show();
    }

    public void TogglePause()
    {
        // At the end, play starts the run again.
        if (Paused && _run is not null && At >= _run.Duration) At = 0f;
        Paused = !Paused;
        Refresh();
    }

    public void NextSpeed()
    {
        _speed = (_speed + 1) % Speeds.Length;
        Refresh();
    }

    public void NextCamera()
    {
        Camera = (ReplayCamera)(((int)Camera + 1) % 3);
        Refresh();
        Pose(snapCamera: true);
    }

    /// <summary>Moves to a share (0 to 1) of the run, as the bar does.</summary>
    public void Seek(float share)
    {
        if (_run is null) return;
        At = Math.Clamp(share, 0f, 1f) * _run.Duration;
        Pose(snapCamera: true);
        Refresh();
    }

    private void Scrub()
    {
        if (_settingBar || Bar is null) return;
        Seek(Bar.Normalized);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || _run is null) return;
        if (!Paused)
        {
            At += World.Clock.RealDelta * Speed;
            if (At >= _run.Duration)
            {
                At = _run.Duration;
                Paused = true;
            }
            Refresh();
        }
        Orbit();
        Pose(snapCamera: false);
    }

    private void Orbit()
    {
        if (Camera != ReplayCamera.Orbit) return;
        float dt = World.Clock.RealDelta;
        var input = World.Input;
        if (input.IsMouseHeld())
        {
            _orbitYaw += input.Axis(InputState.MouseX) * 4f;
            _orbitPitch -= input.Axis(InputState.MouseY) * 2f;
        }
        if (input.IsHeld(Key.Left) || input.IsHeld(Key.A)) _orbitYaw -= 90f * dt;
        if (input.IsHeld(Key.Right) || input.IsHeld(Key.D)) _orbitYaw += 90f * dt;
        if (input.IsHeld(Key.Up) || input.IsHeld(Key.W)) _orbitPitch += 45f * dt;
        if (input.IsHeld(Key.Down) || input.IsHeld(Key.S)) _orbitPitch -= 45f * dt;
        _orbitPitch = Math.Clamp(_orbitPitch, 5f, 80f);
    }

    private void Pose(bool snapCamera)
    {
        if (_run is null || _puppet is null) return;
        var pose = _run.PoseAt(At, ref _cursor);
        _puppet.LocalPosition = pose.Position;
        _puppet.LocalRotation = pose.Rotation;
        _front?.Snap(pose.FrontDoor);
        _rear?.Snap(pose.RearDoor);
        if (CameraObject is null) return;

        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        forward = new Vector3(forward.X, 0f, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var target = pose.Position + new Vector3(0f, 1.6f, 0f) + forward * 4f;
        Vector3 eye;
        switch (Camera)
        {
            case ReplayCamera.Street:
                Street = NearestStreet(pose.Position);
                eye = _streets[Street];
                snapCamera = true;
                break;
            case ReplayCamera.Orbit:
                float yaw = _orbitYaw * MathF.PI / 180f, pitch = _orbitPitch * MathF.PI / 180f;
                var round = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
                eye = target + Vector3.Transform(round, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z))) * 18f;
                snapCamera = true;
                break;
            default:
                eye = pose.Position - forward * 14f + new Vector3(0f, 6f, 0f);
                break;
        }
        if (!snapCamera)
        {
            float k = 1f - MathF.Exp(-6f * World.Clock.RealDelta);
            eye = Vector3.Lerp(CameraObject.Position, eye, k);
        }
        CameraObject.LocalPosition = eye;
        CameraObject.LookAt(target);
    }

    // Beside the run's way at even times along it: ahead of the bus and off to its right, a storey up, so the bus
    // is seen coming and going by.
    private void PlaceStreetCameras(RunRecording run)
    {
        int n = Math.Max(1, StreetCameras);
        if (_streets.Length != n) _streets = new Vector3[n];
        int cursor = 0;
        for (int i = 0; i < n; i++)
        {
            var pose = run.PoseAt(run.Duration * (i + 0.5f) / n, ref cursor);
            var ahead = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
            ahead = new Vector3(ahead.X, 0f, ahead.Z);
            ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            var right = new Vector3(ahead.Z, 0f, -ahead.X);
            _streets[i] = pose.Position + right * 13f + ahead * 10f + new Vector3(0f, 6f, 0f);
        }
    }

    private int NearestStreet(Vector3 at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _streets.Length; i++)
        {
            float d = Vector3.DistanceSquared(_streets[i], at);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    // The level's screens, its bus and its ghost go while the replay plays; only what was showing comes back.
    private void PutAway()
    {
        _putAway.Clear();
        var roots = World.SceneRoots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == Screen?.Parent || !root.Active || root.Get<UiLayer>() is null) continue;
            _putAway.Add(root);
        }
        if (World.FindFirst<GhostRider>()?.Ghost is { Active: true } ghost) _putAway.Add(ghost);
        foreach (var o in _putAway) o.Hide();
        // A parking yard shows its screens whenever its chase camera is on; it waits until the replay is closed.
        if (World.FindFirst<Parking.IntroOverlays>() is { Enabled: true } overlays)
        {
            overlays.Enabled = false;
            _heldBack = overlays;
        }

        _busShapes.Clear();
        if (World.LevelSession?.Bus is { IsDestroyed: false } bus)
        {
            bus.GetAllInChildren(_busShapes);
            _busShapes.RemoveAll(s => !s.Enabled);
            foreach (var s in _busShapes) s.Enabled = false;
        }
    }

    private void BringBack()
    {
        foreach (var o in _putAway)
            if (!o.IsDestroyed) o.Show();
        _putAway.Clear();
        foreach (var s in _busShapes) s.Enabled = true;
        _busShapes.Clear();
        if (_heldBack is { IsAlive: true }) _heldBack.Enabled = true;
        _heldBack = null;
    }

    private void Refresh()
    {
        if (_run is null) return;
        if (Bar is not null)
        {
            _settingBar = true;
            Bar.SetValueQuietly(_run.Duration > 0f ? At / _run.Duration : 0f);
            _settingBar = false;
        }
        // The time line changes ten times a second at most, and is written only then.
        long tenths = (long)(At * 10f);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            SetText(TimeText, $"{LapTime.Format(At)} / {LapTime.Format(_run.Duration)}");
        }
        SetText(SpeedText, Speed switch { 2f => "2x", 0.5f => "0.5x", _ => "1x" });
        SetText(CameraText, Camera switch { ReplayCamera.Street => "STREET", ReplayCamera.Orbit => "ORBIT", _ => "CHASE" });
        SetText(PauseText, Paused ? "PLAY" : "PAUSE");
    }

    private static void SetText(TextWidget? widget, string text)
    {
        if (widget is not null && widget.Text != text) widget.Text = text;
    }
}
