/*
 * Checks what remains after a career level is left by next level, restart or home. Each test
 * builds a CareerWorld, completes the level through its manager, takes one way out and then reads
 * what was stored and what state the world is in. The chosen level lives in the static
 * GameConstants, so the class joins the GameStatics collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

[Collection(GameStatics.Name)]
public sealed class LeavingLevelTests
{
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
        // Taken before the load, because the scene change ends the screen's life and the checks
        // below need that dead object.
        var screenLeft = LevelSelectionmy.Instance!;
        career.World.Scenes.Load("GamePlay");
        career.Host.Step(2);
        Assert.False(screenLeft.IsAlive);

        career.Manager.LevelComplete();
        career.Manager.NextLevel();

        Assert.Equal(2, career.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(2, screenLeft.unlockedCareerLevels);
        // The count is now 2, yet only the first button is pressable: the new value reached the
        // field and stopped there.
        Assert.Equal([true, false, false], buttons.Select(b => b.Pressable));
        Assert.Empty(career.Host.Faults);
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
