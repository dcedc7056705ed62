/*
 * Checks the components that ask for ads, Loading and RewardedAdAdapter, and how rewarded buttons
 * behave offline. The component tests build a one-object scene through Bare, with a
 * RecordingPlatform that lists requests and holds rewards back until GrantRewards is called. The
 * offline test plays the game's own scenes with the AdService set to offline. Because the game
 * keeps its selection and managers in statics, Dispose resets them after each test.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Ads;
using Busway.Game.Career;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Ads;

namespace Busway.Game.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared game
/// statics require.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AdComponentTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
        LevelSelectionmy.Instance = null;
    }

    /// <summary>
    /// The platform is installed between creating the host and starting it, so that components
    /// enabled while the scene is being built already find it.
    /// </summary>
    private static HeadlessHost Bare(RecordingPlatform ads, Action<Scene> build)
    {
        var host = new HeadlessHost(new SceneCatalog().Add("Screen", build), new WorldOptions { Seed = 2 });
        ads.InstallIn(host.World);
        return host.Start("Screen");
    }

    [Fact]
    public void Loading_enabled_twice_asks_for_the_interstitial_half_a_second_after_each_and_never_cancels_one()
    {
        var ads = new RecordingPlatform();
        SceneObject panel = null!;
        var host = Bare(ads, s => (panel = s.Add("Loading Panel")).Add(new Busway.Game.Ads.Loading()));
        ads.Context = () => host.World.Clock.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        // Drops what was requested while the scene was built, so the list starts with the hiding
        // below.
        ads.Calls.Clear();

        // Enabled as the scene was built (t = 0), hidden at once, enabled again at t = 0.2.
        panel.Hide();
        // The first enabling at 0 is due at 0.5 and the second at 0.2 is due at 0.7. If hiding the
        // panel cancelled the wait, the 0.5 entry would be missing.
        host.StepSeconds(0.2f);
        panel.Show();
        host.StepSeconds(1f);

        Assert.Equal(["mrec hide | 0.0", "banner | 0.2", "mrec show | 0.2",
                      "interstitial: ad on loading screen | 0.5", "interstitial: ad on loading screen | 0.7"], ads.AdCalls);
    }

    [Fact]
    public void A_rewarded_adapter_with_nothing_bound_plays_the_video_and_nothing_else_happens()
    {
        var ads = new RecordingPlatform();
        RewardedAdAdapter adapter = null!;
        var host = Bare(ads, s => adapter = s.Add("Button").Add(new RewardedAdAdapter { PlacementName = "Bonus" }));
        adapter.CallRewardedAd();
        Assert.Equal(["rewarded: Bonus"], ads.AdCalls);
        // Taken after the request, so the comparisons below cover just what granting the reward
        // and the later call write to the log.
        int logged = host.Log.Count;
        ads.GrantRewards();
        host.Step();
        Assert.Equal(logged, host.Log.Count);

        adapter.OnRewardComplete = null!; // even an event taken away by a script is no fault
        adapter.CallRewardedAd();
        ads.GrantRewards();
        Assert.Equal(logged, host.Log.Count);
    }

    [Fact]
    public void A_rewarded_adapter_runs_its_bound_operations_in_order_once_the_reward_comes()
    {
        var ads = new RecordingPlatform();
        RewardedAdAdapter adapter = null!;
        Counter counter = null!;
        Bare(ads, s =>
        {
            var o = s.Add("Button");
            counter = o.Add(new Counter());
            adapter = o.Add(new RewardedAdAdapter { PlacementName = "Bonus" });
            // The two operations give different results in a different order: (0 + 5) * 2 = 10,
            // but 0 * 2 + 5 = 5.
            adapter.OnRewardComplete.Bind(counter, nameof(Counter.Add), 5).Bind(counter, nameof(Counter.Double));
        });
        adapter.CallRewardedAd();
        Assert.Equal(0, counter.Value);
        ads.GrantRewards();
        Assert.Equal(10, counter.Value);
    }

    private sealed class Counter : Component
    {
        public int Value;
        public void Add(int n) => Value += n;
        public void Double() => Value *= 2;
    }

    /// <summary>
    /// The scene, the button's object name and the store key of the balance it would raise. The
    /// classic menu keeps its balance under its own key.
    /// </summary>
    public static TheoryData<string, string, string> RewardButtons => new()
    {
        { "GamePlay", "Reward Button", "Money" },
        { "ParkingMode", "Reward Button", "Money" },
        { ClassicMenuScene.Name, "Free Cash Button", "Cash" },
    };

    [Theory]
    [MemberData(nameof(RewardButtons))]
    public void Offline_a_rewarded_button_shows_the_notice_and_changes_nothing(string scene, string button, string balanceKey)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions
        {
            Seed = 4,
            Settings = new Dictionary<string, string> { [AdService.OfflineSetting] = "true" },
        });
        host.Start(scene);
        host.Step(3);
        // The reward buttons of the two level scenes belong to the level-complete panel, so the
        // level is finished first.
        if (scene == "GamePlay") GameManager.Instance!.LevelComplete();
        if (scene == "ParkingMode") host.World.FindFirst<ParkingManager>()!.OpenPanel(AllPanels.Complete);
        host.Step();
        // Read after the level is completed, since completing it pays money of its own that must
        // not be mistaken for a reward.
        int before = host.World.Store.GetInt(balanceKey);

        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        // Single throws unless exactly one button has that name.
        var b = all.Single(x => x.Owner.Name == button);
        host.Click(b);
        host.StepSeconds(10f);

        // Shows that the click did reach the service, so an unchanged balance is not just a missed
        // button.
        Assert.Contains(host.World.Services.Get<AdService>()!.Requests, r => r.Kind == AdKind.Rewarded);
        Assert.Equal(before, host.World.Store.GetInt(balanceKey));
        Assert.True(b.Owner.ActiveInTree); // the button that asked stays as it was
        // Asks once more so that the notice is read right after a request and not ten seconds
        // later.
        host.Click(b);
        Assert.Equal(AdService.NoInternetNotice, host.World.Services.Get<AdService>()!.Notice);
    }
}
