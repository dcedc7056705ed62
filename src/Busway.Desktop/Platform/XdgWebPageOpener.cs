using System.Diagnostics;
using Busway.Engine;

namespace Busway.Desktop.Platform;

/// <summary>
/// Hands an address to the desktop's browser through xdg-open. The address is
/// one argument and no shell is involved, so nothing in it can run as a command.
/// </summary>
internal sealed class XdgWebPageOpener : IWebPageOpener
{
    public void Open(string absoluteUrl)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(absoluteUrl);
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException("xdg-open could not be started");
        // The browser outlives us; only drain its chatter so the pipe never blocks it.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}
