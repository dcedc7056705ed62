using Busway.Engine;
using Busway.Game.Scenes.Buses;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>The three ways to watch the bus while driving.</summary>
public enum DrivingView { Chase, Cockpit, High }

/// <summary>
/// C (or the key the player bound; the gamepad's view button) steps from the chase view to the driver's seat to a high view and back. The choice
/// is kept in the store, so the next level and the next run start with it. The chase camera stays as it is: the
/// other two take over by priority only while the chase camera's object is shown, so everything that hides it (a
/// stop's cut-scene, a parking intro) takes them away too, and anything above them (the reversing lift, the stop's
/// circle) still wins. In the cockpit the bus's own interior and the dashboard show and the body round the eye is
/// left out of the view.
/// </summary>
public sealed class DrivingViews : Component
{
    /// <summary>The pad's button; the keyboard's key is the player's binding (<see cref="ControlBindings.ViewAction"/>, C at first).</summary>
    public Key PadKey = Key.GamepadBack;

    public FollowCamera? Chase;
    public CockpitCamera? Cockpit;

    /// <summary>The high view: a chase camera of its own, further back and higher, with the same way of keeping
    /// clear of buildings.</summary>
    public FollowCamera? High;

    /// <summary>Shown with the cockpit view: the dashboard's instruments.</summary>
    public SceneObject? Dashboard;

    public DrivingView View { get; private set; }

    /// <summary>How far the driver's view reaches at the lowest quality, m.</summary>
    public float LowestQualityReach = 110f;

    /// <summary>The view the player sees now: <see cref="View"/> while driving, the chase camera's own otherwise.</summary>
    public bool CockpitShown { get; private set; }
    public bool HighShown { get; private set; }

    public event Action<DrivingViews>? ViewChanged;

    private BusDriveController? _bus;
    private SceneObject? _eye, _interior, _body, _interiorShown;
    private bool _synced;

    public void Choose(DrivingView view)
    {
        if (view == View) return;
        View = view;
        Store.SetInt(PlayerPrefsHandler.drivingView, (int)view);
        Sync();
        ViewChanged?.Invoke(this);
    }

    private float _cockpitFar;

    protected override void OnStart()
    {
        _cockpitFar = Cockpit?.Owner.Get<ViewCamera>()?.Far ?? 650f;
        int stored = Store.GetInt(PlayerPrefsHandler.drivingView, 0);
        View = Enum.IsDefined((DrivingView)stored) ? (DrivingView)stored : DrivingView.Chase;
        Sync();
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        if (ControlBindings.Of(World).WentDown(Input, ControlBindings.ViewAction) || Input.WentDown(PadKey)) Choose((DrivingView)(((int)View + 1) % 3));
    }

    // After the frame's updates and routines, so a chase camera shown again by a stop's end hands over in the same frame.
    protected override void OnAfterUpdate() => Sync();

    private void Sync()
    {
        var bus = Chase?.Target is { IsAlive: true } t && t.Owner.ActiveInTree ? t : null;
        if (bus != _bus)
        {
            // The parts of a bus the views need, looked up once per bus.
            _bus = bus;
            _eye = bus?.Owner.Child(CockpitModel.EyeName);
            _interior = bus?.Owner.Child(CockpitModel.RootName);
            _body = bus?.Owner.Child("Model");
        }
        bool driving = bus is not null && Chase!.IsRunning;
        bool cockpit = driving && View == DrivingView.Cockpit && _eye is not null;
        bool high = driving && View == DrivingView.High;

        var interior = cockpit ? _interior : null;
        if (interior != _interiorShown)
        {
            if (_interiorShown is { IsDestroyed: false }) _interiorShown.Hide();
            interior?.Show();
            _interiorShown = interior;
        }
        if (Cockpit is not null && Cockpit.Owner.Get<ViewCamera>() is { } cockpitCamera)
        {
            if (cockpit && (cockpitCamera.Hides != _body || Cockpit.Eye != _eye))
            {
                cockpitCamera.Hides = _body;
                Cockpit.Eye = _eye;
                cockpitCamera.Mirrors.Clear();
                interior?.GetAllInChildren(cockpitCamera.Mirrors);
            }
            if (cockpit)
            {
                Cockpit.Place();
                // From the front of the bus the eye sees further down the street than the chase camera behind it: at
                // the lowest quality its view stops that much sooner, so the cab costs no more to draw than the chase.
                cockpitCamera.Far = World.App.QualityLevel <= 0 ? LowestQualityReach : _cockpitFar;
            }
            if (cockpitCamera.Enabled != cockpit) cockpitCamera.Enabled = cockpit;
        }
        if (High is not null)
        {
            if (High.Target != bus) High.Target = bus;
            bool was = High.Enabled;
            if (was != high) High.Enabled = high;
            if (High.Owner.Get<ViewCamera>() is { } highCamera && highCamera.Enabled != high) highCamera.Enabled = high;
            if (high && (!was || !_synced)) High.SnapToTarget();
        }
        if (Dashboard is not null && Dashboard.Active != cockpit) Dashboard.Active = cockpit;
        (CockpitShown, HighShown, _synced) = (cockpit, high, true);
    }

    protected override void ResetAfterClone()
    {
        _interiorShown = _eye = _interior = _body = null;
        _bus = null;
        _synced = false;
        ViewChanged = null;
    }
}
