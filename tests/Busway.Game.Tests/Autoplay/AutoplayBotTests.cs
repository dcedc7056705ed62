/*
 * Runs the autoplay bot on a headless world and checks what it finishes, stores and logs. Fresh
 * resets the statics, builds the game's scenes and joins world and bot in a FrameStep; RunUntil
 * then steps frames until a condition holds or a limit is reached. Three tests play the real
 * scenes this way. The last one leaves the bot out and feeds the pedal values from Pedals.For to a
 * single bus, to check how an intent turns into braking and gear changes.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Driving;
using Busway.Game.Menus;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Packages.Ads;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Autoplay;

/// <summary>The bot plays the real scenes from the first one, with nothing but the input it feeds each frame.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoplayBotTests : IDisposable
{
    /// <summary>
    /// Receives the bot's progress lines through the callback given in Fresh. xUnit makes a new
    /// test object per test, so it starts empty each time.
    /// </summary>
    private readonly List<string> _said = [];

    public void Dispose() => MoneyManager.Instance = null;

    private (World World, AutoplayBot Bot, FrameStep Step) Fresh(AutoplayPlan plan)
    {
        // These statics outlive a world, so a bus or level chosen in an earlier test would
        // otherwise carry over into this run.
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var world = new World(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
        var bot = new AutoplayBot(world, plan, _said.Add);
        var step = new FrameStep(world, bot);
        world.Scenes.StartWith(0);
        return (world, bot, step);
    }

    private static void RunUntil(World world, FrameStep step, Func<bool> done, int maxFrames)
    {
        // The condition is checked before each frame, so one that already holds runs no frame. A
        // limit of 60 * 240 allows 240 seconds of game time.
        for (int i = 0; i < maxFrames && !done(); i++) step.Run(1f / 60f);
        // The condition is evaluated once more here, so it must only read state and not change it.
        Assert.True(done(), $"still going after {maxFrames} frames, on {world.Scenes.ActiveName}");
    }

    [Fact]
    public void From_a_fresh_store_it_accepts_consent_closes_the_ads_plays_the_first_level_of_each_mode_and_quits()
    {
        var (world, bot, step) = Fresh(new AutoplayPlan { Levels = 1 });
        // Interstitials from the start, so one covers the first complete panel.
        step.Run(1f / 60f);
        var ads = world.Services.Get<AdService>()!;
        ads.QuietStartSeconds = 0f;

        RunUntil(world, step, () => world.App.QuitRequested, 60 * 240);

        Assert.Equal(["career 1 complete", "parking 1 complete"], _said);
        Assert.True(bot.AllCompleted);
        Assert.All(bot.Results, r => Assert.InRange(r.Seconds, 5, 120));
        Assert.Equal("MainMenu", world.Scenes.ActiveName);
        Assert.Equal(1, world.Store.GetInt(PlayerPrefsHandler.privacyPolicy));
        // One level was completed in each of the two modes, so the reward counts twice on top of
        // 250. A level paid twice or a doubled reward would break the sum.
        Assert.Equal(250 + 2 * Balance.LevelReward, world.Store.GetInt(PlayerPrefsHandler.money));
        // Completing level 1 leaves 2 under the key of its mode; the two modes are stored
        // separately.
        Assert.Equal(2, world.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(2, world.Store.GetInt(LevelSelectionmy.ParkingKey));

        Assert.Contains(ads.Requests, r => r.Kind == AdKind.Interstitial);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autoplay: closing the 'Ad Interstitial' card", StringComparison.Ordinal));
        Assert.False(ads.IsInterstitialShown);
        Assert.DoesNotContain(ads.Requests, r => r.Kind == AdKind.Rewarded);
    }

    [Fact]
    public void It_signals_a_turn_with_a_tap_of_its_key_and_the_turn_puts_the_signal_out()
    {
        var (world, bot, step) = Fresh(new AutoplayPlan { Parking = false, Levels = 2 });
        var signals = new List<(int Level, TurnSignal Signal)>();
        // Hooked up before the first frame so that no session is missed. The signal handler is
        // attached only on Started, where the session's bus is taken as present.
        world.LevelSessions.Opened += session => session.Started += s =>
            s.Bus!.Get<BusIndicators>()!.SignalChanged += i => signals.Add((s.Level, i.Signal));

        RunUntil(world, step, () => bot.Finished, 60 * 400);

        Assert.True(bot.AllCompleted);
        // The first level is a straight run; the second one right turn, signalled before it and out after it.
        Assert.Equal([(1, TurnSignal.Right), (1, TurnSignal.Off)], signals);
    }

    [Fact]
    public void A_button_it_cannot_find_ends_the_run_with_a_line_naming_the_button_and_the_screen()
    {
        var (world, bot, step) = Fresh(new AutoplayPlan { Parking = false, Levels = 1 });
        RunUntil(world, step, () => world.Scenes.ActiveName == "MainMenu", 60 * 30);
        var menu = world.Scenes.Active.RootObjects.Single(o => o.Name == "Main Menu UI").FindDescendant("Play Button")!;
        // The bot looks for the button by name, so renaming it hides it from the bot while it can
        // still be pressed. That is why the new name must turn up in the list of the stuck line.
        menu.Name = "Start Button";

        // 40 seconds of frames leave room for the 30 seconds the bot waits before it gives up.
        RunUntil(world, step, () => bot.Finished, 60 * 40);

        Assert.False(bot.AllCompleted);
        Assert.Empty(_said);
        var line = Assert.Single(world.Log.Lines, l => l.StartsWith("Autoplay: stuck", StringComparison.Ordinal));
        Assert.StartsWith("Autoplay: stuck on screen MainMenu: waited 30 s for the main menu's 'Play Button'; buttons that could be pressed: ", line);
        Assert.True(line.Contains("'Start Button'"), line);
        Assert.False(world.App.QuitRequested);
    }

    [Fact]
    public void Through_the_controls_a_reverse_intent_stops_the_bus_then_backs_it_and_standing_never_engages_reverse()
    {
        BusDriveController bus = null!;
        var world = new World(new SceneCatalog().Add("Yard", scene =>
        {
            var obj = new SceneObject("Bus");
            obj.Add(new PhysicsBody { Mass = 12000f });
            obj.Add(new Collider { Center = new Vector3(0, 1.5f, 2.5f), Size = new Vector3(2.5f, 3f, 11f) });
            bus = obj.Add(new BusDriveController());
            scene.Add(obj);
            scene.Add(DrivingControls.CreateCanvas());
        }));
        var hands = new HandsFeed();
        var step = new FrameStep(world, hands);
        world.Scenes.StartWith(0);

        void Hold(DriveIntent intent, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                // Worked out anew each frame, because Pedals.For takes the bus as well as the
                // intent: one reverse intent has to brake a bus rolling forward and later drive it
                // backwards.
                hands.Controls = Pedals.For(intent, bus);
                step.Run(1f / 60f);
            }
        }

        Hold(DriveIntent.Stop, 2f);
        Assert.False(bus.InReverse);
        Assert.Equal(0f, bus.Speed, 0.01f);

        Hold(new DriveIntent(0f, 1f, 0f), 3f);
        Assert.True(bus.Speed > 3f);
        // The bus is still rolling forward at more than 3 m/s, so the 8 seconds cover both
        // stopping and backing up. Speed is negative when it moves backwards.
        Hold(new DriveIntent(0f, 0.6f, 0f, Reverse: true), 8f);
        Assert.True(bus.InReverse);
        Assert.True(bus.Speed < -1f, $"speed {bus.Speed}");
        // Standing still with the reverse intent kept must hold the gear; only the forward intent
        // after it takes the bus out of reverse.
        Hold(DriveIntent.Stop with { Reverse = true }, 4f);
        Assert.True(bus.InReverse);
        Assert.Equal(0f, bus.Speed, 0.05f);
        Hold(new DriveIntent(0f, 0.6f, 0f), 4f);
        Assert.False(bus.InReverse);
        Assert.True(bus.Speed > 1f);
    }

    /// <summary>The gamepad part of the bot's hands alone.</summary>
    private sealed class HandsFeed : IInputFeed
    {
        /// <summary>
        /// The last values set stay in force, since Feed writes them into the input again on each
        /// call.
        /// </summary>
        public Pedals.Controls Controls;

        public void Feed(InputState input)
        {
            input.SetAxis(DrivingControls.SteerAxis, Controls.Steer);
            input.SetAxis(DrivingControls.ThrottleAxis, Controls.Accelerator);
            input.SetAxis(DrivingControls.BrakeAxis, Controls.Brake);
            input.SetKey(DrivingControls.HandbrakeButtonKey, Controls.Handbrake);
        }
    }
}
