namespace Busway.Game.Session;

/// <summary>
/// A world's level sessions: the one in play, and word of each new one for whatever outlives a level's scene (the
/// bot, a record of the player's times). A level's own components can read <see cref="Current"/> once they start.
/// </summary>
public sealed class LevelSessions
{
    /// <summary>The level in play, or null outside a level.</summary>
    public LevelSession? Current { get; private set; }

    /// <summary>A level's scene has created its session; raised before its bus is placed.</summary>
    public event Action<LevelSession>? Opened;

    internal void Open(LevelSession session)
    {
        Current = session;
        Opened?.Invoke(session);
    }

    internal void Close(LevelSession session)
    {
        if (Current == session) Current = null;
    }
}
