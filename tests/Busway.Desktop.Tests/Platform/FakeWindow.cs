/*
 * Keeps a window's state in plain properties and adds a short text to Calls or Cursor whenever a
 * method acts on it. Tests set the properties directly to play the player or the desktop, which
 * leaves no entry, while DesktopWindow's changes go through the methods and do. Take ends one
 * stretch of calls and starts the next.
 */
using Busway.Desktop.Platform;

namespace Busway.Desktop.Tests.Platform;

/// <summary>A window that behaves as raylib's does for the display settings, and writes down every call.</summary>
internal sealed class FakeWindow : IWindowSystem
{
    public readonly List<string> Calls = [];
    /// <summary>The cursor's calls, apart from the display's.</summary>
    public readonly List<string> Cursor = [];
    public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);
    public (int X, int Y) MonitorPosition { get; set; } = (0, 0);
    public (int Width, int Height) Size { get; set; } = (1280, 720);
    public (int X, int Y) Position { get; set; } = (100, 80);
    public bool IsBorderless { get; private set; }
    public bool IsFullScreen { get; private set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimised { get; set; }

    private (int, int) _beforeBorderless;

    public void ToggleBorderless()
    {
        Calls.Add("borderless");
        IsBorderless = !IsBorderless;
        // The right side is evaluated first, so the old size is saved before the monitor's
        // replaces it.
        if (IsBorderless) (_beforeBorderless, Size) = (Size, MonitorSize);
        else Size = _beforeBorderless;
    }

    /// <summary>
    /// Only the flag flips; Size stays as it was, so the caller has to set it.
    /// </summary>
    public void ToggleFullScreen()
    {
        Calls.Add("fullscreen");
        IsFullScreen = !IsFullScreen;
    }

    public void SetSize(int width, int height)
    {
        Calls.Add($"size {width}x{height}");
        Size = (width, height);
    }

    public void SetPosition(int x, int y)
    {
        Calls.Add($"position {x},{y}");
        Position = (x, y);
    }

    public void SetVSync(bool on) => Calls.Add(on ? "vsync on" : "vsync off");
    public void SetFrameCap(int fps) => Calls.Add($"cap {fps}");
    public void ShowCursor(bool shown) => Cursor.Add(shown ? "shown" : "hidden");

    public List<string> Take()
    {
        // Copied before the clear, or the caller would get an emptied list.
        var calls = Calls.ToList();
        Calls.Clear();
        return calls;
    }
}
