/*
 * Checks what is heard by running scenes headlessly and reading the results in three ways: voice
 * pitch, volume and pan, one-shot sounds counted by a RecordingPlatform, and samples rendered from
 * the mixer. The bus tests share Yard, which drives one bus by writing its pedals before each host
 * step. The other tests build a street or the whole city and move the vehicles, or the listener's
 * surroundings, around the active camera. Sounds are read after a host step, since a changed input
 * has to pass through the world's update before it shows in a voice.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Sky;
using Busway.Game.Tests.Career;
using Busway.Packages.Audio;

namespace Busway.Game.Tests.Driving;

/// <summary>The bus heard through the mixer: the engine's pitch and loudness follow its revs and load, the brakes,
/// doors and tyres have their say, other vehicles are heard where they are, and the effects volume rules them all.</summary>
public sealed class BusSoundTests
{
    /// <summary>
    /// One bus and one camera in a world of their own, so that sound counts and gear changes start
    /// afresh for each test that creates a Yard.
    /// </summary>
    private sealed class Yard
    {
        public readonly RecordingPlatform Platform = new();
        public readonly HeadlessHost Host;
        public readonly DrivableBus Bus;
        public readonly BusSounds Sounds;

        public Yard()
        {
            // The scene builder fills this in through the lambda, so it can be copied to the Bus
            // field only after the scene has started.
            DrivableBus bus = null!;
            Host = new HeadlessHost(new SceneCatalog().Add("Yard", s =>
            {
                bus = BusCatalogue.BuildDrivable(1);
                // The tests write the pedals themselves, so the bus must not take them from the
                // player's keys.
                bus.Drive.TakesPlayerInput = false;
                s.Add(bus.Root);
                s.Add(new SceneObject("Eye", new Vector3(0, 3, -12))).Add(new ViewCamera());
            }), new WorldOptions { Seed = 1 });
            // Installed before the scene starts, so that sounds from the first step on are counted
            // too.
            Platform.InstallIn(Host.World);
            Host.Start("Yard");
            Host.Step();
            Bus = bus;
            // The sounds sit either on the bus's root or on its audio child, so both places are
            // tried.
            Sounds = bus.Root.Get<BusSounds>() ?? bus.Root.Child("All Audio Sources")!.Get<BusSounds>()!;
        }

        /// <summary>
        /// Holds both pedals for the given time at 60 steps a second, so 2.2 seconds is 132 steps.
        /// The pedals are written again before each step, and the callback runs after it, when the
        /// voices already reflect that step. Steering and handbrake are left as the caller set
        /// them.
        /// </summary>
        public void Pedals(float throttle, float brake, float seconds, Action? each = null)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                Bus.Drive.Throttle = throttle;
                Bus.Drive.BrakeInput = brake;
                Host.Step();
                each?.Invoke();
            }
        }

        /// <summary>A short stretch of what the mixer plays, mono.</summary>
        public float[] Listen()
        {
            // 4410 samples at 44100 a second are a tenth of a second. No host step is taken, so
            // the bus stays as the last step left it.
            var out1 = new float[4410];
            Host.World.Audio.Render(out1, 44100);
            return out1;
        }
    }

    /// <summary>
    /// Counts the upward passes through zero, about one for each cycle of a simple wave, as a rough
    /// measure of pitch: 100 Hz over a tenth of a second gives about 10. Silence gives 0, because a
    /// sample of exactly zero does not count as below it.
    /// </summary>
    private static int Crossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    /// <summary>
    /// Root mean square as a measure of loudness. The array must not be empty, or Average throws.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Select(x => x * x).Average());

    [Fact]
    public void Pulling_away_raises_pitch_and_growl_a_gear_change_drops_the_revs_and_engine_braking_lets_them_fall_quietly()
    {
        var y = new Yard();
        var s = y.Sounds;
        y.Pedals(0f, 0f, 1f);
        // Idle: the note at its own pitch, no growl.
        Assert.Equal(1f, s.Note!.Pitch, 2);
        Assert.Equal(0f, s.Growl!.Volume, 3);
        var idle = y.Listen();

        // Collects one pitch per step over both stretches of full throttle, so the search for
        // drops below sees the whole run through the gears.
        var pitches = new List<float>();
        y.Pedals(1f, 0f, 2.2f, () => pitches.Add(s.Note.Pitch));
        Assert.True(s.Load > 0.8f, $"load {s.Load}");
        Assert.True(s.Growl.Volume > 0.2f, $"growl {s.Growl.Volume}");
        var pulling = y.Listen();
        // Through the mixer: higher, and louder under load.
        Assert.True(Crossings(pulling) > Crossings(idle) * 1.3f, $"{Crossings(pulling)} vs {Crossings(idle)}");
        Assert.True(Rms(pulling) > Rms(idle) * 1.5f, $"{Rms(pulling)} vs {Rms(idle)}");

        y.Pedals(1f, 0f, 10f, () => pitches.Add(s.Note.Pitch));
        Assert.True(s.Shifts >= 2, $"{s.Shifts} changes at {y.Bus.Drive.Speed:0.0} m/s");
        // Each change up is heard as the revs falling away at once.
        int drops = 0;
        // Six steps are a tenth of a second, so a drop counts when the pitch loses over 10 percent
        // in that time, say from 2.0 to below 1.8. One gear change can be counted at several
        // neighbouring steps, so only the presence of drops is checked, not their number.
        for (int i = 6; i < pitches.Count; i++) if (pitches[i] < pitches[i - 6] * 0.9f) drops++;
        Assert.True(drops > 0, "no change heard");
        Assert.True(y.Platform.Count("sound: GearClunk") >= 2);

        // Off the pedal at speed: engine braking, the growl gone, the revs still up and falling with the speed.
        y.Pedals(0f, 0f, 1f);
        float coasting = s.Note.Pitch;
        // Idle is pitch 1, so anything over 1.2 means the wheels are still keeping the revs up.
        Assert.True(coasting > 1.2f, $"pitch {coasting}");
        Assert.True(s.Growl.Volume < 0.02f, $"growl {s.Growl.Volume}");
        y.Pedals(0f, 0.3f, 1.5f);
        Assert.True(s.Note.Pitch < coasting || s.Shifts > 2);
    }

    [Fact]
    public void The_air_brakes_hiss_as_the_pedal_comes_up_at_a_crawl_the_doors_sigh_and_a_slide_scrubs_the_tyres()
    {
        var y = new Yard();
        y.Pedals(1f, 0f, 1f);
        y.Pedals(0f, 1f, 2f);
        // Coming off the brake after the stop is what should sound the hiss, and the exact count
        // also rules out a second one from the braking itself.
        y.Pedals(0f, 0f, 0.2f);
        Assert.Equal(1, y.Platform.Count("sound: AirBrake"));

        y.Bus.FrontDoor.PlayForward();
        y.Host.Step(2);
        Assert.Equal(1, y.Platform.Count("sound: DoorSigh"));
        y.Host.StepSeconds(2f); // one hiss at a time

        y.Bus.Drive.StopEngine(); // held at a stop: the brakes are set with a hiss
        y.Host.Step();
        Assert.Equal(2, y.Platform.Count("sound: AirBrake"));
        y.Bus.Drive.StartEngine();

        Assert.Equal(0f, y.Sounds.Scrub!.Volume);
        y.Bus.Drive.Steering = 1f;
        // Three seconds at full lock build up the speed that the handbrake then turns into a
        // slide.
        y.Pedals(1f, 0f, 3f);
        float most = 0f;
        y.Bus.Drive.HandbrakeInput = 1f;
        // Pedals does not touch the handbrake, so it stays on throughout. The peak is kept because
        // the scrub may have faded again by the end of the second.
        y.Pedals(0f, 0f, 1f, () => most = MathF.Max(most, y.Sounds.Scrub.Volume));
        Assert.True(most > 0.05f, $"scrub {most}");
    }

    [Fact]
    public void The_effects_volume_of_the_settings_turns_every_loop_down()
    {
        var y = new Yard();
        y.Pedals(1f, 0f, 2f);
        float loud = y.Sounds.Note!.Volume + y.Sounds.Growl!.Volume;
        y.Host.World.Settings.SFXVolume = 0.25f;
        y.Host.Step();
        // Throttle stays down during the extra step, so the setting is the main change: loops
        // adding up to 0.8 should now add up to 0.2. Two decimals leave room for the little the
        // engine moves in that step.
        Assert.Equal(loud * 0.25f, y.Sounds.Note.Volume + y.Sounds.Growl.Volume, 2);
        y.Host.World.Settings.SFXVolume = 0f;
        y.Host.Step();
        // Listens to the mixer's output rather than the voices, so any other sound left playing
        // would show up as well.
        Assert.Equal(0f, Rms(y.Listen()), 4);
    }

    [Fact]
    public void Another_vehicle_is_heard_to_its_side_louder_near_and_higher_the_faster_it_goes()
    {
        VehicleSound car = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Street", s =>
        {
            s.Add(new SceneObject("Ear", Vector3.Zero)).Add(new ViewCamera()); // looks along +Z: its right is -X
            car = s.Add(new SceneObject("Car", new Vector3(-20, 0, 10))).Add(new VehicleSound());
        }), new WorldOptions { Seed = 1 });
        host.Start("Street");
        host.Step(2);
        var voice = car.Owner.Get<SoundSource>()!.Voice!;
        Assert.True(voice.Pan > 0.5f, $"pan {voice.Pan}");
        // Taken while the car stands still, as the base for the comparison once it moves.
        float standing = voice.Pitch, near = voice.Volume;
        Assert.True(near > 0f);

        for (int i = 0; i < 120; i++)
        {
            // Only the position is changed, so the speed read below has to come from the movement
            // between steps. Over 120 steps the car covers 24 m, from z 10 to z 34.
            car.Owner.Position += new Vector3(0, 0, 12f / 60f); // 12 m/s along the street
            host.Step();
        }
        Assert.InRange(car.Speed, 11f, 13f);
        Assert.True(voice.Pitch > standing * 1.5f);

        // Now on the left and about 151 m away, which must be beyond hearing.
        car.Owner.Position = new Vector3(20, 0, 150);
        host.Step();
        Assert.True(voice.Pan < 0f);
        Assert.Equal(0f, voice.Volume);
    }

    /// <summary>
    /// A hand-filled list of vehicles, so that the test decides where each one is and which slots
    /// are empty.
    /// </summary>
    private sealed class Crowd : IHeardVehicles
    {
        public readonly List<(bool Alive, Vector3 At, float Speed)> Cars = [];
        public int VehicleCount => Cars.Count;

        /// <summary>
        /// Position and speed are filled in even for an empty slot, so callers must go by the
        /// returned flag. An index outside the list throws.
        /// </summary>
        public bool TryGetVehicle(int index, out Vector3 position, out float speed)
        {
            (bool alive, position, speed) = Cars[index];
            return alive;
        }
    }

    [Fact]
    public void A_crowd_of_cars_is_heard_through_a_few_voices_given_to_the_nearest_each_panned_to_its_side()
    {
        var crowd = new Crowd();
        crowd.Cars.Add((true, new Vector3(-10, 0, 5), 10f));  // to the right (the ear looks along +Z, its right is -X)
        crowd.Cars.Add((true, new Vector3(200, 0, 0), 5f));   // out of hearing
        crowd.Cars.Add((false, new Vector3(1, 0, 1), 0f));    // an empty slot
        crowd.Cars.Add((true, new Vector3(30, 0, 20), 0f));   // to the left, standing
        NearbyEngines engines = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Street", s =>
        {
            s.Add(new SceneObject("Ear", Vector3.Zero)).Add(new ViewCamera());
            // Three voices for the two cars within hearing, about 11 m and 36 m away, so one voice
            // has to stay silent. The empty slot is nearest of all and must not take one.
            engines = s.Add(new SceneObject("Traffic")).Add(new NearbyEngines { Vehicles = crowd, Voices = 3 });
        }), new WorldOptions { Seed = 1 });
        host.Start("Street");
        host.Step(2);
        var v = engines.Playing;
        Assert.Equal(3, v.Count);
        Assert.True(v[0]!.Pan > 0.3f && v[0]!.Volume > 0f, $"nearest: pan {v[0]!.Pan}, volume {v[0]!.Volume}");
        Assert.True(v[1]!.Pan < -0.3f && v[1]!.Volume > 0f && v[1]!.Volume < v[0]!.Volume);
        Assert.True(v[0]!.Pitch > v[1]!.Pitch, "the moving car is not higher");
        Assert.Equal(0f, v[2]!.Volume); // nobody else within hearing

        // Emptying the nearest slot should move the standing car up to the first voice. The list
        // fetched earlier is read again, so it must show the new assignment.
        crowd.Cars[0] = (false, default, 0f);
        host.Step();
        Assert.True(v[0]!.Pan < -0.3f);
        Assert.Equal(0f, v[1]!.Volume);
    }

    [Fact]
    public void Rain_is_heard_while_it_rains_louder_from_the_drivers_seat_over_the_citys_hum()
    {
        Ambience ambience = null!;
        SceneObject eye = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Street", s =>
        {
            ambience = s.Add(Conditions.Sky(TimeOfDay.Night, Weather.Rain, city: true)).Get<Ambience>()!;
            eye = s.Add(new SceneObject("Eye"));
            eye.Add(new ViewCamera());
        }), new WorldOptions { Seed = 1 });
        host.Start("Street");
        host.Step(2);
        Assert.True(ambience.Hum!.Volume > 0f);
        float outside = ambience.RainVoice!.Volume;
        Assert.True(outside > 0f);
        // With a cockpit camera on the eye the listener counts as sitting in the bus, with nothing
        // moved or changed in the weather.
        eye.Add(new Packages.Vehicle.CockpitCamera());
        host.Step();
        Assert.True(ambience.RainVoice.Volume > outside);
        Assert.Equal(ClipNames.Rain, ambience.RainVoice.Clip.Name);
    }

    /// <summary>The city scene reads the level chosen, a run-wide static.</summary>
    [Collection(GameStatics.Name)]
    public sealed class InTheCity
    {
        [Fact]
        public void The_citys_traffic_is_heard_through_the_voices_of_the_cars_nearest_the_listener()
        {
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 8 });
            new RecordingPlatform().InstallIn(host.World);
            host.Start("GamePlay");
            var traffic = host.World.FindFirst<Busway.Game.Traffic.Traffic>()!;
            var engines = host.World.FindFirst<NearbyEngines>()!;
            var heard = Assert.IsType<Busway.Game.Traffic.HeardTraffic>(engines.Vehicles);
            // Held for the whole run, so the bus drives and meets different traffic.
            host.HoldKey(Key.W);
            int heardNear = 0;
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                host.Step();
                // Looks twice a second, which gives 40 checks over the 20 seconds.
                if (frame % 30 != 0) continue;
                var sim = traffic.Sim!;
                int alive = 0;
                // Keeps this value when no car is alive, which then counts as out of hearing and
                // demands silence.
                float nearest = float.MaxValue;
                var ear = host.World.ActiveCamera!.Owner.Position;
                for (int i = 0; i < heard.VehicleCount; i++)
                {
                    if (!heard.TryGetVehicle(i, out var at, out float speed)) continue;
                    alive++;
                    Assert.Equal(sim.Car(i).Speed, speed);
                    nearest = MathF.Min(nearest, Vector3.Distance(at, ear));
                }
                Assert.Equal(sim.AliveCount, alive);
                bool loud = engines.Playing.Any(v => v is { Volume: > 0f });
                // Heard when a car is well within hearing, silent when none is near.
                if (nearest < engines.FarDistance * 0.9f) { Assert.True(loud, $"a car {nearest:0} m away is not heard"); heardNear++; }
                // A nearest car between nine tenths of the far distance and the full distance is
                // not judged, as it may be too faint to call either way.
                if (nearest > engines.FarDistance) Assert.False(loud);
            }
            // Without this the test would pass even if no car ever came close.
            Assert.True(heardNear > 0, "no car came near enough to be heard");
        }
    }
}
