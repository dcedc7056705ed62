using System.Numerics;

namespace Busway.Engine;

/// <summary>The times of day a scene can be lit for.</summary>
public enum TimeOfDay { Morning, Noon, Evening, Night }

/// <summary>The weathers a scene can have.</summary>
public enum Weather { Clear, Overcast, Rain }

/// <summary>
/// The light and weather of a scene, for the host to draw it by: the time of day and the weather, the clock on the
/// scene's wall (it runs on the world's game time from <see cref="Hours"/>), how wet the road is, and the rain's
/// streaks. The world's atmosphere is the one enabled last that is still running (none: a clear noon). The game's
/// weather fills in <see cref="Wetness"/> and the streaks; the host only reads them.
/// </summary>
public sealed class Atmosphere : Component
{
    public TimeOfDay TimeOfDay = TimeOfDay.Noon;
    public Weather Weather = Weather.Clear;

    /// <summary>The scene's clock, hours since midnight (0..24); advanced by game time.</summary>
    public float Hours = 12f;

    /// <summary>0 (dry) .. 1 (soaked): how dark and shiny the road looks.</summary>
    public float Wetness;

    /// <summary>Tops of the rain's streaks in the world, the first <see cref="StreakCount"/> of them in use.</summary>
    public Vector3[] Streaks = [];
    public int StreakCount;

    /// <summary>From a streak's top to its foot: the way rain falls in the time a streak is seen.</summary>
    public Vector3 StreakSpan = new(0f, -0.9f, 0f);

    /// <summary>The street's lights are on (at dusk and at night): lamps, windows and headlights glow and light what
    /// is near them.</summary>
    public bool LightsOn => TimeOfDay is TimeOfDay.Evening or TimeOfDay.Night;

    public static Atmosphere? Of(World world) => world.Services.Get<Atmosphere>() is { IsRunning: true } a ? a : null;

    protected internal override void OnEnabled() => World.Services.Set(this);

    protected internal override void OnDisabled() => World.Services.Remove(this);

    protected internal override void OnUpdate()
    {
        Hours += World.Clock.Delta / 3600f;
        if (Hours >= 24f) Hours -= 24f;
    }
}
