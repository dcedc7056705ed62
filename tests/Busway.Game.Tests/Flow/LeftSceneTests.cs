using System.Runtime.CompilerServices;
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Career;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Tests.Flow;

/// <summary>A scene left behind is let go: nothing static keeps its controller, and with it the whole scene, alive.</summary>
[Collection(GameStatics.Name)]
public sealed class LeftSceneTests : IDisposable
{
    public void Dispose()
    {
        MoneyManager.Instance = null;
        GameConstants.slctdLvl = 0;
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData(ClassicMenuScene.Name)]
    public void Leaving_for_the_main_menu_lets_the_scene_and_its_published_controller_go(string scene)
    {
        MoneyManager.Instance = null;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 }).Start(scene);
        host.Step(3);
        var controller = Published(scene);

        host.World.Scenes.Load("MainMenu");
        host.Step(3);

        Assert.Null(scene == "GamePlay" ? GameManager.Instance : SoundManager.Instance);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(controller.IsAlive, $"the {scene} controller is still reachable after the scene was left");
    }

    // Out of line, so no local of the test keeps the controller reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Published(string scene)
    {
        Component? c = scene == "GamePlay" ? GameManager.Instance : SoundManager.Instance;
        Assert.NotNull(c);
        return new WeakReference(c);
    }
}
