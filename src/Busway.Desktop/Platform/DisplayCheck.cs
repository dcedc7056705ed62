using System.Runtime.InteropServices;

namespace Busway.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux it crashes the process when
/// there is no X display to talk to, long before it could report anything.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can (or the platform needs no display server).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return X11Problem(Environment.GetEnvironmentVariable, CanConnect);
    }

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="canConnect">Whether the X display of that name answers.</param>
    internal static string? X11Problem(Func<string, string?> environment, Func<string, bool> canConnect)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no window can be opened: DISPLAY is not set (no X display); try --headless";
        if (!canConnect(display))
            return $"no window can be opened: the X display \"{display}\" does not answer; try --headless";
        return null;
    }

    private static bool CanConnect(string display)
    {
        // The window library loads the same library itself; without it no window could open either.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            nint connection = open(display);
            if (connection == 0) return false;
            close(connection);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, CharSet = CharSet.Ansi)]
    private delegate nint XOpenDisplay(string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(nint display);
}
