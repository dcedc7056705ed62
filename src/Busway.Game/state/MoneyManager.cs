using Busway.Engine;

namespace Busway.Game.State;

/// <summary>
/// The wallet: the one way the menus add to and take from the balance. The balance lives only in the store
/// under "Money"; every call reads it afresh, so level rewards written straight to the store are seen at once.
/// The first wallet of a run keeps its object across scenes (lifted out of its parent if it has one); a wallet
/// authored in a later scene removes its own object, so author each wallet on an object of its own.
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

    /// <summary>Adds <paramref name="amount"/>; a negative one lowers the balance. Either way it stops at the ends
    /// of the 32-bit range instead of wrapping.</summary>
    public void AddMoney(int amount) => Balance.Add(Store, amount);

    public void SubtractMoney(int amount)
    {
        // Taking a negative amount would add money past the balance check; a purchase never asks for that.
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
        // A wallet authored under another object is lifted out of it to be kept; its parent stays with the scene.
        if (!Owner.IsKeptAcrossScenes) Owner.KeepAcrossScenes();
    }
}
