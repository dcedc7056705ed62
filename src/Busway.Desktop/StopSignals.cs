using System.Runtime.InteropServices;
using Busway.Engine;

namespace Busway.Desktop;

/// <summary>
/// A logout, a shutdown, a process manager or Ctrl+C asks the game to stop (SIGTERM, SIGHUP, SIGINT; on Windows the
/// console's close, logoff and shutdown events arrive as SIGHUP and SIGTERM). The game then stops as when the player
/// quits: the frame loop ends, the store is saved, the status is 0. The signal only posts the quit to the world's
/// thread; the world is never touched from the signal's. A second signal while the first is being handled ends the
/// process the default way, so a game that cannot stop is still stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _finished = new();
    private World? _world;
    private string? _received;
    private int _posted;

    /// <summary>A listener of no signal, for tests that hand it signals by hand.</summary>
    internal StopSignals() { }

    /// <summary>The signal that asked the run to stop ("SIGTERM"), or null.</summary>
    public string? Received => Volatile.Read(ref _received);

    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (PlatformNotSupportedException) { /* that signal then ends the game the default way */ }
        }
        return s;
    }

    /// <summary>The world a signal stops; one that came before it stops it at once.</summary>
    public void Watch(World world)
    {
        Volatile.Write(ref _world, world);
        if (Received is not null) PostStop(world);
    }

    /// <summary>The run has stopped and saved: a handler holding the process for it may let go.</summary>
    public void Finished() => _finished.Set();

    /// <summary>What a signal does (tests hand in one).</summary>
    internal void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, context.Signal.ToString(), null) is not null)
        {
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        if (Volatile.Read(ref _world) is { } world) PostStop(world);
        // Windows ends the process once the handler returns, whatever it says: hold it until the save is done.
        if (OperatingSystem.IsWindows()) _finished.Wait(TimeSpan.FromSeconds(4));
    }

    private void PostStop(World world)
    {
        if (Interlocked.Exchange(ref _posted, 1) != 0) return;
        string signal = Received!;
        world.Post(() =>
        {
            world.Log.Write($"{signal} received: saving and quitting.");
            world.App.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
