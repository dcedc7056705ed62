namespace Busway.Engine;

public enum WaitKind { NextFrame, ScaledSeconds, RealSeconds }

/// <summary>What a routine yields: resume next frame, after scaled seconds, or after real seconds.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Seconds { get; }

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public static Wait NextFrame => default;

    /// <summary>Waits seconds of scaled time: it does not advance while the time scale is 0.</summary>
    public static Wait For(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static Wait ForReal(float seconds) => new(WaitKind.RealSeconds, seconds);
}
