using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Tests.Career;
using Busway.Packages.Ads;
using Busway.Packages.Audio;

namespace Busway.Game.Tests.Platform;

public sealed class RunServicesTests
{
    private static HeadlessHost Host(Action<World>? beforeStart = null)
    {
        var catalog = new SceneCatalog()
            .EveryScene(RunServices.Prepare)
            .Add("First", s => s.Add("Stuff"))
            .Add("Second", s => s.Add("More"));
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 });
        beforeStart?.Invoke(host.World);
        return host.Start();
    }

    [Fact]
    public void The_services_are_made_once_per_run_and_outlive_scene_changes()
    {
        var host = Host();
        // The run is already prepared here, so Ensure must hand back the existing services; the
        // Same checks below compare its components with those registered in the world.
        var services = RunServices.Ensure(host.World);
        var ads = host.World.Services.Get<AdService>();
        Assert.NotNull(ads);
        Assert.Same(ads, services.Get<AdService>());
        Assert.Same(services.Get<ClipAudioPlayer>(), host.World.Services.Get<ClipAudioPlayer>());

        host.World.Scenes.Load("Second");
        host.Step(2);

        Assert.Equal("Second", host.World.Scenes.ActiveName);
        // Prepare is hooked to the second scene as well, so a single kept root shows that it added
        // no second set.
        Assert.Single(host.World.KeptRoots, r => r.Name == RunServices.ObjectName);
        Assert.Same(ads, host.World.Services.Get<AdService>());
        Assert.True(ads!.IsAlive);
    }

    [Fact]
    public void Without_stand_ins_the_game_reaches_the_run_services_through_its_world()
    {
        var host = Host();
        host.World.Ads.ShowInterstitial("Ad show on level pause");
        host.World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        host.Step();

        Assert.Contains(host.World.Services.Get<AdService>()!.Requests, r => r.Kind == AdKind.Interstitial && r.Placement == "Ad show on level pause");
        Assert.Equal("BackgroundMusicForGamePlay", host.World.Services.Get<ClipAudioPlayer>()!.CurrentMusic);
    }

    [Fact]
    public void A_stand_in_replaces_the_services_of_its_own_world_only()
    {
        var recording = new RecordingPlatform();
        var faked = Host(world => recording.InstallIn(world));
        var real = Host();

        faked.World.Ads.ShowBanner();
        faked.World.ClipPlayer.PlaySound("ButtonClick");
        real.World.Ads.ShowBanner();

        Assert.Equal(["banner", "sound: ButtonClick"], recording.Calls);
        Assert.Empty(faked.World.Services.Get<AdService>()!.Requests);
        Assert.Single(real.World.Services.Get<AdService>()!.Requests, r => r.Kind == AdKind.Banner);
    }

    [Fact]
    public void A_world_without_run_services_gets_stand_ins_that_do_nothing()
    {
        // This catalogue has no EveryScene hook, so no services are registered. Calls through the
        // world must still be accepted, but they pay no reward and start no voice.
        var host = new HeadlessHost(new SceneCatalog().Add("Bare", s => s.Add("Thing")), new WorldOptions { Seed = 1 }).Start();
        bool rewarded = false;
        host.World.Ads.ShowRewarded(() => rewarded = true, "WATCH AD GET 500 COINS");
        host.World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        host.Step(2);

        Assert.False(rewarded);
        Assert.Null(host.World.Services.Get<AdService>());
        Assert.Empty(host.World.Audio.Voices);
    }
}

/// <summary>The game's own scenes read the selection statics, so these run with the other classes that do.</summary>
[Collection(GameStatics.Name)]
public sealed class RunServicesInGameScenesTests
{
    /// <summary>
    /// Each scene is started as the first of its run, with no earlier scene that could have made
    /// the services for it.
    /// </summary>
    [Theory]
    [InlineData("Splash")]
    [InlineData("GamePlay")]
    [InlineData("ParkingMode")]
    [InlineData("TestTrack")]
    public void A_run_started_in_any_scene_has_the_run_services(string scene)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 }).Start(scene);
        host.Step(2);

        Assert.Single(host.World.KeptRoots, r => r.Name == RunServices.ObjectName);
        Assert.NotNull(host.World.Services.Get<AdService>());
        Assert.NotNull(host.World.Services.Get<ClipAudioPlayer>());
    }

    [Fact]
    public void A_level_started_directly_plays_its_music_through_the_run_services()
    {
        // No menu or splash ran before this scene, so the music can only have been asked for by
        // the level's own start.
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 }).Start("GamePlay");
        host.Step(2);

        Assert.Equal("BackgroundMusicForGamePlay", host.World.Services.Get<ClipAudioPlayer>()!.CurrentMusic);
    }
}
