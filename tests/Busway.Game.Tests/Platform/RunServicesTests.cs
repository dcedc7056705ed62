using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Ads;
using Busway.Packages.Audio;

namespace Busway.Game.Tests.Platform;

public sealed class RunServicesTests : IDisposable
{
    public void Dispose() => GamePlatform.Reset();

    private static HeadlessHost Host()
    {
        var catalog = new SceneCatalog()
            .Add("First", s => { RunServices.Ensure(s.World); s.Add("Stuff"); })
            .Add("Second", s => { RunServices.Ensure(s.World); s.Add("More"); });
        return new HeadlessHost(catalog, new WorldOptions { Seed = 1 }).Start();
    }

    [Fact]
    public void The_services_are_made_once_per_run_and_outlive_scene_changes()
    {
        var host = Host();
        var services = RunServices.Ensure(host.World);
        var ads = AdService.Instance;
        Assert.NotNull(ads);
        Assert.Same(ads, services.Get<AdService>());
        Assert.Same(services.Get<ClipAudioPlayer>(), ClipAudioPlayer.Instance);

        host.World.Scenes.Load("Second");
        host.Step(2);

        Assert.Equal("Second", host.World.Scenes.ActiveName);
        Assert.Single(host.World.KeptRoots, r => r.Name == RunServices.ObjectName);
        Assert.Same(ads, AdService.Instance);
        Assert.True(ads!.IsAlive);
    }

    [Fact]
    public void Without_stand_ins_the_game_seams_reach_the_run_services()
    {
        var host = Host();
        GamePlatform.Reset();
        GamePlatform.Ads.ShowInterstitial("Ad show on level pause");
        GamePlatform.Audio.PlayMusic("BackgroundMusicForGamePlay");
        host.Step();

        Assert.Contains(AdService.Instance!.Requests, r => r.Kind == AdKind.Interstitial && r.Placement == "Ad show on level pause");
        Assert.Equal("BackgroundMusicForGamePlay", ClipAudioPlayer.Instance!.CurrentMusic);
    }
}
