/*
 * Checks the driver's feedback in two settings. The first test drives the real parking scene by
 * keyboard and reads the gear text, the lamps and the recorded horn sound. The others use
 * DriveIntoWall, which builds a small yard with one bus, a wall and a follow camera, runs the bus
 * into the wall at a given speed and returns what the knock produced. Sounds are observed through
 * a RecordingPlatform, which is installed in the world before the scene starts.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Hud;

/// <summary>What the driven bus tells the driver: gear, lamps, horn, and the knock of hitting something.</summary>
[Collection(GameStatics.Name)]
public sealed class DrivingFeedbackTests : IDisposable
{
    private readonly RecordingPlatform _platform = new();

    public void Dispose() => GameConstants.slctdBus = GameConstants.parkingLevel = 0;

    [Fact]
    public void Reversing_shows_R_and_the_reversing_lamps_braking_lights_the_brake_lamps_and_H_sounds_the_horn()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2 });
        _platform.InstallIn(host.World);
        host.Start("ParkingMode");
        host.Step(2);
        var bus = host.World.FindFirst<BusParkingHandler>()!.Owner;
        var lights = bus.Get<BusLights>()!;
        // Roots without the text give null, so the search goes on to the first tree that has it.
        var gear = host.World.SceneRoots.Select(r => r.FindDescendant("Gear Text")).First(o => o is not null)!.Get<TextWidget>()!;
        Assert.Equal("N", gear.Text);
        Assert.False(lights.BrakeLit || lights.ReverseLit);

        host.HoldKey(Key.S); // brake held at a standstill engages reverse, then backs away
        host.StepSeconds(1.5f);
        Assert.Equal("R", gear.Text);
        Assert.True(lights.ReverseLit);
        Assert.False(lights.BrakeLit);
        // Checks the colour of the lamps besides the flag, so state and appearance cannot drift
        // apart.
        Assert.All(lights.ReverseLamps, l => Assert.Equal(lights.ReverseOn, l.Color));

        host.ReleaseKey(Key.S);
        host.HoldKey(Key.W); // in reverse the accelerator brakes
        host.Step(3);
        Assert.True(lights.BrakeLit);
        Assert.All(lights.BrakeLamps, l => Assert.Equal(lights.BrakeOn, l.Color));
        host.StepSeconds(2f); // stopped, then the accelerator takes it out of reverse and away
        Assert.Equal("D", gear.Text);
        Assert.False(lights.ReverseLit);
        Assert.All(lights.ReverseLamps, l => Assert.Equal(lights.ReverseOff, l.Color));
        host.ReleaseKey(Key.W);

        host.HoldKey(Key.H);
        host.Step();
        host.ReleaseKey(Key.H);
        // The key was down for a single frame; ten more without it show that one press gives
        // exactly one horn sound.
        host.Step(10);
        Assert.Equal(1, _platform.Count("sound: Horn"));
    }

    /// <summary>
    /// Speed and whether a knock is expected: 0.3 is only a touch, while 1.5 and above must count.
    /// </summary>
    public static TheoryData<float, bool> Knocks() => new() { { 0.3f, false }, { 1.5f, true }, { 4f, true }, { 9f, true } };

    /// <summary>
    /// Builds a fresh world for each call, so runs at different speeds share no knocks, sounds or
    /// camera shake. Volume and shake are the highest seen, and zero means there was none.
    /// </summary>
    private static (bool Knocked, float Strength, float Volume, float Shake) DriveIntoWall(float speed)
    {
        var platform = new RecordingPlatform();
        DrivableBus bus = null!;
        FollowCamera camera = null!;
        var catalog = new SceneCatalog().Add("Yard", s =>
        {
            bus = BusCatalogue.BuildDrivable(1);
            // With player input off, the speed set in the loop below is what drives the bus.
            bus.Drive.TakesPlayerInput = false;
            s.Add(bus.Root);
            // The wall is 1 deep around z 16, so its near face stands at z 15.5.
            var wall = s.Add(new SceneObject("Wall", new Vector3(0, 1.5f, 16f)));
            wall.Add(new Collider { Size = new Vector3(20f, 3f, 1f) });
            camera = s.Add(new SceneObject("Camera")).Add(new FollowCamera { Target = bus.Drive });
        });
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 });
        platform.InstallIn(host.World);
        host.Start("Yard");
        host.Step();
        var feedback = bus.Root.Get<ImpactFeedback>()!;
        float shake = 0f;
        // Ends at the first knock, when the bus's origin gets to the wall's centre, or after 1200
        // frames, so a run without a knock also finishes.
        for (int frame = 0; frame < 60 * 20 && feedback.Knocks == 0 && bus.Root.Position.Z < 16f; frame++)
        {
            bus.Drive.Speed = speed; // held at the speed asked for, up to the wall
            host.Step();
        }
        // The shake varies from frame to frame, so its peak over the ten frames after the approach
        // is kept.
        for (int frame = 0; frame < 10; frame++)
        {
            host.Step();
            shake = MathF.Max(shake, camera.ShakeOffset);
        }
        // Max throws on an empty sequence; the default of 0 stands for no bump played.
        float volume = platform.Sounds.Where(s => s.Clip == "Bump").Select(s => s.Volume).DefaultIfEmpty(0f).Max();
        return (feedback.Knocks > 0, feedback.LastStrength, volume, shake);
    }

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_knock_plays_the_bump_and_shakes_the_camera_only_when_it_is_more_than_a_touch(float speed, bool knocked)
    {
        var result = DriveIntoWall(speed);
        // Knock, sound and shake must agree: a touch gives none of them, a real hit all three.
        Assert.Equal(knocked, result.Knocked);
        Assert.Equal(knocked, result.Volume > 0f);
        Assert.Equal(knocked, result.Shake > 0f);
    }

    [Fact]
    public void The_harder_the_knock_the_louder_the_bump_and_the_bigger_the_shake()
    {
        var soft = DriveIntoWall(1.5f);
        var medium = DriveIntoWall(4f);
        var hard = DriveIntoWall(9f);
        // Strict comparisons, so two speeds that gave the same strength would fail.
        Assert.True(soft.Strength < medium.Strength && medium.Strength < hard.Strength);
        Assert.True(soft.Volume < medium.Volume && medium.Volume < hard.Volume);
        Assert.True(soft.Shake < medium.Shake && medium.Shake < hard.Shake);
        // At speed 9 the strength is exactly 1, while the two slower hits stay below it.
        Assert.Equal(1f, hard.Strength);
    }
}
