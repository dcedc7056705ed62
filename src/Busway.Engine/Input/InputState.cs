using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// What the player is doing this frame, fed by the host before each frame: pointer, touches, keys and axes.
/// Positions are screen pixels with the origin at the top-left corner.
/// </summary>
/// <remarks>
/// A host may report a key or mouse button several times a frame, as often as it learns of a change. Each key and
/// button takes at most one press or release per frame: an edge that would be its second this frame waits for the
/// next frame, and so does everything reported after it, so a tap shorter than a frame is held for one frame and
/// a release followed by a press elsewhere (a finger moving from one pedal to the other) is a release here, then a
/// press there. Touches are reported once a frame, each with its own phase.
/// </remarks>
public sealed class InputState
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    // A host that reports far faster than frames run must not build up a lag of more than about half a second:
    // past this, the backlog is taken at once.
    private const int MaxWaiting = 32;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _keyEdged = new bool[(int)Key.Count];
    private readonly bool[] _keyReported = new bool[(int)Key.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly bool[] _mouseReported = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Queue<Edge> _waiting = new();
    private Vector2 _mouseReportedAt;
    private bool _mouseReportedPresent;

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 MousePosition { get; private set; }

    /// <summary>False when the host has no mouse (touch only, or headless without pointer input).</summary>
    public bool MousePresent { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WentDown(Key key) => _down[(int)key];
    public bool WentUp(Key key) => _up[(int)key];

    /// <summary>Takes this frame's press of a key: whoever reads it later in the frame sees no press. The key
    /// still counts as held, so holding it on does not press it again.</summary>
    public void Consume(Key key) => _down[(int)key] = false;

    public bool IsMouseHeld(int button = 0) => (uint)button < 3 && _mouseHeld[button];
    public bool MouseWentDown(int button = 0) => (uint)button < 3 && _mouseDown[button];
    public bool MouseWentUp(int button = 0) => (uint)button < 3 && _mouseUp[button];

    /// <summary>A named axis, 0 when nobody set it this frame. "Mouse X"/"Mouse Y" are the pointer's movement.</summary>
    public float Axis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True when any key, button or touch did something this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down) if (d) return true;
            foreach (var d in _mouseDown) if (d) return true;
            foreach (var t in _touches) if (t.Phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>Presses and releases reported but not yet taken, because their key or button already changed this frame.</summary>
    public int Waiting => _waiting.Count;

    // ---- host side ----

    /// <summary>Clears what only lasts one frame (key edges, axes), then takes what waited from the last frame, in
    /// order, as far as one edge per key and button allows. The host calls this before feeding a frame.</summary>
    public void BeginFeed()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_keyEdged);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        foreach (var k in _axisKeys) _axes[k] = 0f;
        while (_waiting.Count > 0 && CanTake(_waiting.Peek())) Take(_waiting.Dequeue());
    }

    private readonly List<string> _axisKeys = [];

    /// <summary>Reports a key's state; a change from what was last reported is a press or a release.</summary>
    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (_keyReported[i] == held) return;
        _keyReported[i] = held;
        Report(new Edge(EdgeKind.Key, i, held, default));
    }

    /// <summary>Reports where the mouse is and which buttons are down; may be called several times a frame, in the
    /// order things happened (say, a release here, then a press there).</summary>
    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        if (!_mouseReportedPresent || position != _mouseReportedAt)
        {
            _mouseReportedPresent = true;
            _mouseReportedAt = position;
            Report(new Edge(EdgeKind.MouseAt, 0, true, position));
        }
        SetButton(0, left, position);
        SetButton(1, right, position);
        SetButton(2, middle, position);
    }

    public void ClearMouse()
    {
        SetButton(0, false, _mouseReportedAt);
        SetButton(1, false, _mouseReportedAt);
        SetButton(2, false, _mouseReportedAt);
        if (!_mouseReportedPresent) return;
        _mouseReportedPresent = false;
        Report(new Edge(EdgeKind.MouseAt, 0, false, _mouseReportedAt));
    }

    private void SetButton(int b, bool held, Vector2 position)
    {
        if (_mouseReported[b] == held) return;
        _mouseReported[b] = held;
        Report(new Edge(EdgeKind.Button, b, held, position));
    }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
    }

    public void SetAxis(string name, float value)
    {
        if (!_axes.ContainsKey(name)) _axisKeys.Add(name);
        _axes[name] = value;
    }

    private void Report(Edge e)
    {
        if (_waiting.Count == 0 && CanTake(e)) { Take(e); return; }
        _waiting.Enqueue(e);
        if (_waiting.Count <= MaxWaiting) return;
        while (_waiting.Count > 0) Take(_waiting.Dequeue());
    }

    private bool CanTake(Edge e) => e.Kind switch
    {
        EdgeKind.Key => !_keyEdged[e.Index],
        EdgeKind.Button => !_mouseDown[e.Index] && !_mouseUp[e.Index],
        // The pointer stays where a button changed for the rest of the frame, so a release is judged where it was made.
        _ => !ButtonChanged,
    };

    private bool ButtonChanged
    {
        get
        {
            for (int b = 0; b < 3; b++) if (_mouseDown[b] || _mouseUp[b]) return true;
            return false;
        }
    }

    private void Take(Edge e)
    {
        int i = e.Index;
        switch (e.Kind)
        {
            case EdgeKind.Key:
                if (_held[i] == e.Down) return;
                _held[i] = e.Down;
                _keyEdged[i] = true;
                if (e.Down) _down[i] = true; else _up[i] = true;
                break;
            case EdgeKind.MouseAt:
                MousePresent = e.Down;
                MousePosition = e.Position;
                break;
            case EdgeKind.Button:
                if (_mouseHeld[i] == e.Down) return;
                MousePosition = e.Position;
                _mouseHeld[i] = e.Down;
                if (e.Down) _mouseDown[i] = true; else _mouseUp[i] = true;
                break;
        }
    }

    private enum EdgeKind : byte { Key, MouseAt, Button }

    private readonly record struct Edge(EdgeKind Kind, int Index, bool Down, Vector2 Position);
}
