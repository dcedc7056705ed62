using Busway.Engine;

namespace Busway.Game.State;

/// <summary>
/// The wallet: the one way the menus add to and take from the balance. The balance lives only in the store
/// under "Money"; every call reads it afresh, so level rewards written straight to the store are seen at once.
/// The first wallet of a run keeps its object across scenes; a wallet authored in a later scene removes its
/// own object, so author each wallet on an object of its own.
/// </summary>
public sealed class MoneyManager : Component
{
    public static MoneyManager? Instance;

    public int initialAmount = 250;

    private bool _duplicate;

    /// <summary>The wallet of <paramref name="world"/>: the registered one, else the first running one there, which is
    /// then registered and kept.</summary>
    internal static MoneyManager? For(World world)
    {
        if (Instance is { IsAlive: true } live && live.Owner.World == world) return live;
        var all = new List<MoneyManager>();
        world.FindAll(all);
        foreach (var wallet in all)
        {
            if (!wallet.IsRunning || wallet._duplicate || !wallet.IsAlive) continue;
            wallet.Register();
            return wallet;
        }
        return null;
    }

    protected override void OnCreated()
    {
        if (Instance == this) return;
        if (Instance is { IsAlive: true } other && other.Owner.World == World)
        {
            _duplicate = true;
            Owner.Destroy();
            return;
        }
        Register();
    }

    protected override void OnEnabled()
    {
        if (!_duplicate) InitialMoney();
    }

    public void AddMoney(int amount)
    {
        if (amount < 0)
        {
            Log($"Wallet: AddMoney({amount}) ignored; an amount to add is never negative.");
            return;
        }
        Balance.Add(Store, amount);
    }

    public void SubtractMoney(int amount)
    {
        if (amount < 0)
        {
            Log($"Wallet: SubtractMoney({amount}) ignored; an amount to take is never negative.");
            return;
        }
        Balance.TrySubtract(Store, amount);
    }

    internal void InitialMoney()
    {
        Balance.SetIfMissing(Store, initialAmount);
    }

    private void Register()
    {
        Instance = this;
        // Only a root object can be kept; a wallet authored deeper stays with its scene.
        if (Owner.Parent is null && !Owner.IsKeptAcrossScenes) Owner.KeepAcrossScenes();
    }
}
