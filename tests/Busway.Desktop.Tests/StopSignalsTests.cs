using System.Runtime.InteropServices;
using Busway.Engine;

namespace Busway.Desktop.Tests;

public class StopSignalsTests
{
    /// <summary>SIGTERM (a logout, a shutdown) stops the game as QUIT does: the frame loop ends and what the player
    /// did just before, not yet saved, is saved.</summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, true)]
    [InlineData(PosixSignal.SIGINT, true)]
    [InlineData(PosixSignal.SIGHUP, false)]
    public void A_stop_signal_ends_the_run_through_the_normal_quit_and_saves(PosixSignal signal, bool worldFirst)
    {
        string folder = Path.Combine(Path.GetTempPath(), "busway-signal-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder, Seed = 1 });
            using var signals = new StopSignals();
            if (worldFirst) signals.Watch(world);
            world.Store.SetInt("Money", 4500); // a purchase, not yet saved
            var context = new PosixSignalContext(signal);

            signals.OnSignal(context);
            if (!worldFirst) signals.Watch(world); // a signal during start-up reaches the world once it is there

            Assert.True(context.Cancel);
            Assert.False(world.App.QuitRequested); // nothing is done on the signal's own thread
            int frames = 0;
            while (!world.App.QuitRequested && frames < 10)
            {
                world.RunFrame(1f / 60);
                frames++;
            }
            Assert.Equal(1, frames);
            world.Shutdown();
            Assert.Equal(signal.ToString(), signals.Received);
            Assert.Contains($"{signal} received: saving and quitting.", world.Log.Lines);
            Assert.Equal(4500, new World(new SceneCatalog(), new WorldOptions { DataFolder = folder }).Store.GetInt("Money"));

            // A second signal while the first is handled is left to end the process the default way.
            var again = new PosixSignalContext(PosixSignal.SIGTERM);
            signals.OnSignal(again);
            Assert.False(again.Cancel);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
