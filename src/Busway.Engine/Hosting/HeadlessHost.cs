using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Runs the frame loop without a window, with a fixed delta for both game and real time, so a run is
/// deterministic for a seed. Tests, bots and the benchmark drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HashSet<Key> _heldKeys = [];
    private readonly Dictionary<string, float> _heldAxes = new(StringComparer.Ordinal);
    private Vector2? _pointer;
    private bool _pointerDown;

    public HeadlessHost(SceneCatalog catalog, WorldOptions? options = null, float fixedDelta = 1f / 60f)
    {
        World = new World(catalog, options);
        FixedDelta = fixedDelta;
    }

    public World World { get; }
    public float FixedDelta { get; }
    public IReadOnlyList<string> Log => World.Log.Lines;

    /// <summary>Loads the first scene of the build, or the named one, at once.</summary>
    public HeadlessHost Start(string? scene = null)
    {
        if (scene is null) World.Scenes.StartWith(0);
        else World.Scenes.StartWith(scene);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    /// <summary>Steps for a number of seconds of real (= unscaled) time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedDelta - 1e-4f));

    private void StepOnce()
    {
        var input = World.Input;
        input.BeginFeed();
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _heldKeys.Contains(k));
        if (_pointer is { } p) input.SetMouse(p, _pointerDown);
        foreach (var (name, value) in _heldAxes) input.SetAxis(name, value);
        World.RunFrame(FixedDelta);
        World.Audio.Advance(FixedDelta);
    }

    // ---- input feed ----

    public void HoldKey(Key key) => _heldKeys.Add(key);
    public void ReleaseKey(Key key) => _heldKeys.Remove(key);
    public void ReleaseAllKeys() => _heldKeys.Clear();

    /// <summary>Presses a key for one frame and lets it go the next, as a tap does.</summary>
    public void Press(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    /// <summary>Feeds a named axis (such as <see cref="InputState.MouseX"/>) with this value every frame until released;
    /// values set on the input directly would be cleared when the frame's input is fed.</summary>
    public void HoldAxis(string name, float value) => _heldAxes[name] = value;
    public void ReleaseAxis(string name) => _heldAxes.Remove(name);

    public void PointerAt(Vector2 screen) => _pointer = screen;
    public void PointerDown(Vector2 screen) { _pointer = screen; _pointerDown = true; }
    public void PointerUp() => _pointerDown = false;

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Clicks the centre of a widget as the player would.</summary>
    public void Click(Widget widget)
    {
        var layer = widget.Layer ?? throw new InvalidOperationException($"{widget} is not on a layer.");
        Click(widget.Rect.Center * layer.Scale);
    }

    /// <summary>Normal quit: saves the store and closes the log.</summary>
    public void Quit() => World.Shutdown();
}
