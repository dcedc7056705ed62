using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Career;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Platform;

/// <summary>
/// How game code reaches what its world holds: <c>World.Ads</c>, <c>World.Wallet</c>, <c>World.LevelSession</c> and
/// the rest, one way for each, and never another world's. Services hang off the world (<see cref="World.Services"/>):
/// <see cref="RunServices"/> registers the real ads and clip audio, the window host the real display, a test registers
/// a stand-in for its world only, and a world with neither (a bare test scene) gets one that does nothing, so callers
/// never branch. The Parts'
/// static <c>Instance</c> fields are read here only, and only when the component they hold is alive in this world.
/// </summary>
public static class GameServices
{
    extension(World world)
    {
        public IAdvertising Ads =>
            world.Services.Get<IAdvertising>() ?? world.Services.Get<SilentAdvertising>() ?? world.Services.Set(new SilentAdvertising());

        public IClipPlayer ClipPlayer =>
            world.Services.Get<IClipPlayer>() ?? world.Services.Get<SilentClipPlayer>() ?? world.Services.Set(new SilentClipPlayer());

        /// <summary>The volumes and graphics quality the clip player and the settings panels share.</summary>
        public GameSettings Settings => GameSettings.Of(world);

        /// <summary>The registered wallet, else the first running one here (which is then registered and kept); null
        /// in a world without one.</summary>
        public MoneyManager? Wallet => MoneyManager.For(world);

        /// <summary>The level list's progression screen of this world, even one whose scene is gone: a completion
        /// reported from a level still reaches the screen that was published, as it does with one world.</summary>
        public LevelSelectionmy? Progression =>
            LevelSelectionmy.Instance is { } screen && screen.Owner.World == world ? screen : InThis<LevelSelectionmy>(world, null);

        /// <summary>The career level's controller, while a career level runs here.</summary>
        public GameManager? CareerLevel => InThis(world, GameManager.Instance);

        /// <summary>The legacy menu's sound manager, while one is alive here.</summary>
        public SoundManager? Sounds => InThis(world, SoundManager.Instance);

        /// <summary>This world's level sessions: the one in play and word of each new one.</summary>
        public LevelSessions LevelSessions => world.Services.Get<LevelSessions>() ?? world.Services.Set(new LevelSessions());

        /// <summary>The level in play, or null outside a level.</summary>
        public LevelSession? LevelSession => world.Services.Get<LevelSessions>()?.Current;

        /// <summary>The on-screen and keyboard controls the buses listen to, while they are shown.</summary>
        public DrivingControls? DrivingControls => DrivingControls.ActiveIn(world);

        /// <summary>The window the game is shown in; the window host registers it before the first scene.</summary>
        public IDisplay Display =>
            world.Services.Get<IDisplay>() ?? world.Services.Get<SilentDisplay>() ?? world.Services.Set(new SilentDisplay());
    }

    // The static holds the one created last, which may be another world's (two side by side), or nothing once that
    // one is gone: then this world's own, if it has one, is looked up among its own objects.
    private static T? InThis<T>(World world, T? instance) where T : Component =>
        instance is { IsAlive: true } live && live.Owner.World == world ? live : world.FindFirst<T>();
}
