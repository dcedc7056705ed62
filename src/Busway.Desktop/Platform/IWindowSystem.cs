namespace Busway.Desktop.Platform;

/// <summary>The window calls the display settings make: raylib's in the game, a recording stand-in in the tests.</summary>
internal interface IWindowSystem
{
    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    (int Width, int Height) MonitorSize { get; }

    (int X, int Y) MonitorPosition { get; }

    /// <summary>The window's drawing area in pixels.</summary>
    (int Width, int Height) Size { get; }

    (int X, int Y) Position { get; }

    bool IsBorderless { get; }
    bool IsFullScreen { get; }
    bool IsFocused { get; }
    bool IsMinimised { get; }

    void ToggleBorderless();
    void ToggleFullScreen();
    void SetSize(int width, int height);
    void SetPosition(int x, int y);
    void SetVSync(bool on);

    /// <summary>Frames per second at most; 0 draws as fast as it can.</summary>
    void SetFrameCap(int fps);

    void ShowCursor(bool shown);
}
