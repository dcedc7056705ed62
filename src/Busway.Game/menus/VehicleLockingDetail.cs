using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>
/// A garage bus's name, price and ownership. The authored <see cref="unlock"/> is only the first-run default:
/// from then on the text stored under the bus's name wins, and a purchase stores "true".
/// </summary>
public sealed class VehicleLockingDetail : Component
{
    public string vehName = "";
    public int vehPrice;
    public bool unlock;
    private string status = "";

    /// <summary>The text last read from the store.</summary>
    public string Status => status;

    protected override void OnEnabled()
    {
        if (string.IsNullOrEmpty(vehName))
        {
            Log($"{this}: the bus has no store name; its ownership is not remembered.");
            return;
        }
        if (!Store.HasKey(vehName)) Store.SetString(vehName, unlock ? "True" : "False");
        status = Store.GetString(vehName);
        if (bool.TryParse(status, out bool owned)) unlock = owned;
        else Log($"Garage: the stored ownership '{status}' of {vehName} is not true or false; kept {(unlock ? "owned" : "locked")}.");
    }
}
