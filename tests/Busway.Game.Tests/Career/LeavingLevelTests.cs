using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

[Collection(GameStatics.Name)]
public sealed class LeavingLevelTests
{
    [Theory]
    [InlineData(3, 4, 5)]  // the last unlocked level: the next one opens
    [InlineData(3, 9, 9)]  // replaying an earlier level opens nothing
    [InlineData(0, 1, 2)]
    public void Next_level_reloads_with_the_next_index_and_records_the_completion(int level, int unlocked, int expected)
    {
        using var career = new CareerWorld(level).Start();
        career.Store.SetInt(LevelSelectionmy.CareerKey, unlocked);
        var before = career.Manager;
        career.Manager.LevelComplete();

        career.Manager.NextLevel();

        // The completion is recorded although the reload was asked for first.
        Assert.Equal(level + 1, GameConstants.slctdLvl);
        Assert.Equal(expected, career.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(expected == unlocked, career.Store.HasUnsavedChanges);
        Assert.Equal(1f, career.World.Clock.TimeScale);

        career.Host.Step();
        Assert.Equal("GamePlay", career.World.Scenes.ActiveName);
        Assert.NotSame(before, GameManager.Instance);
        Assert.Equal(level + 1, career.Manager.ActiveLevelIndex);
        Assert.False(career.CompletePanel.Active);
    }

    [Fact]
    public void Next_level_after_the_tenth_goes_to_level_selection_without_recording()
    {
        using var career = new CareerWorld(9).Start();
        career.Store.SetInt(LevelSelectionmy.CareerKey, 10);
        career.Manager.LevelComplete();

        career.Manager.NextLevel();
        career.Host.Step();

        Assert.Equal("LevelSelection", career.World.Scenes.ActiveName);
        Assert.Equal(9, GameConstants.slctdLvl);
        Assert.Equal(10, career.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(1f, career.World.Clock.TimeScale);
    }

    [Fact]
    public void Next_level_reaches_a_progression_screen_left_behind_without_touching_its_widgets()
    {
        ButtonWidget[] buttons = [];
        using var career = new CareerWorld(0);
        career.LevelSelectionContent = scene =>
        {
            var screen = scene.Add("Levels");
            screen.Add(new UiLayer());
            buttons = Enumerable.Range(0, 3).Select(i => screen.AddChild($"L{i}", default).Add(new ButtonWidget())).ToArray();
            screen.Add(new LevelSelectionmy { careerLevelButtons = buttons });
        };
        career.Host.Start("LevelSelection");
        career.Host.Step();
        var screenLeft = LevelSelectionmy.Instance!;
        career.World.Scenes.Load("GamePlay");
        career.Host.Step(2);
        Assert.False(screenLeft.IsAlive);

        career.Manager.LevelComplete();
        career.Manager.NextLevel();

        Assert.Equal(2, career.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(2, screenLeft.unlockedCareerLevels);
        Assert.Equal([true, false, false], buttons.Select(b => b.Pressable));
        Assert.DoesNotContain(career.Host.Log, l => l.StartsWith("Error"));
    }

    [Theory]
    [InlineData("restart", "GamePlay")]
    [InlineData("home", "MainMenu")]
    public void Restart_and_home_run_time_again_and_unlock_nothing(string how, string scene)
    {
        using var career = new CareerWorld(2).Start();
        career.Manager.LevelComplete();

        if (how == "restart") career.Manager.RestartLevel();
        else career.Manager.HomeLevel();
        career.Host.Step();

        Assert.Equal(scene, career.World.Scenes.ActiveName);
        Assert.Equal(1f, career.World.Clock.TimeScale);
        Assert.Equal(2, GameConstants.slctdLvl);
        Assert.False(career.Store.HasKey(LevelSelectionmy.CareerKey));
    }
}
