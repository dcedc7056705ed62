using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class StartFlowTests
{
    private static ButtonWidget FindButton(World world, string name)
    {
        var list = new List<ButtonWidget>();
        world.FindAll(list);
        return list.First(b => b.Owner.Name == name);
    }

    [Fact]
    public void The_game_starts_in_the_splash_and_reaches_a_career_level_through_the_menus()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 }).Start();
        Assert.Equal("Splash", host.World.Scenes.ActiveName);

        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == "MainMenu", 600));
        host.Step(2);
        host.Click(FindButton(host.World, "Next Bus"));
        Assert.Equal(1, GameConstants.slctdBus);

        host.Click(FindButton(host.World, "Play"));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == "LevelSelection", 600));
        host.Step(2);

        var locked = FindButton(host.World, "Level 2");
        Assert.False(locked.Pressable);
        host.Click(FindButton(host.World, "Level 1"));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == "GamePlay", 600));
        Assert.Equal(0, GameConstants.slctdLvl);
        Assert.Equal(1, GameConstants.slctdBus);
    }
}

[Collection(GameStatics.Name)]
public class ProgressionFlowTests
{
    private static ButtonWidget Button(World world, string name)
    {
        var list = new List<ButtonWidget>();
        world.FindAll(list);
        return list.First(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    [Fact]
    public void Completing_a_career_level_and_pressing_next_opens_the_next_level_in_the_level_list()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 }).Start("LevelSelection");
        host.Step(2);
        Assert.False(Button(host.World, "Level 2").Pressable);

        host.Click(Button(host.World, "Level 1"));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == "GamePlay", 900));
        host.Step(2);
        Busway.Game.Career.GameManager.Instance!.LevelComplete();
        host.Step();
        // The complete panel comes with an interstitial the player closes first.
        var ads = host.World.Services.Get<Busway.Packages.Ads.AdService>()!;
        Assert.True(ads.IsInterstitialShown);
        ads.CloseInterstitial();
        host.Step();
        host.Click(Button(host.World, "Next Button"));
        host.Step(2);
        Assert.Equal(1, GameConstants.slctdLvl);
        Assert.Equal("GamePlay", host.World.Scenes.ActiveName);

        host.World.Scenes.Load("LevelSelection");
        host.Step(3);
        Assert.True(Button(host.World, "Level 2").Pressable);
        Assert.Equal(2, host.World.Store.GetInt("UnlockedCareerLevels"));
        Assert.Equal(1, host.World.Store.GetInt("UnlockedParkingLevels", 1));
    }
}
