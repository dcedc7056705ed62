using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Mastery;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes.Career;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Traffic;

namespace Busway.Bench;

/// <summary>
/// The fixed poses the display part draws: the tenth career level 1.5 s after its start, at the heaviest spot of the
/// road grid (<see cref="CitySweep"/>) and with a ghost bus a lane over, its first stop during the cut-scene, and the
/// tenth parking level, all with the traffic off as the city was before it had any; and the city with its traffic at
/// normal, driving and at the heaviest spot. The city is under the clear noon every level had before levels had their
/// own time and weather, but for the tenth level as it is authored now: at night in rain, from the driver's seat at the
/// heaviest spot (traffic off), at the highest quality and at the lowest (beside the heaviest spot at noon at the lowest).
/// Each sets up a headless world; the caller draws it at the pose's quality.
/// </summary>
internal static class BenchPoses
{
    public const string CityDriving = "city driving", CityDensest = "city densest", CityGhost = "city with ghost", CityStop = "city stop",
        ParkingDriving = "parking driving", TrafficDriving = "city driving, traffic normal", TrafficDensest = "city densest, traffic normal",
        CityNightRainCockpit = "city at night in rain, cockpit", CityDensestLow = "city densest, low",
        CityNightRainCockpitLow = "city at night in rain, cockpit, low";

    /// <summary>The spot the sweep of the road grid found heaviest to draw (the build before this pose was added, 1280x720,
    /// highest quality, its heaviest ten timed again side by side): the north end of the second avenue from the west,
    /// looking south down the whole of it.</summary>
    public static readonly CitySweep.Spot Densest = new(-77.25f, 150.5f, 180f);

    public static readonly string[] All =
    [
        CityDriving, CityDensest, CityGhost, CityStop, ParkingDriving, TrafficDriving, TrafficDensest, CityNightRainCockpit, CityDensestLow,
        CityNightRainCockpitLow,
    ];

    /// <summary>The new pose beside today's heaviest city view, at the highest quality and at the lowest.</summary>
    public static readonly (string Pose, string Against)[] Beside =
        [(CityNightRainCockpit, CityDensest), (CityNightRainCockpitLow, CityDensestLow)];

    /// <summary>The quality level a pose is drawn at: the highest, but for the poses that show the lowest.</summary>
    public static int QualityOf(string pose) => pose is CityDensestLow or CityNightRainCockpitLow ? 0 : 2;

    /// <summary>The poses in the city, drawn at every window size.</summary>
    public static readonly string[] City = [CityDriving, CityDensest];

    /// <summary>A world standing at the pose.</summary>
    public static HeadlessHost SetUp(string pose)
    {
        var host = Stand(pose);
        // The city as every level was drawn before: a clear noon, for the figures to stand beside today's.
        if (pose is not (CityNightRainCockpit or CityNightRainCockpitLow or ParkingDriving)) ClearNoon(host.World);
        return host;
    }

    private static HeadlessHost Stand(string pose)
    {
        switch (pose)
        {
            case CityDriving:
            {
                var host = CareerLevel();
                host.Step(2);
                host.HoldKey(Key.Up);
                host.Step(90);
                return host;
            }
            case CityDensest or CityDensestLow:
            {
                var host = CareerLevel(quality: QualityOf(pose));
                host.Step(2);
                CitySweep.Place(host, Densest);
                return host;
            }
            case CityNightRainCockpit or CityNightRainCockpitLow:
            {
                var host = CareerLevel(quality: QualityOf(pose));
                host.World.Store.SetInt(PlayerPrefsHandler.drivingView, 1);
                host.Step(2);
                CitySweep.Place(host, Densest);
                // A second of rain, so the streaks fill the air round the new place.
                host.Step(60);
                if (host.World.ActiveCamera?.Owner.Get<Busway.Packages.Vehicle.CockpitCamera>() is null)
                    throw new InvalidOperationException("the cockpit view is not the one drawn");
                return host;
            }
            case CityGhost:
            {
                // An earlier run a lane over, a little ahead: the see-through bus in view beside the driven one.
                var host = CareerLevel();
                host.Step(1);
                var spawn = host.World.LevelSession!.Bus!;
                var ahead = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
                var aside = Vector3.Transform(-Vector3.UnitX, spawn.Rotation);
                var ghost = new RunRecording(LevelMode.Career, 9, bus: 0);
                for (int i = 0; i < 600; i++) ghost.Add(i * RunRecording.Interval, spawn.Position + aside * 3.5f + ahead * (6f + i * 0.6f), spawn.Rotation, 0f, 0f);
                ghost.Finish(60f);
                GhostFiles.Of(host.World).Offer(ghost);
                host.World.Scenes.StartWith("GamePlay");
                host.Step(2);
                host.HoldKey(Key.Up);
                host.Step(90);
                if (host.World.FindFirst<GhostRider>()?.Ghost is not { ActiveInTree: true }) throw new InvalidOperationException("no ghost in the city");
                return host;
            }
            case CityStop:
            {
                var host = CareerLevel();
                host.Step(2);
                var manager = host.World.CareerLevel!;
                var bus = manager.AllBuses[manager.actBusInd];
                var marker = manager.AllLevels[9].Child("Segment 0")!.Get<RouteGuide>()!.Marker!;
                // The stop fires with the rear axle on the marker.
                bus.SetPositionAndRotation(new Vector3(marker.Position.X, bus.Position.Y, marker.Position.Z), marker.Rotation);
                host.Step(40);
                return host;
            }
            case TrafficDriving:
            {
                // The city-with-traffic logic situation's level, driven a few seconds from its spawn among its cars.
                GameConstants.slctdLvl = LogicBench.CityLevel;
                var host = LogicBench.NewHost("GamePlay", TrafficDensity.Normal);
                host.Step(2);
                host.HoldKey(Key.Up);
                host.Step(240);
                return host;
            }
            case TrafficDensest:
            {
                // The densest spot of the grid with the streets round it filled with cars at once.
                var host = CareerLevel(TrafficDensity.Normal);
                host.Step(2);
                CitySweep.Place(host, Densest);
                host.World.FindFirst<Traffic>()!.FillAround();
                host.Step(30);
                return host;
            }
            case ParkingDriving:
            {
                GameConstants.slctdLvl = 0;
                GameConstants.parkingLevel = 9;
                var host = LogicBench.NewHost("ParkingMode");
                var manager = host.World.FindFirst<ParkingManager>()!;
                host.StepUntil(() => manager.vehicleCamera is { Owner.ActiveInTree: true } && manager.AllBuses.Any(b => b.ActiveInTree), 60 * 30);
                host.HoldKey(Key.Up);
                host.Step(60);
                GameConstants.parkingLevel = 0;
                return host;
            }
            default:
                throw new InvalidOperationException($"no pose named '{pose}' (poses: {string.Join(", ", All)})");
        }
    }

    private static HeadlessHost CareerLevel(TrafficDensity density = TrafficDensity.Off, int quality = 2)
    {
        GameConstants.slctdLvl = 9;
        var host = LogicBench.NewHost("GamePlay", density);
        host.World.App.QualityLevel = quality;
        return host;
    }

    /// <summary>Lights the scene as a clear noon (the look of every level before each had its own), without rain.</summary>
    public static void ClearNoon(World world)
    {
        if (world.FindFirst<Busway.Game.Sky.RainFall>() is { } rain) rain.Enabled = false;
        if (Atmosphere.Of(world) is not { } sky) return;
        sky.TimeOfDay = TimeOfDay.Noon;
        sky.Weather = Weather.Clear;
        sky.Wetness = 0f;
        sky.StreakCount = 0;
    }
}
