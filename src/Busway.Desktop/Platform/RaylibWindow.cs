/*
 * Passes each call straight to raylib and keeps no state of its own, so every read gives what
 * raylib reports at that moment. The monitor is looked up again on each read, so its size and
 * position follow the window to another screen. The setters act on the window already open.
 */
using Raylib_cs;

namespace Busway.Desktop.Platform;

/// <summary>raylib's window; only the window host makes one, once the window is open.</summary>
internal sealed class RaylibWindow : IWindowSystem
{
    private static int Monitor => Raylib.GetCurrentMonitor();

    public (int Width, int Height) MonitorSize => (Raylib.GetMonitorWidth(Monitor), Raylib.GetMonitorHeight(Monitor));

    public (int X, int Y) MonitorPosition
    {
        get
        {
            var p = Raylib.GetMonitorPosition(Monitor);
            // raylib gives floats; the casts drop any fraction.
            return ((int)p.X, (int)p.Y);
        }
    }

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (int X, int Y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public bool IsBorderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool IsFullScreen => Raylib.IsWindowFullscreen();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimised => Raylib.IsWindowMinimized();

    /// <summary>
    /// Flips whatever state the window is in, so a caller wanting a given one must check
    /// IsBorderless first; the same holds for full screen.
    /// </summary>
    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();
    public void ToggleFullScreen() => Raylib.ToggleFullscreen();
    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);
    public void SetPosition(int x, int y) => Raylib.SetWindowPosition(x, y);

    public void SetVSync(bool on)
    {
        // Only the vsync flag is set or cleared; the window's other flags stay.
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameCap(int fps) => Raylib.SetTargetFPS(fps);

    public void ShowCursor(bool shown)
    {
        if (shown) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
