using Busway.Engine;
using Busway.Game.Controls;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Desktop.Platform;

/// <summary>
/// The game's window as its world sees it. The display settings' choices are taken whenever the world makes them
/// (also on the worker that builds the world, before the window is open) and carried out on the main thread at the
/// start of the next frame; each frame the window's focus reaches the world, the cursor hides while the game
/// asks, and where the player has moved or sized the window is noted for the next start.
/// </summary>
internal sealed class DesktopWindow(bool uncapped) : IDisplay
{
    // Sizes a window commonly takes; the monitor's own size is offered besides.
    private static readonly WindowSize[] CommonSizes =
    [
        new(800, 450), new(960, 540), new(1024, 576), new(1024, 768), new(1280, 720), new(1280, 800), new(1280, 1024),
        new(1366, 768), new(1440, 900), new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200),
        new(2560, 1440), new(2560, 1600), new(3840, 2160),
    ];

    // Frames after a change of mode or size in which the window may still be settling: not noted as the player's.
    private const int SettleFrames = 30;

    private IWindowSystem? _window;
    private DisplayChoice? _wanted;
    private DisplayChoice? _applied;
    private int _settling;
    private bool? _cursorShown;

    /// <summary>What the window carries out next; null once it has.</summary>
    public DisplayChoice? Pending => _wanted == _applied ? null : _wanted;

    public IReadOnlyList<WindowSize> WindowSizes
    {
        get
        {
            if (_window is null) return [DisplaySettings.DefaultSize];
            var (mw, mh) = _window.MonitorSize;
            var sizes = new List<WindowSize>();
            foreach (var s in CommonSizes)
                if (s.Width <= mw && s.Height <= mh) sizes.Add(s);
            var monitor = new WindowSize(mw, mh);
            if (mw > 0 && mh > 0 && !sizes.Contains(monitor)) sizes.Add(monitor);
            if (sizes.Count == 0) sizes.Add(DisplaySettings.DefaultSize);
            return sizes;
        }
    }

    public void Apply(DisplayChoice choice) => _wanted = choice;

    /// <summary>The window is open: from now on choices are carried out.</summary>
    public void Attach(IWindowSystem window) => _window = window;

    /// <summary>Once a frame, before the world's step, on the main thread.</summary>
    /// <param name="feedFocus">False while a bot plays: it plays on whatever has the focus.</param>
    public void Frame(World world, bool feedFocus = true)
    {
        if (_window is not { } window) return;
        CarryOut(window, DisplaySettings.Of(world));
        if (feedFocus) world.App.WindowFocused = window.IsFocused && !window.IsMinimised;

        bool cursor = !DeviceInUse.Of(world).CursorHidden;
        if (_cursorShown != cursor)
        {
            _cursorShown = cursor;
            window.ShowCursor(cursor);
        }

        if (_settling > 0)
        {
            _settling--;
            return;
        }
        if (_applied is { Mode: WindowMode.Windowed } && !window.IsBorderless && !window.IsFullScreen && !window.IsMinimised)
        {
            var (x, y) = window.Position;
            var (w, h) = window.Size;
            DisplaySettings.Of(world).RememberWindow(x, y, new WindowSize(w, h));
        }
    }

    private void CarryOut(IWindowSystem window, DisplaySettings settings)
    {
        if (_wanted is not { } want || want == _applied) return;
        var was = _applied;
        _applied = want;
        _settling = SettleFrames;

        if (was is null || was.Value.VSync != want.VSync) window.SetVSync(want.VSync && !uncapped);
        if (was is null || was.Value.FrameCap != want.FrameCap) window.SetFrameCap(uncapped ? 0 : want.FrameCap);

        if (was is null || was.Value.Mode != want.Mode)
        {
            if (window.IsFullScreen) window.ToggleFullScreen();
            if (window.IsBorderless) window.ToggleBorderless();
            switch (want.Mode)
            {
                case WindowMode.Borderless:
                    window.ToggleBorderless();
                    return;
                case WindowMode.FullScreen:
                {
                    // The window's size becomes the screen's mode: the monitor's own, for a sharp picture.
                    var (mw, mh) = window.MonitorSize;
                    if (mw > 0 && mh > 0) window.SetSize(mw, mh);
                    window.ToggleFullScreen();
                    return;
                }
            }
            FitWindow(window, want.Size, was is null ? settings.Position : null);
            return;
        }
        if (want.Mode == WindowMode.Windowed && want.Size != was.Value.Size) FitWindow(window, want.Size, null);
    }

    /// <summary>Sizes the window, no larger than the monitor, and puts it at <paramref name="place"/> when that
    /// is on the monitor, otherwise keeps it where it is unless it would stick out, then centres it.</summary>
    private static void FitWindow(IWindowSystem window, WindowSize size, (int X, int Y)? place)
    {
        var (mw, mh) = window.MonitorSize;
        var (mx, my) = window.MonitorPosition;
        int w = mw > 0 ? Math.Min(size.Width, mw) : size.Width;
        int h = mh > 0 ? Math.Min(size.Height, mh) : size.Height;
        if (window.Size != (w, h)) window.SetSize(w, h);
        if (mw <= 0 || mh <= 0) return;

        bool Fits(int x, int y) => x >= mx && y >= my && x + w <= mx + mw && y + h <= my + mh;
        if (place is { } p && Fits(p.X, p.Y))
        {
            if (window.Position != p) window.SetPosition(p.X, p.Y);
            return;
        }
        var (cx, cy) = window.Position;
        if (!Fits(cx, cy)) window.SetPosition(mx + (mw - w) / 2, my + (mh - h) / 2);
    }
}
