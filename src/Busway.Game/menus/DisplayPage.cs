using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The settings' DISPLAY page: window mode, the windowed size (from the monitor's sizes), vsync, frame cap and
/// interface scale, each stepped with its arrows. Every step is stored and applied at once
/// (<see cref="DisplaySettings"/>); the page follows changes made elsewhere, such as F11.
/// </summary>
public sealed class DisplayPage : Component
{
    public TextWidget? ModeText;
    public TextWidget? SizeText;
    public TextWidget? VSyncText;
    public TextWidget? FrameCapText;
    public TextWidget? ScaleText;

    /// <summary>The size row's arrows, pressable only in windowed mode.</summary>
    public List<ButtonWidget> SizeButtons = [];

    public static readonly Rgba ValueColor = new(235, 240, 250);
    public static readonly Rgba UnusedColor = new(120, 128, 146);

    private DisplaySettings? _settings;

    protected override void OnEnabled()
    {
        _settings = DisplaySettings.Of(World);
        _settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_settings is not null) _settings.Changed -= Refresh;
    }

    private DisplaySettings Settings => _settings ??= DisplaySettings.Of(World);

    public void NextMode() => Settings.Mode = Step(Settings.Mode, 1);
    public void PreviousMode() => Settings.Mode = Step(Settings.Mode, -1);
    public void NextSize() => StepSize(1);
    public void PreviousSize() => StepSize(-1);
    public void ToggleVSync() => Settings.VSync = !Settings.VSync;
    public void NextFrameCap() => StepCap(1);
    public void PreviousFrameCap() => StepCap(-1);
    public void NextScale() => Settings.ScalePercent += DisplaySettings.ScaleStep;
    public void PreviousScale() => Settings.ScalePercent -= DisplaySettings.ScaleStep;

    /// <summary>The page's close button.</summary>
    /// <summary>The settings card's button that opens the page.</summary>
    public void Open() => Owner.Show();

    public void Close() => Owner.Hide();

    public void PlayClick() => World.ClipPlayer.PlaySound("ButtonClick");

    /// <summary>The sizes offered: the monitor's, with the window's own size among them when it is none of those.</summary>
    public IReadOnlyList<WindowSize> Sizes() => SizesFor(World.Display.WindowSizes, Settings.Size);

    /// <summary>The monitor's sizes and <paramref name="current"/>, smallest first.</summary>
    public static IReadOnlyList<WindowSize> SizesFor(IReadOnlyList<WindowSize> monitor, WindowSize current)
    {
        var sizes = new List<WindowSize>(monitor);
        if (!sizes.Contains(current)) sizes.Add(current);
        sizes.Sort(static (a, b) =>
        {
            long byArea = (long)a.Width * a.Height - (long)b.Width * b.Height;
            return byArea != 0 ? Math.Sign(byArea) : a.Width.CompareTo(b.Width);
        });
        return sizes;
    }

    private void StepSize(int by)
    {
        if (Settings.Mode != WindowMode.Windowed) return;
        var sizes = Sizes();
        int at = Math.Clamp(IndexOf(sizes, Settings.Size) + by, 0, sizes.Count - 1);
        Settings.Size = sizes[at];
    }

    private void StepCap(int by)
    {
        var caps = DisplaySettings.FrameCaps;
        int at = Array.IndexOf(caps, Settings.FrameCap);
        Settings.FrameCap = caps[(at + by + caps.Length) % caps.Length];
    }

    private static WindowMode Step(WindowMode mode, int by)
    {
        int count = Enum.GetValues<WindowMode>().Length;
        return (WindowMode)(((int)mode + by + count) % count);
    }

    private static int IndexOf(IReadOnlyList<WindowSize> sizes, WindowSize size)
    {
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i] == size) return i;
        return 0;
    }

    public static string Caption(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "BORDERLESS",
        WindowMode.FullScreen => "FULL SCREEN",
        _ => "WINDOWED",
    };

    public static string CapCaption(int cap) => cap > 0 ? $"{cap} FPS" : "UNLIMITED";

    private void Refresh()
    {
        var s = Settings;
        bool windowed = s.Mode == WindowMode.Windowed;
        if (ModeText is not null) ModeText.Text = Caption(s.Mode);
        if (SizeText is not null)
        {
            SizeText.Text = s.Size.ToString();
            SizeText.Color = windowed ? ValueColor : UnusedColor;
        }
        foreach (var b in SizeButtons) b.Pressable = windowed;
        if (VSyncText is not null) VSyncText.Text = s.VSync ? "ON" : "OFF";
        if (FrameCapText is not null) FrameCapText.Text = CapCaption(s.FrameCap);
        if (ScaleText is not null) ScaleText.Text = $"{s.ScalePercent} %";
    }
}
