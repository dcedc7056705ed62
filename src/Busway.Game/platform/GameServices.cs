using Busway.Engine;

namespace Busway.Game.Platform;

/// <summary>
/// How game code reaches the run's ads and clip audio: through its own world, <c>World.Ads</c> and
/// <c>World.ClipPlayer</c>. <see cref="RunServices"/> registers the real ones; a test registers a stand-in in
/// <see cref="World.Services"/> for its world only. A world with neither (a bare test scene) gets a stand-in that
/// does nothing, so callers never branch.
/// </summary>
public static class GameServices
{
    extension(World world)
    {
        public IAdvertising Ads =>
            world.Services.Get<IAdvertising>() ?? world.Services.Get<SilentAdvertising>() ?? world.Services.Set(new SilentAdvertising());

        public IClipPlayer ClipPlayer =>
            world.Services.Get<IClipPlayer>() ?? world.Services.Get<SilentClipPlayer>() ?? world.Services.Set(new SilentClipPlayer());
    }
}
