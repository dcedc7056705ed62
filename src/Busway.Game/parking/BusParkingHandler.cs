using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Parking;

/// <summary>
/// Turns the bus's contacts into the level's outcome: touching a "Hurdle" fails, reaching the "Finish" completes.
/// The first such contact decides; the bus stops at once and the panel follows a quarter second later.
/// </summary>
public sealed class BusParkingHandler : Component
{
    private const float PanelDelay = 0.25f;

    private BusDriveController? vehicleController;
    private PhysicsBody? rb;
    public ParkingManager? ParkingManager_;
    internal bool useHealth;
    internal float busHealth = 100f;
    internal SceneObject? healthBar;
    internal ImageWidget? healthBarFill;
    private float busMaxHealth = 100f;
    private float busCurrHealth = 100f;

    // One outcome per level: a later contact must neither pay twice nor fail a parked bus.
    private bool _decided;

    internal BusDriveController? VehicleController => vehicleController;
    internal float CurrentHealth => busCurrHealth;
    internal bool Decided => _decided;

    protected override void OnCreated()
    {
        vehicleController = Get<BusDriveController>();
        rb = Get<PhysicsBody>();
        if (vehicleController is null) Log($"{this}: no BusDriveController on '{Owner.Name}'; the bus cannot be stopped.");
        if (rb is null) Log($"{this}: no PhysicsBody on '{Owner.Name}'; the bus cannot be stopped.");
        else rb.IsKinematic = false;
    }

    protected override void OnStart()
    {
        busCurrHealth = busMaxHealth;
        busHealth = busMaxHealth;
        float fill;
        if (useHealth)
        {
            healthBar?.Show();
            // The bar's scale is the fixed 100, so a shown bar starts full.
            fill = busHealth / 100f;
        }
        else
        {
            healthBar?.Hide();
            fill = 0f;
        }
        if (healthBarFill is not null) healthBarFill.FillAmount = fill;
        else Log($"{this}: no health bar fill set.");
    }

    protected override void OnCollisionContact(Collision collision)
    {
        if (collision.OtherTag != "Hurdle" || _decided) return;
        Decide(AllPanels.Fail);
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.Owner.Tag != "Finish" || _decided) return;
        Decide(AllPanels.Complete);
    }

    private void Decide(AllPanels panel)
    {
        _decided = true;
        StopController();
        StartRoutine(WaitAndPerform(PanelDelay, panel == AllPanels.Fail ? OpenFailPanel : OpenCompletePanel));
    }

    private void StopController()
    {
        if (vehicleController is not null)
        {
            vehicleController.Speed = 0f;
            vehicleController.BrakeInput = 1f;
            vehicleController.HandbrakeInput = 1f;
        }
        if (rb is not null)
        {
            rb.Velocity = default;
            rb.AngularVelocity = default;
            rb.IsKinematic = true;
        }
        vehicleController?.StopEngine();
    }

    private static IEnumerator<Wait> WaitAndPerform(float waitTime, Action? action)
    {
        yield return Wait.For(waitTime);
        action?.Invoke();
    }

    private void OpenFailPanel() => Open(AllPanels.Fail);
    private void OpenCompletePanel() => Open(AllPanels.Complete);

    private void Open(AllPanels panel)
    {
        if (ParkingManager_ is null) Log($"{this}: no ParkingManager_ set; the {panel} panel cannot open.");
        else ParkingManager_.OpenPanel(panel);
    }
}
