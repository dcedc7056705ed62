using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Platform;
using Busway.Game.Scenes.City;
using Busway.Game.Scenes.Modelling;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Traffic;

/// <summary>One car of the scene's pool: its object (hidden while the slot is free), kind and drivable parts.</summary>
public sealed record TrafficCarSlot(SceneObject Car, CarKind Kind, CarParts Parts);

/// <summary>One person of the scene's pool: their object (hidden while the slot is free) and moving parts.</summary>
public sealed record PersonSlot(SceneObject Person, PersonParts Parts);

/// <summary>
/// The level's traffic in the scene: the simulation on the city's lanes, moved on in fixed steps of the world's
/// scaled time (so a pause or an ad card stops it), shown through a pool of car objects that are placed, lit and
/// hidden as the simulation's cars come and go. The cars are solid bodies moved by code, so the bus knocks them as
/// it knocks anything; a knocked car stands with its hazards going. How many cars there are is the player's
/// setting times the level's share. A red light the bus runs is told to the level session and shown for a moment.
///
/// Runs in <see cref="Component.OnUpdate"/>: the bus this frame's physics moved, then the cars' next steps.
/// </summary>
public sealed class Traffic : Component
{
    public TrafficCarSlot[] Slots = [];
    public PersonSlot[] People = [];

    /// <summary>Where people walk (made with the scene, round its stops' shelters).</summary>
    public WalkNet? Walks;

    /// <summary>The level's share of the player's setting; the level controller's record sets it.</summary>
    public LevelTraffic Level = LevelTraffic.Normal;

    /// <summary>Shown for a moment when the bus runs a red light.</summary>
    public SceneObject? RedLightNotice;
    public float NoticeSeconds = 2.5f;

    /// <summary>How long an indicator is lit and dark in each blink, s.</summary>
    public float BlinkSeconds = 0.4f;

    public TrafficSim? Sim { get; private set; }
    public PedestrianSim? Pedestrians { get; private set; }
    public TrafficDensity Density { get; private set; }

    private readonly int[] _shownSpawns = new int[TrafficDensities.MostCars];
    private readonly int[] _shownLamps = new int[TrafficDensities.MostCars];
    private readonly Vector2[] _shownAt = new Vector2[TrafficDensities.MostCars];
    private readonly Vector2[] _shownHeading = new Vector2[TrafficDensities.MostCars];
    private float _accumulator;
    private bool _populated;
    private double _noticeUntil = double.NegativeInfinity;

    protected override void OnCreated()
    {
        Density = TrafficSetting.Of(World).Density;
        var sizes = new (float, float)[Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            var size = CarModels.SizeOf(Slots[i].Kind);
            sizes[i] = (size.Length, size.Width);
        }
        // One draw from the world's seeded numbers gives the level its own: the same seed, the same traffic.
        Sim = new TrafficSim(LaneGraph.City, new RandomSource(World.App.Random.Range(0, int.MaxValue)), sizes)
        {
            Target = Math.Min(Slots.Length, (int)MathF.Round(TrafficDensities.Cars(Density) * Level.Cars)),
        };
        Sim.BusRanRedLight += OnRedLight;
        foreach (var slot in Slots) slot.Car.Hide();
        if (Walks is not null)
        {
            Pedestrians = new PedestrianSim(Walks, Sim, new RandomSource(World.App.Random.Range(0, int.MaxValue)), People.Length)
            {
                Target = Math.Min(People.Length, (int)MathF.Round(TrafficDensities.People(Density) * Level.People)),
            };
        }
        foreach (var person in People) person.Person.Hide();
    }

    protected override void OnUpdate()
    {
        // The signals run and watch the bus whatever the setting; only the cars come and go with it.
        var sim = Sim;
        if (sim is null) return;
        var bus = BusNow(out var view);
        if (!bus.Present) return;
        var focus = bus.Centre;
        if (!_populated)
        {
            _populated = true;
            sim.Populate(bus, view, focus);
            Pedestrians?.Populate(view, focus);
        }
        float step = Time.FixedDelta;
        _accumulator += Time.Delta;
        int n = 0;
        while (_accumulator >= step * 0.9999f && n < 5)
        {
            _accumulator -= step;
            sim.Step(step, bus, view, focus);
            Pedestrians?.Step(step, bus, view, focus);
            n++;
        }
        if (n == 5 && _accumulator > step) _accumulator = 0f;
        if (n > 0)
        {
            Show(sim);
            if (Pedestrians is { } people) Show(people, view);
        }

        if (RedLightNotice is { } notice && notice.Active && Time.Time > _noticeUntil) notice.Hide();
    }

    /// <summary>The bus of the level in play as the cars see it, and where the player looks from.</summary>
    private BusView BusNow(out ViewCone view)
    {
        view = default;
        var busObject = World.LevelSession?.Bus;
        if (busObject is not { ActiveInTree: true }) return default;
        if (busObject != _bus) Bind(busObject);
        var box = _box;
        var bus = new BusView { Present = true };
        var forward = Flat(busObject.Forward);
        bus.Forward = forward;
        var centre = box is null ? busObject.Position : busObject.TransformPoint(box.Center);
        bus.Centre = new Vector2(centre.X, centre.Z);
        bus.HalfWidth = (box?.Size.X ?? 2.5f) * 0.5f;
        bus.HalfLength = (box?.Size.Z ?? 11f) * 0.5f;
        if (_body is { } body) bus.Velocity = new Vector2(body.Velocity.X, body.Velocity.Z);
        if (_indicators is { } lamps)
        {
            bus.SignalsLeft = lamps.Signal == TurnSignal.Left;
            bus.SignalsRight = lamps.Signal == TurnSignal.Right;
        }
        if (World.ActiveCamera is { } camera)
        {
            var eye = camera.Owner.Position;
            // Half the view across a wide window, and some more for a car's own size.
            float half = MathF.Atan(MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 16f / 9f) + 0.2f;
            view = new ViewCone
            {
                Present = true,
                Eye = new Vector2(eye.X, eye.Z),
                Forward = Flat(camera.Owner.Forward),
                MinCos = MathF.Cos(half),
                Range = MathF.Min(camera.Far, 260f),
            };
        }
        return bus;
    }

    private SceneObject? _bus;
    private Collider? _box;
    private PhysicsBody? _body;
    private BusIndicators? _indicators;

    private void Bind(SceneObject bus)
    {
        _bus = bus;
        _box = Collider.FirstSolid(bus);
        _body = bus.Get<PhysicsBody>();
        _indicators = bus.Get<BusIndicators>();
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    /// <summary>Puts each slot's object where its car is, lit as it drives; hides the free ones.</summary>
    private void Show(TrafficSim sim)
    {
        bool blinkOn = (sim.Time % (2f * BlinkSeconds)) < BlinkSeconds;
        for (int i = 0; i < Slots.Length; i++)
        {
            ref readonly var c = ref sim.Car(i);
            var slot = Slots[i];
            var obj = slot.Car;
            if (!c.Alive)
            {
                if (obj.Active) obj.Hide();
                continue;
            }
            bool fresh = _shownSpawns[i] != c.Spawns;
            // A car standing where it stood is left alone (most of a queue, most of the time).
            if (fresh || c.Position != _shownAt[i] || c.Heading != _shownHeading[i] || !obj.Active)
            {
                _shownAt[i] = c.Position;
                _shownHeading[i] = c.Heading;
                // The pool hangs under the traffic's own object at the origin: local is world.
                obj.LocalPosition = new Vector3(c.Position.X, 0f, c.Position.Y);
                obj.LocalRotation = Yaw(c.Heading);
            }
            if (fresh)
            {
                _shownSpawns[i] = c.Spawns;
                var paint = CarModels.PaintFor(slot.Kind, sim.LookOf(i));
                foreach (var shape in slot.Parts.Paint) shape.Color = paint;
                _shownLamps[i] = -1;
            }
            if (!obj.Active) obj.Show();
            bool left = blinkOn && c.Signal is CarSignal.Left or CarSignal.Hazard;
            bool right = blinkOn && c.Signal is CarSignal.Right or CarSignal.Hazard;
            int lamps = (c.Braking ? 1 : 0) | (left ? 2 : 0) | (right ? 4 : 0);
            if (lamps == _shownLamps[i]) continue;
            _shownLamps[i] = lamps;
            var brake = c.Braking ? CarModels.TailOn : CarModels.TailOff;
            foreach (var lamp in slot.Parts.Brake) lamp.Color = brake;
            foreach (var lamp in slot.Parts.Left) lamp.Color = left ? CarModels.IndicatorOn : CarModels.IndicatorOff;
            foreach (var lamp in slot.Parts.Right) lamp.Color = right ? CarModels.IndicatorOn : CarModels.IndicatorOff;
        }
    }

    private readonly int[] _shownPeople = new int[TrafficDensities.MostPeople];
    private readonly Vector3[] _personAt = new Vector3[TrafficDensities.MostPeople];
    private readonly Vector2[] _personHeading = new Vector2[TrafficDensities.MostPeople];
    private readonly float[] _personSwing = new float[TrafficDensities.MostPeople];

    /// <summary>Puts each person of the pool where they are, legs swinging as they walk; hides the free ones.</summary>
    private void Show(PedestrianSim people, in ViewCone view)
    {
        for (int i = 0; i < People.Length; i++)
        {
            ref readonly var w = ref people.Walker(i);
            var slot = People[i];
            var obj = slot.Person;
            if (!w.Alive)
            {
                if (obj.Active) obj.Hide();
                continue;
            }
            if (_shownPeople[i] != w.Spawns)
            {
                _shownPeople[i] = w.Spawns;
                PersonModels.Dress(slot.Parts, w.Look);
            }
            // Up on the pavement, down on the road while crossing it; someone standing is left alone.
            float y = w.OnRoad ? 0f : Scenes.City.CityLayout.PavementHeight;
            var at = new Vector3(w.Position.X, y, w.Position.Y);
            if (at != _personAt[i] || w.Heading != _personHeading[i] || !obj.Active)
            {
                _personAt[i] = at;
                _personHeading[i] = w.Heading;
                obj.LocalPosition = at;
                obj.LocalRotation = Yaw(w.Heading);
            }
            // The stride is only worth drawing near the camera.
            float swing = w.Walking && view.Present && Vector2.DistanceSquared(view.Eye, w.Position) < PedestrianSim.FarFromEye * PedestrianSim.FarFromEye ? MathF.Sin(w.Stride * 2.4f) * 0.45f : 0f;
            if (swing != _personSwing[i])
            {
                _personSwing[i] = swing;
                // A leg's half-angle turn about x, without a second sine.
                float c = MathF.Sqrt(MathF.Max(0f, 1f - swing * swing * 0.25f)), h = swing * 0.5f;
                slot.Parts.LeftLeg.LocalRotation = new Quaternion(h, 0f, 0f, c);
                slot.Parts.RightLeg.LocalRotation = new Quaternion(-h, 0f, 0f, c);
            }
            if (!obj.Active) obj.Show();
        }
    }

    /// <summary>The turn about the vertical that faces +z along <paramref name="heading"/> (a unit vector on the ground),
    /// from half-angle identities rather than trigonometry.</summary>
    internal static Quaternion Yaw(Vector2 heading)
    {
        float cos = Math.Clamp(heading.Y, -1f, 1f);
        float half = MathF.Sqrt(MathF.Max(0f, (1f - cos) * 0.5f));
        return new Quaternion(0f, heading.X < 0f ? -half : half, 0f, MathF.Sqrt(MathF.Max(0f, (1f + cos) * 0.5f)));
    }

    /// <summary>Fills the streets and pavements round the bus where it now is, at once (a set piece that has just put it there).</summary>
    public void FillAround()
    {
        if (Sim is not { } sim) return;
        for (int i = 0; i < sim.Capacity; i++) sim.Remove(i);
        Pedestrians?.Clear();
        _populated = false;
    }

    /// <summary>The bus has knocked the car in <paramref name="slot"/>.</summary>
    public void Knocked(int slot) => Sim?.Knock(slot);

    private void OnRedLight()
    {
        World.LevelSession?.RecordRedLight();
        if (RedLightNotice is { } notice)
        {
            notice.Show();
            _noticeUntil = Time.Time + NoticeSeconds;
        }
        Log("Traffic: the bus ran a red light");
    }

    protected override void OnDestroyed()
    {
        if (Sim is { } sim) sim.BusRanRedLight -= OnRedLight;
    }
}
