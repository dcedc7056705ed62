/*
 * Plays each row of a table of ad requests in the game's own scenes and compares the recorded
 * requests with the row. A row names a scene, an optional setup, the moment under test and the
 * expected requests, and may add a context text, a final state and a reward. The test starts the
 * scene, runs the setup, clears the recording, runs the moment and compares; for a reward it also
 * reads the state before and after GrantRewards. Rig wraps the host with lookups by object name,
 * and the small readers turn game state into text. A second test checks the placement texts in the
 * table against a fixed list.
 */
using System.Globalization;
using Busway.Engine;
using Busway.Game.Ads;
using Busway.Game.Career;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Ads;

/// <summary>
/// Every ad request the game makes, one row per caller and moment, played in the authored scenes: the requests
/// in order with the caller's own steps around them, and rewards that arrive only through the callback.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AdPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each row, so recorded calls and pending
    /// rewards do not carry over from one row to the next.
    /// </summary>
    private readonly RecordingPlatform _ads = new();

    /// <summary>
    /// Runs after each row. The selected bus, the levels and the manager instances are statics, so
    /// without the reset a row could start from the selection or managers of the one before.
    /// </summary>
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
        LevelSelectionmy.Instance = null;
    }

    /// <summary>A scene played from its start: the row's own setup, then the moment whose requests are read.</summary>
    public sealed class Rig(HeadlessHost host, RecordingPlatform ads)
    {
        public HeadlessHost Host { get; } = host;
        public RecordingPlatform Ads { get; } = ads;
        public World World => Host.World;
        /// <summary>
        /// Real time at which the moment began, in seconds. The test sets it after a setup has run;
        /// without a setup it stays 0, so Since then counts from the start of the host's clock.
        /// </summary>
        public double MomentStart;

        /// <summary>The object of that name, the one on screen first (several panels have a "Home Button").</summary>
        public SceneObject Find(string name)
        {
            // Collects every object of that name, hidden ones included, then takes the first that
            // is active in the tree, or else the first found. Hidden objects have to be found too,
            // because rows read panels before they open. A name with no match throws and gives the
            // scene.
            var all = new List<SceneObject>();
            foreach (var root in World.SceneRoots) Collect(root, name, all);
            return all.FirstOrDefault(o => o.ActiveInTree) ?? all.FirstOrDefault()
                ?? throw new InvalidOperationException($"no object '{name}' in {World.Scenes.ActiveName}");
        }

        /// <summary>
        /// Adds a parent before its children and goes through them in order, so among several
        /// matches the one found first in the tree wins.
        /// </summary>
        private static void Collect(SceneObject o, string name, List<SceneObject> into)
        {
            if (o.Name == name) into.Add(o);
            foreach (var child in o.Children) Collect(child, name, into);
        }

        /// <summary>
        /// Clicks through the host's pointer and not through the widget, so the button must be
        /// reachable on screen. The object found must carry a ButtonWidget.
        /// </summary>
        public void Click(string button) => Host.Click(Find(button).Get<ButtonWidget>()!);

        /// <summary>
        /// Looks at the whole chain of parents: an object that is itself switched on still reads as
        /// hidden inside a hidden panel.
        /// </summary>
        public string Shown(string name) => Find(name).ActiveInTree ? "shown" : "hidden";
        /// <summary>
        /// The clock's time scale and not the time of day: "0" means that the game is frozen and
        /// "1" that it runs normally.
        /// </summary>
        public string Time => World.Clock.TimeScale.ToString(CultureInfo.InvariantCulture);
        /// <summary>
        /// The stored balance, not the amount shown on a label; Balance compares the two.
        /// </summary>
        public string Money => World.Store.GetInt("Money").ToString(CultureInfo.InvariantCulture);
        /// <summary>Real seconds since the moment began, in whole tenths (rounded down).</summary>
        public string Since => (Math.Floor((World.Clock.RealTime - MomentStart) * 10 + 1e-6) / 10).ToString("0.0", CultureInfo.InvariantCulture) + "s";
    }

    /// <param name="Reward">What the reward changes: read before the test grants it, and after.</param>
    public sealed record Row(
        string Scene,
        Action<Rig>? Setup,
        Action<Rig> Moment,
        Func<Rig, string>? Context,
        string[] Requests,
        string? After = null,
        (Func<Rig, string> Read, string Before, string Granted)? Reward = null);

    // Level scenes ask for their banner two seconds in; the rows about later moments start after it.
    private static void PastStart(Rig r) => r.Host.StepSeconds(2.2f);

    /// <summary>
    /// Used as a context, this is read at the instant of each request, so it tells which of the
    /// caller's steps came first. For the pause button the interstitial carries "hidden, time 1"
    /// and the final state is "shown, time 0": the ad is asked for before the panel opens and
    /// before time stops.
    /// </summary>
    private static Func<Rig, string> Panel(string name) => r => $"{r.Shown(name)}, time {r.Time}, money {r.Money}";

    /// <summary>
    /// Reads the stored money, the label on screen and the reward panel together, so a reward that
    /// is paid but not displayed fails the row. A grant in the main menu goes from "money 250,
    /// shows 250" to "money 750, shows 750", which is the 500 coins.
    /// </summary>
    private static Func<Rig, string> Balance => r => $"money {r.Money}, shows {r.Find("Amount").Get<TextWidget>()!.Text}, panel {r.Shown("RewardPanel")}";

    /// <summary>
    /// Serves both the career and the parking rows: the setup opens one of the two pages, and Find
    /// prefers the "Level 2" button that is visible there. Pressable is what separates open from
    /// locked.
    /// </summary>
    private static Func<Rig, string> LevelTwo => r => $"level 2 {(r.Find("Level 2").Get<ButtonWidget>()!.Pressable ? "open" : "locked")}";

    /// <summary>
    /// Keys name the caller and the moment, and serve as the test's row names. The requests must
    /// match in full, in order and in number, so a new ad request in a scene needs its row changed.
    /// With a context, each expected text ends in " | " and the context's value at that instant.
    /// For example, level complete asks with "money 0" and ends with "money 250", so the career
    /// level pays after its requests. In the parking scene the last banner already carries "money
    /// 250", so there the payment comes before it.
    /// </summary>
    public static readonly Dictionary<string, Row> Table = new()
    {
        ["MainMenu: the main menu starts"] = new("MainMenu", null, r => r.Host.Step(3), null,
            ["banner"]),
        ["MainMenu.FreeCash_RewradVideo: free-money button"] = new("MainMenu", r => r.Host.Step(3), r => r.Click("Free Coins Button"), null,
            ["rewarded: WATCH AD GET 500 COINS"],
            Reward: (Balance, "money 250, shows 250, panel hidden", "money 750, shows 750, panel hidden")),
        ["MainMenu.Button_WatchReward: the reward panel's watch button"] = new("MainMenu",
            r => { r.Host.Step(3); r.Click("Add Coins Button"); }, r => r.Click("Watch Button"), null,
            ["rewarded: WATCH AD GET 500 COINS"],
            Reward: (Balance, "money 250, shows 250, panel shown", "money 750, shows 750, panel hidden")),

        ["LevelSelection: the level selection starts"] = new("LevelSelection", null, r => r.Host.Step(3), null,
            ["banner"]),
        ["LevelSelection.Button_WatchReward: the reward panel's watch button"] = new("LevelSelection",
            r => { r.Host.Step(3); r.Click("Add Coins Button"); }, r => r.Click("Watch Button"), null,
            ["rewarded: WATCH AD GET 500 COINS"],
            Reward: (Balance, "money 0, shows 0, panel shown", "money 500, shows 500, panel hidden")),
        ["LevelSelection.WatchRewardedAdToUnlockLevel: a locked career level's unlock button"] = new("LevelSelection",
            r => { r.Host.Step(3); r.Click("Career"); }, r => r.Click("Unlock Button"), null,
            ["rewarded: Unlock Level Reward"],
            Reward: (LevelTwo, "level 2 locked", "level 2 open")),
        ["LevelSelection.ParkignMode_WatchRewardedAdToUnlockLevel: a locked parking level's unlock button"] = new("LevelSelection",
            r => { r.Host.Step(3); r.Click("Parking"); }, r => r.Click("Unlock Button"), null,
            ["rewarded: Unlock Level Reward"],
            Reward: (LevelTwo, "level 2 locked", "level 2 open")),

        ["GameManager: the career level starts"] = new("GamePlay", null, PastStart, r => r.Since,
            ["mrec hide | 0.0s", "banner | 2.0s"]),
        ["GameManager.LevelPause: pause button"] = new("GamePlay", PastStart, r => r.Click("Pause Button"), Panel("Level Pause Panel"),
            ["interstitial: Ad show on level pause | hidden, time 1, money 0", "banner | hidden, time 1, money 0"],
            After: "shown, time 0, money 0"),
        ["GameManager.LevelFailed: the countdown reaches zero"] = new("GamePlay", PastStart, r => r.Host.StepSeconds(150f), Panel("Level Failed Panel"),
            ["banner | shown, time 1, money 0", "mrec show | shown, time 1, money 0",
             "interstitial: Ad show on level failed | shown, time 1, money 0", "banner | shown, time 1, money 0"],
            After: "shown, time 0, money 0"),
        ["GameManager.LevelComplete: the last stop is done"] = new("GamePlay", PastStart, r => GameManager.Instance!.LevelComplete(), Panel("Level Complete Panel"),
            ["banner | shown, time 1, money 0", "mrec show | shown, time 1, money 0",
             "interstitial: Ad show on level complete | shown, time 1, money 0"],
            After: "shown, time 0, money 250"),
        ["GameManager.Button_WatchReward: double-reward button"] = new("GamePlay",
            r => { PastStart(r); GameManager.Instance!.LevelComplete(); }, r => r.Click("Reward Button"), null,
            ["rewarded: WATCH AD GET 2x COINS"],
            Reward: (r => $"money {r.Money}, button {r.Shown("Reward Button")}", "money 250, button shown", "money 500, button hidden")),

        ["ParkingManager: the parking level starts"] = new("ParkingMode", null, PastStart, r => r.Since,
            ["mrec hide | 0.0s", "banner | 2.0s"]),
        ["ParkingManager.OpenPanel(Pause): pause button"] = new("ParkingMode", PastStart, r => r.Click("Pause Button"), Panel("Pause Panel"),
            ["interstitial: Ad show on screen pause | hidden, time 1, money 0", "banner | hidden, time 1, money 0"],
            After: "shown, time 0, money 0"),
        ["ParkingManager.OpenPanel(Fail): the bus touches a hurdle"] = new("ParkingMode", PastStart,
            r => r.World.FindFirst<ParkingManager>()!.OpenPanel(AllPanels.Fail), Panel("Level Failed Panel"),
            ["banner | shown, time 1, money 0", "mrec show | shown, time 1, money 0",
             "interstitial: Ad show on level failed | shown, time 1, money 0", "banner | shown, time 1, money 0"]),
        ["ParkingManager.OpenPanel(Complete): the bus reaches the bay"] = new("ParkingMode", PastStart,
            r => r.World.FindFirst<ParkingManager>()!.OpenPanel(AllPanels.Complete), Panel("Level Complete Panel"),
            ["banner | shown, time 1, money 0", "mrec show | shown, time 1, money 0",
             "interstitial: Ad show on level complete | shown, time 1, money 0", "banner | shown, time 1, money 250"]),
        ["ParkingManager.Button_WatchReward: double-reward button"] = new("ParkingMode",
            r => { PastStart(r); r.World.FindFirst<ParkingManager>()!.OpenPanel(AllPanels.Complete); }, r => r.Click("Reward Button"), null,
            ["rewarded: WATCH AD GET 2x COINS"],
            Reward: (r => $"money {r.Money}, button {r.Shown("Reward Button")}", "money 250, button shown", "money 500, button hidden")),

        ["Loading: the loader's panel is shown"] = new("ParkingMode", r => { PastStart(r); r.Click("Pause Button"); },
            r => { r.Click("Home Button"); r.Host.StepSeconds(0.9f); }, r => r.Since,
            ["banner | 0.0s", "mrec show | 0.0s", "interstitial: ad on loading screen | 0.5s"]),
        ["Loading: the loader's panel goes with its scene"] = new("ParkingMode",
            r => { PastStart(r); r.Click("Pause Button"); r.Click("Home Button"); r.Host.StepSeconds(0.9f); },
            r => r.Host.StepUntil(() => r.World.Scenes.ActiveName == "MainMenu", 300), null,
            ["mrec hide"]),
        ["Loading: the truck selection's timed loading screen"] = new("TruckSelection", null, r => r.Host.StepSeconds(0.6f), r => r.Since,
            ["banner | 0.0s", "mrec show | 0.0s", "interstitial: ad on loading screen | 0.5s"]),
        ["Banner_Active: its panel is shown"] = new("GamePlay", PastStart, r => r.Find("Level Complete Panel").Show(), null,
            ["banner", "mrec show"]),
        ["Banner_Active: its panel is hidden"] = new("GamePlay", r => { PastStart(r); r.Find("Level Complete Panel").Show(); },
            r => r.Find("Level Complete Panel").Hide(), null,
            ["mrec hide"]),
        ["RewardedAdAdapter.CallRewardedAd: the classic menu's free cash"] = new(ClassicMenuScene.Name, r => r.Host.Step(2),
            r => r.Click("Free Cash Button"), null,
            ["rewarded: " + ClassicMenuScene.FreeCashPlacement],
            Reward: (r => r.Find("Coins").Get<TextWidget>()!.Text, "250", "350")),
        ["PrivacyPolicyBtn.VisitWebsite: the consent panel's policy button"] = new("Splash", r => r.Host.Step(2),
            r => r.Click("Privacy Policy Button"), null,
            ["privacy"]),
    };

    /// <summary>
    /// Just the keys are handed to xUnit, which keeps the test names readable; the test looks the
    /// row up again, since a Row holds delegates.
    /// </summary>
    public static TheoryData<string> Rows => [.. Table.Keys];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_ad_request_is_made_by_its_caller_at_its_moment_in_order(string row)
    {
        // Every row gets a new host with a fixed seed, so rows do not share a world or a store.
        var c = Table[row];
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 9 });
        _ads.InstallIn(host.World);
        var rig = new Rig(host, _ads);
        // Set before the start, because requests made while the scene is being built need their
        // context as well. The row's reader is wrapped so that it runs anew for each request. Rows
        // without one record the bare request.
        _ads.Context = c.Context is { } context ? () => context(rig) : null;
        // A row without a setup is about the scene's start, so what the scene asks for while it is built counts.
        host.Start(c.Scene);
        if (c.Setup is { } setup)
        {
            // The setup makes requests of its own, such as the banner two seconds into a level.
            // They are cleared so that the list holds the moment's requests alone, and the clock
            // mark is taken at the same point, so that Since starts at 0.0s.
            setup(rig);
            _ads.Calls.Clear();
            rig.MomentStart = rig.World.Clock.RealTime;
        }

        // The moment does its own stepping where it needs time: a click row makes one click, while
        // the countdown row runs 150 seconds.
        c.Moment(rig);
        Assert.Equal(c.Requests, _ads.AdCalls);
        // The same reader as for the requests, now run once the caller has finished, so a row with
        // After must have a Context as well. For a failed level the requests carry "time 1" and
        // this reads "time 0", which shows that time stops after the ads are asked for.
        if (c.After is { } after) Assert.Equal(after, c.Context!(rig));

        // A row without a reward must also leave none waiting, so a rewarded request cannot slip
        // in unnoticed.
        if (c.Reward is not { } reward)
        {
            Assert.Empty(_ads.PendingRewards);
            return;
        }
        // Gives an early payment a few frames to show itself before the state is read.
        rig.Host.Step(5);
        Assert.Equal(reward.Before, reward.Read(rig)); // nothing is paid for asking
        // Runs the callbacks held by the platform, which is the point where the game may pay. The
        // step after it lets a frame pass before the screen is read.
        _ads.GrantRewards();
        rig.Host.Step();
        Assert.Equal(reward.Granted, reward.Read(rig));
    }

    /// <summary>
    /// Looks at the table's texts and runs no scene. It covers the game because the test above
    /// requires the real requests to equal those texts.
    /// </summary>
    [Fact]
    public void Every_placement_text_the_game_sends_is_one_of_the_list()
    {
        // A placement text added to the table must be added here too, letter for letter: the
        // comparison respects case, and the texts differ in how they use it.
        string[] list =
        [
            "Ad show on level complete", "Ad show on level failed", "Ad show on level pause", "Ad show on screen pause",
            "ad on loading screen", "WATCH AD GET 2x COINS", "WATCH AD GET 500 COINS", "Unlock Level Reward",
            ClassicMenuScene.FreeCashPlacement, // a rewarded adapter's authored placement
        ];
        // Banner, mrec and privacy requests carry no placement and are skipped. For the others the
        // text lies between the first ": " and " | ": "interstitial: Ad show on level pause |
        // hidden, time 1, money 0" gives "Ad show on level pause". A request without a context has
        // no " | " and is kept to its end.
        foreach (var c in Table.Values)
            foreach (var request in c.Requests.Where(q => q.StartsWith("interstitial: ") || q.StartsWith("rewarded: ")))
                Assert.Contains(request.Split(": ", 2)[1].Split(" | ")[0], list);
    }
}
