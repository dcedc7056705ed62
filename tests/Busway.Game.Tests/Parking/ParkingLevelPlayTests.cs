/*
 * Runs the real game scenes without a display and drives each pairing of level and bus until a
 * result panel opens. The level's own guide supplies the route, a ParkingDriver turns it into
 * controls, and one set of controls is applied per simulation step. A run passes only if the
 * complete panel opens and the reward is in the store. Level and bus are chosen through static
 * state, so the class belongs to the statics collection, which xUnit does not run in parallel with
 * itself.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;
using Busway.Game.Tests.Autoplay;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>Plays every authored parking level to its end with a scripted driver.</summary>
[Collection(GameStatics.Name)]
public class ParkingLevelPlayTests
{
    /// <summary>
    /// Collects what the bus touched, so a failed run can name the obstacle and where it stood.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Hits = [];
        protected override void OnCollisionContact(Collision c) => Hits.Add($"{c.OtherObject.Name} at {c.OtherObject.Position}");
    }

    /// <summary>
    /// Crosses the levels with the buses, so a new entry in either list is covered without touching
    /// the test.
    /// </summary>
    public static TheoryData<int, int> LevelsAndBuses()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < ParkingLevels.All.Count; level++)
            for (int bus = 0; bus < BusCatalogue.Count; bus++)
                data.Add(level, bus);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndBuses))]
    public void EveryLevel_CanBeParkedByEveryKindOfBus(int level, int bus)
    {
        var platform = new RecordingPlatform();
        try
        {
            GameConstants.parkingLevel = level;
            GameConstants.slctdBus = bus;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
            platform.InstallIn(host.World);
            host.Start("ParkingMode");
            var world = host.World;
            var manager = world.FindFirst<ParkingManager>()!;
            var follow = world.FindFirst<FollowCamera>();

            // Intros first: the bus appears once the sweep is over.
            Assert.True(host.StepUntil(() => world.FindFirst<BusParkingHandler>() is not null, 60 * 15), "the bus never appeared");
            var handler = world.FindFirst<BusParkingHandler>()!;
            var drive = handler.Owner.Get<BusDriveController>()!;
            // Added before the first driven step, so no contact of the drive is missed.
            var contacts = handler.Owner.Add(new ContactLog());
            // The way the level itself shows to its bay.
            var driver = new ParkingDriver(world.FindFirst<ParkingGuide>()!.WorldLegs());

            var complete = manager.CompletePanel!;
            var fail = manager.FailPanel!;
            bool ended = false;
            // Gives up after 60 * 180 = 10,800 steps, so a stuck bus fails the test instead of
            // hanging it.
            for (int frame = 0; frame < 60 * 180 && !ended; frame++)
            {
                // Once the handler has decided the outcome the driver lets go, and stepping
                // continues until the panel opens.
                if (!handler.Decided) drive.Apply(driver.Next(drive));
                host.Step();
                ended = complete.Active || fail.Active;
            }

            var pose = handler.Owner.Position;
            Assert.True(ended, $"level {level} with bus {bus} did not end; bus at {pose}");
            Assert.True(complete.Active, $"level {level} with bus {bus} failed at {pose}: {string.Join("; ", contacts.Hits)}");
            Assert.Equal(250, world.Store.GetInt("Money"));
        }
        finally
        {
            platform.Calls.Clear();
            GameConstants.parkingLevel = 0;
            GameConstants.slctdBus = 0;
        }
    }
}
