using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// Keeps the sound libraries quiet while the device is opened. On a machine without a sound device raylib
/// warns and the ALSA library prints a screenful of lines of its own to stderr; the game says it once, in
/// its own log, so the console stays readable. Outside the opening both libraries speak as usual.
/// </summary>
internal static unsafe class SoundLibraryChatter
{
    public static void Hush(Action open)
    {
        nint alsa = 0;
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint export))
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (setHandler != null) setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try { open(); }
        finally
        {
            // Null puts back ALSA's own printer.
            if (setHandler != null) setHandler(0);
            Raylib.SetTraceLogLevel(WindowHost.NativeLogLevel);
            if (alsa != 0) NativeLibrary.Free(alsa);
        }
    }

    // ALSA's handler also takes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
