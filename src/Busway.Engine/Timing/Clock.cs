namespace Busway.Engine;

/// <summary>Frame time. <see cref="Delta"/> is scaled by <see cref="TimeScale"/>; at scale 0 it is 0 and updates still run.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>While set, scaled time stands still whatever the time scale, and real time runs on. A full-screen
    /// overlay that covers the game (an ad card) sets it, so the game behind waits as an app does under a card;
    /// it is kept apart from <see cref="TimeScale"/>, which the game's own pauses own.</summary>
    public bool Suspended { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        RealDelta = realDelta;
        Delta = Suspended ? 0f : realDelta * _timeScale;
        RealTime += realDelta;
        Time += Delta;
    }
}
