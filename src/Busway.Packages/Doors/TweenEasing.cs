namespace Busway.Packages.Doors;

/// <summary>Shape of a tween over its duration.</summary>
public enum TweenEasing { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>Maps a linear progress 0..1 onto the eased curve.</summary>
public static class Ease
{
    public static float Apply(TweenEasing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easing switch
        {
            TweenEasing.EaseIn => t * t * t,
            TweenEasing.EaseOut => 1f - (1f - t) * (1f - t) * (1f - t),
            TweenEasing.EaseInOut => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}
