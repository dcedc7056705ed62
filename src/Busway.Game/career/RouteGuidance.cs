using System.Globalization;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Career;

/// <summary>
/// The career guidance on the screen: an arrow at the top pointing to the next stop with the distance to it along
/// the route, a map round the bus with the route still to drive and the stop, and, when the bus strays from the
/// route, a warning with the arrow turned to the nearest way back onto it. It reads the level controller's active
/// segment each frame after the updates (the bus has moved) and hides itself while no stop is ahead (a stop's
/// cut-scene, the level's end).
/// </summary>
public sealed class RouteGuidance : Component
{
    public GameManager? Career;
    public SceneObject? Panel;
    public ImageWidget? Arrow;
    public TextWidget? Caption;
    public SceneObject? OffRouteBanner;
    public MapWidget? Map;

    /// <summary>Further than this from the driving line the bus is off the route, m; it is back on within <see cref="BackOnRouteAt"/>.</summary>
    public float OffRouteAt = 12f;
    public float BackOnRouteAt = 7f;

    /// <summary>Off the route, the arrow leads to the route this far beyond the nearest point of it, m.</summary>
    public float RejoinAhead = 15f;

    public bool HasTarget { get; private set; }
    public bool OffRoute { get; private set; }

    /// <summary>Where the arrow points, degrees clockwise from straight ahead.</summary>
    public float Bearing { get; private set; }

    /// <summary>Metres to go: along the route to the stop, or straight to the way back when off the route.</summary>
    public float Distance { get; private set; }

    /// <summary>What the arrow points at: the stop, or the point to rejoin the route at.</summary>
    public Vector3 Target { get; private set; }

    private RouteGuide? _guide;
    private int _shownMetres = -1, _shownStop = -1;
    private bool _shownOff;

    protected override void OnAfterUpdate()
    {
        var gm = Career ?? World.CareerLevel;
        var bus = gm is null ? null : ActiveBus(gm);
        _guide = gm is null ? null : ActiveGuide(gm);
        if (bus is null || _guide is not { Marker: { } marker } || !marker.ActiveInTree || _guide.Points.Count < 2)
        {
            Show(false);
            if (bus is not null) Follow(bus, null);
            return;
        }

        var line = _guide.Points;
        var at = bus.Position;
        var fix = RouteMath.Locate(line, at);
        if (!OffRoute && fix.Off > OffRouteAt) OffRoute = true;
        else if (OffRoute && fix.Off < BackOnRouteAt) OffRoute = false;

        var stop = line[^1];
        if (OffRoute)
        {
            Target = RouteMath.PointAt(line, fix.Along + RejoinAhead);
            Distance = RouteMath.Flat(Target - at).Length();
        }
        else
        {
            Target = stop;
            // The stop fires with the rear axle on the marker: never less than the way straight there, so a bus
            // standing beside the end of the line is not told it has arrived.
            Distance = MathF.Max(MathF.Max(0f, RouteMath.Length(line) - fix.Along), RouteMath.Flat(stop - at).Length());
        }
        Bearing = RouteMath.Bearing(at, bus.Forward, Target);
        HasTarget = true;

        Show(true);
        if (Arrow is not null) Arrow.Rotation = Bearing;
        UpdateCaption(gm!.PartIndex + 1);
        Follow(bus, fix);
    }

    private void Show(bool on)
    {
        if (!on) HasTarget = false;
        if (Panel is not null && Panel.Active != on) Panel.Active = on;
        bool warn = on && OffRoute;
        if (OffRouteBanner is not null && OffRouteBanner.Active != warn) OffRouteBanner.Active = warn;
    }

    // The map: centred on the bus, heading up, the route from the bus's place on it to the stop.
    private void Follow(SceneObject bus, RouteFix? fix)
    {
        if (Map is null) return;
        Map.Center = RouteMath.Flat(bus.Position);
        var f = bus.Forward;
        Map.Heading = MathF.Atan2(f.X, f.Z);
        Map.Route.Clear();
        Map.Target = null;
        if (fix is not { } at || _guide is null) return;
        var line = _guide.Points;
        Map.Route.Add(RouteMath.Flat(at.Nearest));
        for (int i = at.Piece + 1; i < line.Count; i++) Map.Route.Add(RouteMath.Flat(line[i]));
        Map.Target = RouteMath.Flat(line[^1]);
    }

    private void UpdateCaption(int stop)
    {
        if (Caption is null) return;
        // Tens of metres far off, single metres close by, rounded up so "0 m" is only ever where the stop fires;
        // the text changes only when the figure does.
        int metres = Distance >= 100f ? (int)MathF.Round(Distance / 10f) * 10 : (int)MathF.Ceiling(Distance - 0.01f);
        if (metres == _shownMetres && stop == _shownStop && OffRoute == _shownOff) return;
        (_shownMetres, _shownStop, _shownOff) = (metres, stop, OffRoute);
        Caption.Text = _captionTexts.For((OffRoute, stop, metres));
    }

    // Each caption is made once: driving the route again shows the same distances.
    private readonly TextCache<(bool OffRoute, int Stop, int Metres)> _captionTexts = new(c => c.OffRoute
        ? string.Create(CultureInfo.InvariantCulture, $"BACK TO ROUTE  {c.Metres} m")
        : string.Create(CultureInfo.InvariantCulture, $"STOP {c.Stop}  {c.Metres} m"));

    private static SceneObject? ActiveBus(GameManager gm)
    {
        int i = gm.actBusInd;
        return i >= 0 && i < gm.AllBuses.Length && gm.AllBuses[i] is { ActiveInTree: true } bus ? bus : null;
    }

    private static RouteGuide? ActiveGuide(GameManager gm)
    {
        int level = gm.ActiveLevelIndex;
        if (level < 0 || level >= gm._levelSubParts.Length || gm._levelSubParts[level]?.partNum is not { } parts) return null;
        int k = gm.PartIndex;
        return k >= 0 && k < parts.Length ? parts[k]?.Get<RouteGuide>() : null;
    }

    protected override void ResetAfterClone()
    {
        _guide = null;
        _shownMetres = _shownStop = -1;
    }
}
