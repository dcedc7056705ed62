using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.State;

/// <summary>
/// The player's display settings, kept in the store: window mode, the windowed size and place, vsync, frame cap and
/// interface scale. Every change is stored, saved and applied at once: the interface scale by the world, the rest
/// by the window (<see cref="IDisplay"/>). One per world; the window host applies the saved ones as it opens.
/// </summary>
public sealed class DisplaySettings
{
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public const int DefaultFrameCap = 60;
    public const int MinScalePercent = 90, MaxScalePercent = 150, ScaleStep = 10;
    public static readonly WindowSize DefaultSize = new(1280, 720);
    public static readonly WindowSize SmallestSize = new(320, 180);

    private readonly World _world;

    private DisplaySettings(World world) => _world = world;

    /// <summary>Raised after any setting changed, F11 included, so a page showing them can follow.</summary>
    public event Action? Changed;

    public static DisplaySettings Of(World world) =>
        world.Services.Get<DisplaySettings>() ?? world.Services.Set(new DisplaySettings(world));

    private KeyValueStore Store => _world.Store;

    public WindowMode Mode
    {
        get => ModeFrom(Store.GetInt(PlayerPrefsHandler.windowMode, (int)WindowMode.Windowed), WindowMode.Windowed);
        set => Change(() =>
        {
            Store.SetInt(PlayerPrefsHandler.windowMode, (int)value);
            if (value != WindowMode.Windowed) Store.SetInt(PlayerPrefsHandler.fullScreenMode, (int)value);
        });
    }

    /// <summary>The full-screen kind F11 goes to: the last one chosen, borderless until then.</summary>
    public WindowMode FullScreenMode
    {
        get
        {
            var mode = ModeFrom(Store.GetInt(PlayerPrefsHandler.fullScreenMode, (int)WindowMode.Borderless), WindowMode.Borderless);
            return mode == WindowMode.Windowed ? WindowMode.Borderless : mode;
        }
    }

    /// <summary>The window's size in windowed mode.</summary>
    public WindowSize Size
    {
        get
        {
            int w = Store.GetInt(PlayerPrefsHandler.windowWidth, DefaultSize.Width);
            int h = Store.GetInt(PlayerPrefsHandler.windowHeight, DefaultSize.Height);
            return w is >= 320 and <= 16384 && h is >= 180 and <= 16384 ? new WindowSize(w, h) : DefaultSize;
        }
        set => Change(() => StoreSize(value));
    }

    public bool VSync
    {
        get => Store.GetInt(PlayerPrefsHandler.vSync, 1) != 0;
        set => Change(() => Store.SetInt(PlayerPrefsHandler.vSync, value ? 1 : 0));
    }

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/>; 0 is unlimited.</summary>
    public int FrameCap
    {
        get
        {
            int cap = Store.GetInt(PlayerPrefsHandler.frameCap, DefaultFrameCap);
            return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
        }
        set
        {
            if (Array.IndexOf(FrameCaps, value) < 0) return;
            Change(() => Store.SetInt(PlayerPrefsHandler.frameCap, value));
        }
    }

    /// <summary>The interface scale in percent, 90 to 150 in steps of 10.</summary>
    public int ScalePercent
    {
        get => SnapPercent(Store.GetInt(PlayerPrefsHandler.interfaceScale, 100));
        set => Change(() => Store.SetInt(PlayerPrefsHandler.interfaceScale, SnapPercent(value)));
    }

    /// <summary>Where the window last stood on the desktop, when it has been recorded.</summary>
    public (int X, int Y)? Position =>
        Store.HasKey(PlayerPrefsHandler.windowX) && Store.HasKey(PlayerPrefsHandler.windowY)
            ? (Store.GetInt(PlayerPrefsHandler.windowX), Store.GetInt(PlayerPrefsHandler.windowY))
            : null;

    public DisplayChoice Choice => new(Mode, Size, VSync, FrameCap);

    /// <summary>F11: windowed to the last full-screen kind, any full screen back to windowed.</summary>
    public void ToggleFullScreen() => Mode = Mode == WindowMode.Windowed ? FullScreenMode : WindowMode.Windowed;

    /// <summary>Applies the stored settings without writing anything (the start of a run).</summary>
    public void Apply()
    {
        _world.App.InterfaceScale = ScalePercent / 100f;
        _world.Display.Apply(Choice);
    }

    /// <summary>The window host's note of where the player left the window and how large; applies nothing, as the
    /// window is already there. Saved with the store's next save.</summary>
    public void RememberWindow(int x, int y, WindowSize size)
    {
        if (Position != (x, y))
        {
            Store.SetInt(PlayerPrefsHandler.windowX, x);
            Store.SetInt(PlayerPrefsHandler.windowY, y);
        }
        if (size != Size && size.Width >= SmallestSize.Width && size.Height >= SmallestSize.Height) StoreSize(size);
    }

    private void StoreSize(WindowSize size)
    {
        Store.SetInt(PlayerPrefsHandler.windowWidth, Math.Max(size.Width, SmallestSize.Width));
        Store.SetInt(PlayerPrefsHandler.windowHeight, Math.Max(size.Height, SmallestSize.Height));
    }

    private void Change(Action write)
    {
        write();
        Store.Save();
        Apply();
        Changed?.Invoke();
    }

    private static int SnapPercent(int percent)
    {
        int snapped = (int)MathF.Round(percent / (float)ScaleStep) * ScaleStep;
        return Math.Clamp(snapped, MinScalePercent, MaxScalePercent);
    }

    private static WindowMode ModeFrom(int stored, WindowMode fallback) =>
        Enum.IsDefined((WindowMode)stored) ? (WindowMode)stored : fallback;
}
