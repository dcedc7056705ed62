using Busway.Engine;

namespace Busway.Game.State;

/// <summary>
/// The player's money as stored under "Money": the one place that reads and writes it. The wallet, the level
/// rewards and the rewarded-video bonuses all go through here, so the reward amount and the never-wrapping
/// arithmetic live once. Only a level reward saves at once; every other change waits for the next save.
/// </summary>
public static class Balance
{
    /// <summary>What a completed level earns, in career and parking alike.</summary>
    public const int LevelReward = 250;

    /// <summary>What a watched video for coins pays, in the main menu and the level list alike.</summary>
    public const int VideoBonus = 500;

    public static int Read(KeyValueStore store) => store.GetInt(PlayerPrefsHandler.money, 0);

    /// <summary>The balance, or <paramref name="whenMissing"/> if the player has never had one.</summary>
    public static int Read(KeyValueStore store, int whenMissing) => store.GetInt(PlayerPrefsHandler.money, whenMissing);

    /// <summary>Adds <paramref name="amount"/>, stopping at the ends of the range; returns the new balance.</summary>
    public static int Add(KeyValueStore store, int amount) => Write(store, MoneyMath.SaturatingAdd(Read(store), amount));

    /// <summary>Takes <paramref name="amount"/> if the balance covers it; false leaves the balance as it was.</summary>
    public static bool TrySubtract(KeyValueStore store, int amount)
    {
        int balance = Read(store);
        if (balance < amount) return false;
        Write(store, MoneyMath.SaturatingSubtract(balance, amount));
        return true;
    }

    /// <summary>Doubles the balance (the rewarded video after a level); returns the new balance.</summary>
    public static int Double(KeyValueStore store) => Write(store, MoneyMath.SaturatingDouble(Read(store)));

    /// <summary>Adds <see cref="LevelReward"/> and saves at once, so a finished level's money survives a crash;
    /// returns the new balance.</summary>
    public static int AddLevelReward(KeyValueStore store)
    {
        int balance = Add(store, LevelReward);
        store.Save();
        return balance;
    }

    /// <summary>Writes the starting balance if the player has never had one.</summary>
    public static void SetIfMissing(KeyValueStore store, int initialAmount)
    {
        if (!store.HasKey(PlayerPrefsHandler.money)) store.SetInt(PlayerPrefsHandler.money, initialAmount);
    }

    private static int Write(KeyValueStore store, int balance)
    {
        store.SetInt(PlayerPrefsHandler.money, balance);
        return balance;
    }
}
