/*
 * Covers the best run's ghost from recording to playback: GhostFile turns a RunRecording into
 * bytes and back, GhostFiles keeps the fastest run per mode and level on disk, and GhostRider
 * drives it beside the player. Curve makes synthetic runs for the file tests, while the bot test
 * records real driving and compares each sample with the bus. Hosts made within one test share its
 * temporary folder, so a second host acts as a later launch of the game. The game keeps its
 * selection and money manager in statics, so tests reset them before building a world.
 */
using System.Buffers.Binary;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Career;
using Busway.Game.Mastery;
using Busway.Game.Menus;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Mastery;

/// <summary>The best run's recording, its file, and the ghost that drives it.</summary>
[Collection(GameStatics.Name)]
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets an empty folder of its own.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("busway-ghost-");

    public void Dispose()
    {
        // The manager is static and would otherwise outlive this test's world.
        MoneyManager.Instance = null;
        _folder.Delete(recursive: true);
    }

    /// <summary>A run along a curve with the doors opening near its end.</summary>
    private static RunRecording Curve(LevelMode mode = LevelMode.Career, int level = 1, int samples = 300, float speed = 1f, Vector3? from = null)
    {
        var run = new RunRecording(mode, level, bus: 2);
        var start = from ?? new Vector3(10, 0, -40);
        for (int i = 0; i < samples; i++)
        {
            // The small offset makes the spacing uneven (0, 0.103, 0.206, 0.3 s), so a file that
            // assumed a fixed sample rate would fail the exact time check.
            float t = i * 0.1f + 0.003f * (i % 3);
            float a = t * 0.2f * speed;
            var p = start + new Vector3(30 * MathF.Sin(a), 0.02f * MathF.Sin(7 * t), 30 * (1 - MathF.Cos(a)));
            var q = Quaternion.CreateFromYawPitchRoll(a, 0.01f * MathF.Sin(t), 0.005f);
            // The front door value is 0 until 25 s and passes 1 at 25.7 s. A 250-sample curve ends
            // at 24.9 s and so keeps its doors shut.
            run.Add(t, p, q, MathF.Max(0, (t - 25) / 0.7f), 0f);
        }
        // The duration depends on the sample count alone: 250 samples last 25 s, 300 last 30 s and
        // 320 last 32 s. The tests choose faster and slower runs this way.
        run.Finish(samples * 0.1f);
        return run;
    }

    /// <summary>
    /// Gives the angle between two rotations. The absolute value is needed because q and -q are the
    /// same rotation, and the clamp keeps rounding just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_file_gives_back_every_sample_within_a_centimetre_and_half_a_degree()
    {
        var run = Curve();
        var bytes = GhostFile.Encode(run);
        var back = GhostFile.Decode(bytes, LevelMode.Career, 1, out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal((run.Count, run.Bus, run.Duration), (back.Count, back.Bus, back.Duration));
        for (int i = 0; i < run.Count; i++)
        {
            // Times must come back exactly, without the tolerance allowed for poses and doors,
            // because the bot test looks up poses by this very float.
            Assert.Equal(run.TimeAt(i), back.TimeAt(i));
            Assert.True(Vector3.Distance(run.PositionAt(i), back.PositionAt(i)) <= 0.01f);
            Assert.True(Degrees(run.RotationAt(i), back.RotationAt(i)) <= 0.5f);
            Assert.Equal(run.FrontDoorAt(i), back.FrontDoorAt(i), 0.005f);
        }
        // A full ten minutes is still a small file.
        Assert.True(GhostFile.MaxBytes < 200 * 1024, $"{GhostFile.MaxBytes} bytes");
    }

    /// <summary>
    /// Each row names a kind of damage and a part of the message it must give. The names must match
    /// the switch cases below, since an unmatched name would leave the file whole and the test
    /// would fail.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "a flipped bit in a sample", "checksum" },
        { "a flipped bit in the header", "checksum" },
        { "a later version", "later version" },
        { "cut short", "checksum" },
        { "another level", "another level" },
        { "not a ghost at all", "not a ghost file" },
        { "empty", "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_foreign_or_future_file_is_refused_with_its_reason(string damage, string reason)
    {
        var bytes = GhostFile.Encode(Curve());
        // The last four bytes hold the checksum of everything before them.
        int body = bytes.Length - 4;
        // Recomputes the checksum after an edit in place, so that the refusal comes from the
        // edited field and not from a mismatch. It relies on the length being unchanged, as body
        // is worked out once.
        void Reseal() => BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body), Crc32Of(bytes.AsSpan(0, body)));
        switch (damage)
        {
            case "a flipped bit in a sample": bytes[20 + 26 * 40 + 5] ^= 0x10; break;
            case "a flipped bit in the header": bytes[16] ^= 0x01; break;
            case "a later version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), GhostFile.Version + 1); Reseal(); break;
            // Cutting 30 bytes removes the stored checksum, so the last four bytes left no longer
            // match the rest.
            case "cut short": bytes = bytes[..(bytes.Length - 30)]; break;
            case "another level": bytes[7] = 5; Reseal(); break;
            case "not a ghost at all": bytes = "{ \"Money\": 5 }"u8.ToArray(); break;
            case "empty": bytes = []; break;
        }

        // Refusal is a null result with a reason, not an exception.
        Assert.Null(GhostFile.Decode(bytes, LevelMode.Career, 1, out var problem));
        Assert.Contains(reason, problem);
    }

    // The checksum as the file keeps it, to forge a file that passes it (a future one, another level's).
    private static uint Crc32Of(ReadOnlySpan<byte> data)
    {
        // Plain bitwise CRC-32: begins with all bits set, takes each byte low bit first through
        // the reflected polynomial, and inverts the result.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Builds a fresh world on the test's folder, with the first bus and first level selected.
    /// Whatever an earlier host saved there is what this one finds.
    /// </summary>
    private HeadlessHost Host(string scene = "LevelSelection")
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        return new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2, DataFolder = _folder.FullName, SavedKeyTypes = SavedKeyTypes.All }).Start(scene);
    }

    [Fact]
    public void A_bad_file_is_ignored_with_one_line_and_the_next_completed_run_takes_its_place_then_only_a_faster_one()
    {
        var host = Host();
        var files = GhostFiles.Of(host.World);
        var path = files.PathFor(LevelMode.Career, 1)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);

        // Asked for twice on purpose: the log must still hold a single line, so the refusal is
        // remembered and not repeated on each call.
        Assert.Null(files.Best(LevelMode.Career, 1));
        Assert.Null(files.Best(LevelMode.Career, 1));
        Assert.Single(host.Log, l => l.StartsWith($"Ghost file {path} ignored: it is not a ghost file", StringComparison.Ordinal));

        var slow = Curve(samples: 300);
        // An unreadable file counts as no best at all, so the 30 s run is accepted and overwrites
        // it.
        Assert.True(files.Offer(slow));
        Assert.Equal(slow.Count, GhostFile.Decode(File.ReadAllBytes(path), LevelMode.Career, 1, out _)!.Count);
        // 32 s is slower than the stored 30 s and is turned down; the 25 s run after it is taken.
        Assert.False(files.Offer(Curve(samples: 320)));
        var fast = Curve(samples: 250);
        Assert.True(files.Offer(fast));
        Assert.Equal((fast.Count, fast.Duration), (files.Best(LevelMode.Career, 1)!.Count, files.Best(LevelMode.Career, 1)!.Duration));
        // No half-written temporary file may stay beside the ghost.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // A later run of the game reads the file again.
        var again = GhostFiles.Of(Host().World).Best(LevelMode.Career, 1);
        Assert.Equal(fast.Count, again!.Count);
    }

    [Fact]
    public void A_link_planted_at_the_ghosts_folder_or_a_ghost_is_left_alone_and_the_run_keeps_its_ghost_in_memory()
    {
        if (OperatingSystem.IsWindows()) return; // links need a privilege there
        var host = Host();
        var files = GhostFiles.Of(host.World);
        var path = files.PathFor(LevelMode.Career, 1)!;
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder.FullName, "elsewhere"));
        string name = Path.GetFileName(path);
        File.WriteAllText(Path.Combine(elsewhere.FullName, name), "the player's own");
        // The link stands where the ghosts folder would be and leads to a file with the ghost's
        // own name, so writing through it would destroy the player's text. It must be made before
        // the folder exists, or creating it would throw.
        Directory.CreateSymbolicLink(Path.GetDirectoryName(path)!, elsewhere.FullName);

        var run = Curve();
        // The offer still succeeds: the run is held in memory although nothing reaches the disk.
        Assert.True(files.Offer(run));
        Assert.Equal((run.Count, run.Duration), (files.Best(LevelMode.Career, 1)!.Count, files.Best(LevelMode.Career, 1)!.Duration));
        // Neither a ghost nor a temporary file may turn up behind the link.
        Assert.Equal([name], elsewhere.GetFiles().Select(f => f.Name));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(elsewhere.FullName, name)));
        Assert.Single(host.Log, l => l.StartsWith($"Ghost file {path} could not be written (its folder is left alone: it is a link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recorded_bot_run_plays_back_where_the_bus_was_at_every_sample_and_its_file_stays_small()
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var world = new World(GameScenes.Catalog(), new WorldOptions { Seed = 3, DataFolder = _folder.FullName, SavedKeyTypes = SavedKeyTypes.All });
        var bot = new AutoplayBot(world, new AutoplayPlan { Levels = 2 }, _ => { });
        var step = new FrameStep(world, bot);
        world.Scenes.StartWith(0);

        // Where each bus really was at each moment of its level's clock, after each frame.
        var truth = new Dictionary<(LevelMode, int), Dictionary<float, (Vector3, Quaternion)>>();
        var runs = new Dictionary<(LevelMode, int), RunRecording>();
        // Gives up after 36,000 frames, ten minutes at 60 a second, if the bot does not finish.
        for (int frame = 0; frame < 60 * 600 && !world.App.QuitRequested; frame++)
        {
            step.Run(1f / 60f);
            if (world.LevelSession is not { Bus: { } bus } session || session.State == LevelState.Ready) continue;
            var key = (session.Mode, session.Level);
            if (!truth.TryGetValue(key, out var poses)) truth[key] = poses = [];
            // Keyed by the exact float of the level clock. If the clock stands still for several
            // frames, the last pose at that time is kept.
            poses[session.TimeTaken] = (bus.Position, bus.Rotation);
            if (world.FindFirst<RunRecorder>()?.Run is { } run) runs[key] = run;
        }
        Assert.True(bot.AllCompleted);
        // Two levels in each of the two modes make four runs.
        Assert.Equal(4, runs.Count);

        foreach (var (key, run) in runs)
        {
            var file = File.ReadAllBytes(GhostFiles.Of(world).PathFor(key.Item1, key.Item2)!);
            var played = GhostFile.Decode(file, key.Item1, key.Item2, out var problem)!;
            Assert.Null(problem);
            Assert.Equal(run.Count, played.Count);
            // Requires more than nine samples a second, so a sparse recording cannot pass merely
            // by being accurate where it has samples.
            Assert.True(run.Count > 10 * run.Duration * 0.9f, $"{key}: {run.Count} samples over {run.Duration} s");
            // PoseAt moves the cursor along as the times rise, so each run needs one of its own
            // starting at 0.
            int cursor = 0;
            for (int i = 0; i < played.Count; i++)
            {
                float t = played.TimeAt(i);
                // A sample time that matches no recorded frame throws here, so this also proves
                // that samples are taken at frame times.
                var (where, facing) = truth[key][t];
                var pose = played.PoseAt(t, ref cursor);
                float off = Vector3.Distance(where, pose.Position), turned = Degrees(facing, pose.Rotation);
                Assert.True(off <= 0.01f && turned <= 0.5f, $"{key} sample {i} at {t} s: {off * 100:0.00} cm and {turned:0.000} degrees off");
            }
        }
    }

    [Fact]
    public void The_ghost_drives_the_best_run_through_the_stop_and_into_the_player_touching_nothing()
    {
        var setup = Host();
        // A best run that sits on the player's spawn for a second, then drives through the level's one stop.
        var spawnHost = Host("GamePlay");
        // This host serves to read where the bus spawns and where the stop stands, so that the run
        // can be built from real positions.
        spawnHost.Step(3);
        var bus = spawnHost.World.LevelSession!.Bus!;
        var stop = FindTagged(spawnHost.World, BusController.StopTag);
        var run = new RunRecording(LevelMode.Career, 0, bus: 0);
        for (int i = 0; i <= 100; i++)
        {
            float f = i / 100f;
            // Stays at 0 for the first second, is halfway at 3 s and reaches the stop at 5 s.
            float along = Math.Clamp((i * 0.1f - 1f) / 4f, 0f, 1f);
            // The front door jumps from shut to open at sample 91, which is 9.1 s.
            run.Add(i * 0.1f, Vector3.Lerp(bus.Position, stop.Position, along), bus.Rotation, f > 0.9f ? 1f : 0f, 0f);
        }
        run.Finish(10f);
        // Must be saved before the next host starts, because that world reads its ghost from the
        // shared folder.
        GhostFiles.Of(setup.World).Offer(run);

        var host = Host("GamePlay");
        host.Step(3);
        var world = host.World;
        var rider = world.FindFirst<GhostRider>()!;
        var ghost = rider.Ghost!;
        Assert.NotNull(ghost.Get<SeeThrough>());
        var colliders = new List<Collider>();
        // Inactive children are included, so a collider that is merely switched off is found as
        // well.
        ghost.GetAllInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);
        Assert.Null(ghost.Get<PhysicsBody>());

        var player = world.LevelSession!.Bus!;
        var start = player.Position;
        Assert.True(Vector3.Distance(ghost.Position, start) < 0.5f, $"ghost {ghost.Position} player {start} first {run.PositionAt(0)} t {world.LevelSession!.TimeTaken}");
        // Six seconds is past the 5 s arrival, so the ghost is waiting at the stop.
        host.StepSeconds(6f);
        // The ghost went through the stop marker; the level did not see it, nor did the bus it sat on.
        Assert.True(Vector3.Distance(ghost.Position, stop.Position) < 0.5f, $"ghost at {ghost.Position}, stop at {stop.Position}");
        Assert.Equal(LevelState.Running, world.LevelSession!.State);
        Assert.True(stop.ActiveInTree);
        // No key is held, so any movement of the player's bus would come from contact with the
        // ghost.
        Assert.True(Vector3.Distance(player.Position, start) < 0.05f);
        Assert.Equal(0, player.Get<Busway.Game.Driving.ImpactFeedback>()!.Knocks);
        // Brings the run to about 9.6 s, after the door opens at 9.1 s and before the end at 10 s.
        host.StepSeconds(3.6f);
        Assert.Equal(1f, ghost.GetInChildren<Packages.Doors.DoorTween>(includeInactive: true)!.Progress);

        // Once its run is over (and a moment after) it leaves the road.
        host.StepSeconds(3f);
        Assert.False(ghost.ActiveInTree);
    }

    [Fact]
    public void With_ghosts_switched_off_none_drives()
    {
        var setup = Host();
        // A ghost for the selected level is really there, so its absence below can only come from
        // the switch.
        GhostFiles.Of(setup.World).Offer(Curve(level: 0));
        GhostFiles.Of(setup.World).Shown = false;

        var host = Host("GamePlay");
        host.Step(5);
        Assert.Null(host.World.FindFirst<GhostRider>()!.Ghost);
        // The fallback passed is 1, so reading 0 proves that the choice was saved and not just
        // missing.
        Assert.Equal(0, host.World.Store.GetInt(PlayerPrefsHandler.ghosts, 1));
    }

    /// <summary>
    /// Finds an object through its collider, so a tagged object without one is not seen. Takes the
    /// first that is active and throws if there is none.
    /// </summary>
    private static SceneObject FindTagged(World world, string tag)
    {
        var all = new List<Collider>();
        world.FindAll(all);
        return all.First(c => c.Owner.Tag == tag && c.Owner.ActiveInTree).Owner;
    }
}
