using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// What the player is doing this frame, fed by the host before each frame: pointer, touches, keys and axes.
/// Positions are screen pixels with the origin at the top-left corner.
/// </summary>
public sealed class InputState
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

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

    // ---- host side ----

    /// <summary>Clears what only lasts one frame (key edges, axes). The host calls this before feeding a frame.</summary>
    public void BeginFeed()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        foreach (var k in _axisKeys) _axes[k] = 0f;
    }

    private readonly List<string> _axisKeys = [];

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        MousePresent = true;
        MousePosition = position;
        SetButton(0, left);
        SetButton(1, right);
        SetButton(2, middle);
    }

    public void ClearMouse()
    {
        MousePresent = false;
        SetButton(0, false);
        SetButton(1, false);
        SetButton(2, false);
    }

    private void SetButton(int b, bool held)
    {
        if (held && !_mouseHeld[b]) _mouseDown[b] = true;
        if (!held && _mouseHeld[b]) _mouseUp[b] = true;
        _mouseHeld[b] = held;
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
}
