using System.Runtime.InteropServices;

namespace Busway.Desktop.Platform;

/// <summary>
/// The Windows build is a GUI program, so a player's start opens no console window beside the game. Started from a
/// terminal, it still writes its lines there: it joins the console of the program that started it, if any.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already redirected (a pipe, a file) needs nothing.
        if (!Console.IsOutputRedirected && AttachConsole(AttachParentProcess))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
