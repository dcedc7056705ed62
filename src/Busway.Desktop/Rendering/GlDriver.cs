using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The two OpenGL calls raylib does not wrap, through the function pointers its GL loader filled in when the
/// window opened: which renderer draws, and handing the driver what was drawn so far. Where raylib's build does not
/// show its loader's pointers, the renderer is unknown and a flush does nothing.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    // Renderers that draw on the CPU, as their drivers name themselves.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"];

    /// <summary>The renderer's name as the driver gives it (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"); null if unknown.</summary>
    public static string? Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Function("glad_glGetString");
        if (getString is null) return null;
        var name = getString(GlRenderer);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>Whether the renderer named so rasterises on the CPU (Mesa's llvmpipe and the like).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Array.Exists(SoftwareNames, n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The driver's flush (glFlush), or null where it cannot be reached.</summary>
    public static delegate* unmanaged<void> FlushFunction() => (delegate* unmanaged<void>)Function("glad_glFlush");

    /// <summary>The function a loader pointer named <paramref name="symbol"/> holds; null when raylib does not show it
    /// or the window (which fills it) is not open.</summary>
    private static nint Function(string symbol)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return 0;
        if (!NativeLibrary.TryGetExport(library, symbol, out var pointer)) return 0;
        return *(nint*)pointer;
    }
}
