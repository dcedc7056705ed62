/*
 * Runs the seeded monkey player on headless worlds, to check that a run can be repeated and that
 * screens with no way out are reported. Run resets the statics, gives world and monkey the same
 * seed and steps until the monkey is finished or the game quits. The second test builds its own
 * world with an empty scene instead.
 */
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Tests.Autoplay;

[Collection(GameStatics.Name)]
public sealed class MonkeyInputTests : IDisposable
{
    public void Dispose() => MoneyManager.Instance = null;

    private static (List<string> Log, IReadOnlyList<string> Scenes, bool Quit, IReadOnlyList<Fault> Faults) Run(int seed, int frames)
    {
        // The first test makes two runs in one process, so the second would otherwise start from
        // the bus and level the first had chosen, and the logs could differ.
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var world = new World(GameScenes.Catalog(), new WorldOptions { Seed = seed });
        var monkey = new MonkeyInput(world, frames, seed);
        var step = new FrameStep(world, monkey);
        world.Scenes.StartWith(0);
        while (!monkey.Finished && !world.App.QuitRequested) step.Run(1f / 60f);
        return ([.. world.Log.Lines], monkey.ScenesReached, world.App.QuitRequested, monkey.Faults);
    }

    [Fact]
    public void A_seed_gives_the_same_run_again_which_wanders_off_the_first_screen_keeps_the_game_running_and_logs_no_fault()
    {
        var first = Run(seed: 11, frames: 6000);
        var again = Run(seed: 11, frames: 6000);

        Assert.Equal(first.Log, again.Log);
        Assert.Equal(first.Scenes, again.Scenes);
        Assert.Contains("MainMenu", first.Scenes);
        // The run ended by using up its frames and not by the monkey quitting the game.
        Assert.False(first.Quit);
        Assert.Empty(first.Faults);
    }

    [Theory]
    [InlineData(false, "nothing to press and no bus to drive on Empty for 60 s")]
    [InlineData(true, "time stands still on Empty for 5 s")]
    public void A_screen_a_player_could_not_get_out_of_is_reported_once(bool stopTime, string expected)
    {
        var world = new World(new SceneCatalog().Add("Empty", scene =>
        {
            if (stopTime) scene.World.Clock.TimeScale = 0f;
        }));
        // 120 seconds of frames reach past the 60-second limit and leave as long again for a
        // wrongly repeated report to show up.
        var monkey = new MonkeyInput(world, 60 * 120, seed: 1);
        var step = new FrameStep(world, monkey);
        world.Scenes.StartWith(0);
        while (!monkey.Finished) step.Run(1f / 60f);

        Assert.Equal([expected], monkey.Problems);
        Assert.Single(world.Log.Lines, l => l.StartsWith("Monkey: stuck at frame ", StringComparison.Ordinal) && l.EndsWith(expected, StringComparison.Ordinal));
    }
}
