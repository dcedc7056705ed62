using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Hud;
using Busway.Game.Scenes;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Driving;

/// <summary>The driven bus's indicators: keys, blink timing, the lamps and arrows, the relay's tick, and the cancel.</summary>
public sealed class IndicatorTests
{
    private sealed class Yard
    {
        public readonly RecordingPlatform Platform = new();
        public readonly HeadlessHost Host;
        public readonly DrivableBus Bus;
        public readonly BusIndicators Indicators;
        public readonly IndicatorArrows Arrows;

        public Yard()
        {
            DrivableBus bus = null!;
            IndicatorArrows arrows = null!;
            Host = new HeadlessHost(new SceneCatalog().Add("Yard", s =>
            {
                bus = BusCatalogue.BuildDrivable(1);
                bus.Drive.TakesPlayerInput = false;
                s.Add(bus.Root);
                var hud = UiKit.Layer(s, "HUD");
                arrows = UiKit.IndicatorArrows(hud, "Arrows", UiKit.Center, Vector2.Zero, new Vector2(110, 76));
                arrows.Bus = bus.Root;
            }), new WorldOptions { Seed = 1 });
            Platform.InstallIn(Host.World);
            Host.Start("Yard");
            Host.Step();
            Bus = bus;
            Arrows = arrows;
            Indicators = bus.Root.Get<BusIndicators>()!;
        }

        public int Ticks => Platform.Count("sound: IndicatorTick");
        public int Tocks => Platform.Count("sound: IndicatorTock");

        /// <summary>Drives at <paramref name="speed"/> with the wheel held at <paramref name="steer"/> for a while.</summary>
        public void Drive(float speed, float steer, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                // A driver's foot: on the pedal below the speed, on the brake above it.
                Bus.Drive.Throttle = Bus.Drive.Speed < speed ? 1f : 0f;
                Bus.Drive.BrakeInput = Bus.Drive.Speed > speed + 0.5f ? 0.4f : 0f;
                Bus.Drive.Steering = steer;
                Host.Step();
            }
        }
    }

    public static TheoryData<Key, TurnSignal, bool, bool> Keys() => new()
    {
        { Key.Q, TurnSignal.Left, true, false },
        { Key.E, TurnSignal.Right, false, true },
        { Key.X, TurnSignal.Hazard, true, true },
        { Key.GamepadLeftBumper, TurnSignal.Left, true, false },
        { Key.GamepadRightBumper, TurnSignal.Right, false, true },
        { Key.GamepadX, TurnSignal.Hazard, true, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_lights_its_side_at_once_blinks_75_times_a_minute_and_the_same_key_puts_it_out(Key key, TurnSignal signal, bool left, bool right)
    {
        var y = new Yard();
        var i = y.Indicators;
        Assert.All(i.LeftLamps.Concat(i.RightLamps), l => Assert.Equal(i.LampOff, l.Color));
        Assert.Equal(2, i.LeftLamps.Count); // front and back on each side
        Assert.Equal(2, i.RightLamps.Count);

        y.Host.HoldKey(key);
        y.Host.Step();
        y.Host.ReleaseKey(key);
        Assert.Equal(signal, i.Signal);
        Assert.True(i.Lit);
        Assert.All(i.LeftLamps, l => Assert.Equal(left ? i.LampOn : i.LampOff, l.Color));
        Assert.All(i.RightLamps, l => Assert.Equal(right ? i.LampOn : i.LampOff, l.Color));
        Assert.Equal(left ? y.Arrows.LitColor : y.Arrows.DarkColor, y.Arrows.Left!.IconColor);
        Assert.Equal(right ? y.Arrows.LitColor : y.Arrows.DarkColor, y.Arrows.Right!.IconColor);
        Assert.Equal(1, y.Ticks);

        // Dark after 0.4 s, lit again after 0.8 s: five flashes in the first four seconds, each with a tick and a tock.
        y.Host.StepSeconds(0.45f);
        Assert.False(i.Lit);
        Assert.All(i.LeftLamps.Concat(i.RightLamps), l => Assert.Equal(i.LampOff, l.Color));
        Assert.Equal(y.Arrows.DarkColor, y.Arrows.Left!.IconColor);
        y.Host.StepSeconds(3.5f);
        Assert.Equal(5, i.Flashes);
        Assert.Equal(5, y.Ticks);
        Assert.Equal(5, y.Tocks);
        Assert.Equal(signal, i.Signal); // standing still, nothing cancels it

        y.Host.Press(key);
        Assert.Equal(TurnSignal.Off, i.Signal);
        Assert.False(i.Lit);
        y.Host.StepSeconds(2f);
        Assert.Equal(5, i.Flashes);
        Assert.All(i.LeftLamps.Concat(i.RightLamps), l => Assert.Equal(i.LampOff, l.Color));
    }

    [Fact]
    public void The_other_way_switches_sides_and_a_paused_game_holds_the_blink_and_ignores_the_keys()
    {
        var y = new Yard();
        y.Host.Press(Key.Q);
        y.Host.Press(Key.E);
        Assert.Equal(TurnSignal.Right, y.Indicators.Signal);

        y.Host.World.Clock.TimeScale = 0f;
        bool lit = y.Indicators.Lit;
        int flashes = y.Indicators.Flashes;
        y.Host.StepSeconds(3f);
        y.Host.Press(Key.X);
        Assert.Equal((TurnSignal.Right, lit, flashes), (y.Indicators.Signal, y.Indicators.Lit, y.Indicators.Flashes));
    }

    public static TheoryData<Key, float, bool> Turns() => new()
    {
        { Key.Q, -1f, true },  // left signalled, turned left: out once the wheels come back
        { Key.E, 1f, true },   // the same to the right
        { Key.Q, 1f, false },  // left signalled but the bus turned right: still on
        { Key.X, -1f, false }, // the hazards never go out by themselves
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_signal_cancels_itself_once_the_bus_has_turned_its_way_and_straightened(Key key, float steer, bool cancels)
    {
        var y = new Yard();
        y.Host.Press(key);
        var signal = y.Indicators.Signal;

        // Full lock at a crawl: the bus swings round a corner; the signal holds while the wheels are turned.
        y.Drive(4f, steer, 4f);
        Assert.Equal(signal, y.Indicators.Signal);
        float heading = MathF.Atan2(y.Bus.Root.Forward.X, y.Bus.Root.Forward.Z) * Rotations.Rad2Deg;
        Assert.True(MathF.Abs(heading) > 45f, $"turned only {heading:0} degrees");
        // Positive yaw is a turn to the left.
        Assert.Equal(steer < 0f, heading > 0f);

        y.Drive(4f, 0f, 1.5f);
        Assert.Equal(cancels ? TurnSignal.Off : signal, y.Indicators.Signal);
        if (cancels) Assert.False(y.Indicators.Lit);
    }

    [Fact]
    public void A_drift_of_a_few_degrees_such_as_pulling_out_of_a_stop_leaves_the_signal_on()
    {
        var y = new Yard();
        y.Host.Press(Key.Q);
        y.Drive(6f, -0.25f, 0.6f);
        y.Drive(6f, 0.25f, 0.6f);
        y.Drive(6f, 0f, 2f);
        Assert.Equal(TurnSignal.Left, y.Indicators.Signal);
    }
}
