using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Sky;

/// <summary>
/// The rain round the camera: streaks falling through a column of air centred on the eye, each brought back to the
/// top at a random spot round the eye once it reaches the ground or the eye has moved away from it. The streaks are the
/// atmosphere's, for the host to draw; how many fall depends on the quality level (none at the lowest). It runs on the
/// game's clock, so a pause holds the rain in the air. Its random numbers come from a sequence of its own seeded from
/// the world's seeded source when it starts, so how much rain falls never moves the rest of the game's draws.
/// </summary>
public sealed class RainFall : Component
{
    /// <summary>Streaks at each quality level, lowest first.</summary>
    public int[] StreaksAtQuality = [0, 450, 900];

    /// <summary>The column's radius round the eye and its height above it, m.</summary>
    public float Radius = 22f;
    public float Height = 14f;

    /// <summary>Fall speed and the wind's drift, m/s.</summary>
    public float FallSpeed = 11f;
    public Vector2 Wind = new(1.2f, 0.6f);

    /// <summary>How long a streak is seen for, s: the streak's length is the way it falls in this time.</summary>
    public float StreakSeconds = 0.07f;

    private Atmosphere? _atmosphere;
    private RandomSource? _random;

    protected override void OnStart()
    {
        _atmosphere = Owner.Get<Atmosphere>();
        _random = new RandomSource(World.App.Random.Range(0, int.MaxValue));
        int most = 0;
        foreach (int n in StreaksAtQuality) most = Math.Max(most, n);
        if (_atmosphere is not null)
        {
            _atmosphere.Streaks = new Vector3[most];
            _atmosphere.StreakSpan = new Vector3(Wind.X, -FallSpeed, Wind.Y) * StreakSeconds;
        }
    }

    protected override void OnUpdate()
    {
        if (_atmosphere is null || _random is null) return;
        var streaks = _atmosphere.Streaks;
        int quality = Math.Clamp(World.App.QualityLevel, 0, StreaksAtQuality.Length - 1);
        int count = Math.Min(StreaksAtQuality[quality], streaks.Length);
        if (World.ActiveCamera is not { } camera) { _atmosphere.StreakCount = 0; return; }
        var eye = camera.Owner.Position;
        // Newly shown streaks (a higher quality chosen) start anywhere in the column, not all at its top.
        for (int i = _atmosphere.StreakCount; i < count; i++) streaks[i] = Anywhere(eye);
        _atmosphere.StreakCount = count;

        float dt = Time.Delta;
        var fall = new Vector3(Wind.X, -FallSpeed, Wind.Y) * dt;
        float reach = Radius * Radius;
        for (int i = 0; i < count; i++)
        {
            var p = streaks[i] + fall;
            float dx = p.X - eye.X, dz = p.Z - eye.Z;
            if (p.Y < 0f) p = AtTop(eye);
            else if (dx * dx + dz * dz > reach) p = Anywhere(eye); // the eye drove away: fill in round it again
            streaks[i] = p;
        }
    }

    private Vector3 AtTop(Vector3 eye) => Round(eye, eye.Y + Height * (0.8f + 0.2f * _random!.Value()));

    private Vector3 Anywhere(Vector3 eye) => Round(eye, _random!.Range(0f, eye.Y + Height));

    // Evenly over the disc: the square root keeps the outer rings as full as the middle.
    private Vector3 Round(Vector3 eye, float y)
    {
        float r = Radius * MathF.Sqrt(_random!.Value()), a = _random.Range(0f, MathF.Tau);
        return new Vector3(eye.X + r * MathF.Cos(a), y, eye.Z + r * MathF.Sin(a));
    }

    protected override void ResetAfterClone()
    {
        _atmosphere = null;
        _random = null;
    }
}
