namespace Busway.Packages.Ads;

/// <summary>How the service answers a full-screen request.</summary>
public enum AdOutcome
{
    /// <summary>Show the simulated ad and let the player deal with it.</summary>
    Show,
    /// <summary>Skip the screen and grant at once (rewarded: the callback runs next frame).</summary>
    Grant,
    /// <summary>Show nothing and grant nothing.</summary>
    Withhold,
}
