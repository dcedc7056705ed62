namespace Busway.Game.Platform;

public enum WindowMode { Windowed, Borderless, FullScreen }

public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>How the game's picture reaches the screen; the frame cap 0 draws as fast as the machine can.</summary>
public readonly record struct DisplayChoice(WindowMode Mode, WindowSize Size, bool VSync, int FrameCap);

/// <summary>
/// The window the game is shown in, as the display settings see it. The window host supplies the real one; a
/// world without a window gets a stand-in that offers the reference size and changes nothing.
/// </summary>
public interface IDisplay
{
    /// <summary>The sizes a windowed window may take on this monitor, smallest first.</summary>
    IReadOnlyList<WindowSize> WindowSizes { get; }

    /// <summary>Takes the choice from the next frame on. Called on the main thread (and once before the window opens).</summary>
    void Apply(DisplayChoice choice);
}
