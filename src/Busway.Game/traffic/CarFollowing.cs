namespace Busway.Game.Traffic;

/// <summary>
/// How a driver speeds up and slows down behind whatever is ahead (the intelligent driver model): towards the
/// speed they want on a free road, keeping a safe time gap to a car ahead and braking smoothly to a standstill a
/// couple of metres behind it, harder only when the gap closes faster than a comfortable stop allows.
/// </summary>
public static class CarFollowing
{
    /// <summary>Pull from standstill and comfortable braking, m/s².</summary>
    public const float MaxAcceleration = 1.6f;
    public const float ComfortableBraking = 2.2f;

    /// <summary>Hardest braking a car manages, m/s².</summary>
    public const float EmergencyBraking = 9f;

    /// <summary>Seconds of gap a driver keeps at speed; metres kept at a standstill; metres never closed.</summary>
    public const float TimeGap = 1.1f;
    public const float StandstillGap = 2f;
    public const float MinimumGap = 0.5f;

    /// <summary>Acceleration on a free road towards <paramref name="wanted"/>.</summary>
    public static float Free(float speed, float wanted)
    {
        if (wanted <= 0.01f) return -ComfortableBraking;
        float r = speed / wanted;
        float r2 = r * r;
        return MaxAcceleration * (1f - r2 * r2);
    }

    /// <summary>
    /// Acceleration behind something <paramref name="gap"/> metres ahead (front to its back) moving at
    /// <paramref name="aheadSpeed"/>, for a driver wanting <paramref name="wanted"/>; <paramref name="standstill"/> is the
    /// gap left when both stand (less at a stop line than behind a car).
    /// </summary>
    public static float Behind(float speed, float wanted, float gap, float aheadSpeed, float standstill = StandstillGap)
    {
        float closing = speed - aheadSpeed;
        // The time gap fades out at a crawl, so a car rolls up to a stop line or a queue and stands instead of creeping.
        float timeGap = TimeGap * MathF.Min(1f, speed / 4f);
        float desired = standstill + MathF.Max(0f, speed * timeGap + speed * closing / (2f * MathF.Sqrt(MaxAcceleration * ComfortableBraking)));
        float s = MathF.Max(gap, 0.05f);
        float ratio = desired / s;
        return Free(speed, wanted) - MaxAcceleration * ratio * ratio;
    }

    /// <summary>The speed a driver takes into a bend of limit <paramref name="limit"/> that starts <paramref name="distance"/>
    /// ahead, braking comfortably for it from here.</summary>
    public static float ApproachSpeed(float limit, float distance) =>
        MathF.Sqrt(limit * limit + 2f * ComfortableBraking * MathF.Max(distance, 0f));

    /// <summary>Seconds to cover <paramref name="distance"/> from <paramref name="speed"/>, pulling away at the usual rate
    /// up to <paramref name="top"/>.</summary>
    public static float TimeToCover(float distance, float speed, float top)
    {
        if (distance <= 0f) return 0f;
        float a = MaxAcceleration * 0.8f;
        speed = MathF.Max(speed, 0f);
        if (speed >= top) return distance / MathF.Max(top, 0.1f);
        float toTop = (top * top - speed * speed) / (2f * a);
        if (distance <= toTop) return (-speed + MathF.Sqrt(speed * speed + 2f * a * distance)) / a;
        return (top - speed) / a + (distance - toTop) / top;
    }
}
