/*
 * Checks what World.Spawn does with a tree of scene objects used as a template. BuildTemplate
 * makes a detached bus tree whose fields point at themselves, at each other and at things outside
 * the tree, and Setup supplies the running host and those outside things. The tests spawn copies,
 * then compare object identity, change one copy, click its button or step the host, and look at
 * the other copies and the template. The last test builds its own small animator template and
 * borrows just the host from Setup.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// A plain record rather than a component. Because it is [Serializable], a copy gets its own
    /// Seat, and the object, component and list fields inside it must be pointed at the copy's own
    /// parts too.
    /// </summary>
    [Serializable]
    public sealed class Seat
    {
        public string Label = "";
        public SceneObject? Spot;
        public Door? Door;
        public List<SceneObject> Path = [];
    }

    public sealed class Door : Component
    {
        public float Open;
        public SceneObject? Panel;
    }

    /// <summary>Not [Serializable]: an asset shared by every copy.</summary>
    public sealed class Livery
    {
        public string Name = "city";
    }

    /// <summary>
    /// Holds references in different shapes (single, array, list, nested record) so that one spawn
    /// exercises them together. A new kind of field needs a value in BuildTemplate and an assertion
    /// in the first test to be covered.
    /// </summary>
    public sealed class Bus : Component
    {
        public int Passengers;
        public SceneObject? Self;
        public SceneObject? FrontWheel;
        public Door? FrontDoor;
        public SceneObject[] Wheels = [];
        public List<Door> Doors = [];
        public Seat? Driver;
        public List<Seat> Seats = [];
        public Seat[] Spare = [];
        public SceneObject? Depot;  // outside the template
        public Livery? Livery;      // a shared asset
        public SoundClip? Horn;
        public int[] Numbers = [];
        public List<string> Stops = [];

        /// <summary>
        /// The step of 100 makes the count show which bus a click reached, and how often.
        /// </summary>
        public void Honk() => Passengers += 100;
    }

    /// <summary>
    /// The root is created directly and not added to a scene, so it has no World and its components
    /// do not run. The depot, livery and horn come from the caller because they must lie outside
    /// the tree.
    /// </summary>
    private static SceneObject BuildTemplate(SceneObject depot, Livery livery, SoundClip horn)
    {
        var root = new SceneObject("BusTemplate", new Vector3(1, 0, 2));
        var body = root.AddChild("Body", default);
        var w1 = body.AddChild("WheelFL", new Vector3(1, 0, 3));
        var w2 = body.AddChild("WheelFR", new Vector3(-1, 0, 3));
        var doorObj = body.AddChild("Door", default);
        // The panel child is created while the Door is being initialised, so Door.Panel points to
        // a child of the door's own object.
        var door = doorObj.Add(new Door { Panel = doorObj.AddChild("Panel", default) });
        var seatSpot = body.AddChild("Seat1", default);
        var bus = root.Add(new Bus
        {
            Self = root,
            FrontWheel = w1,
            FrontDoor = door,
            Wheels = [w1, w2],
            Doors = [door],
            Depot = depot,
            Livery = livery,
            Horn = horn,
            Numbers = [1, 2, 3],
            Stops = ["A", "B"],
        });
        // Path mixes a wheel from inside the tree with the depot from outside it, so the copier
        // has to decide element by element which reference to redirect.
        var seat = new Seat { Label = "driver", Spot = seatSpot, Door = door, Path = [w1, depot] };
        bus.Driver = seat;
        // The same seat now sits in Driver, Seats[0] and, after the next line, Spare[0]. A copy
        // must hold one new seat in all three places, not three separate ones.
        bus.Seats = [seat, new Seat { Label = "rear", Spot = w2 }];
        bus.Spare = [seat];
        var button = root.AddChild("HonkButton", default).Add(new ButtonWidget());
        // Two operations on different components are bound to one event. Only Honk leaves a trace
        // that the tests read.
        button.OnClick.Bind(bus, nameof(Bus.Honk)).Bind(door, nameof(ToString));
        return root;
    }

    /// <summary>
    /// The depot is assigned inside the scene callback, so the host must be started before
    /// BuildTemplate receives it. The depot belongs to the scene while the template stays outside.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template, SceneObject Depot, Livery Livery, SoundClip Horn) Setup()
    {
        SceneObject depot = null!;
        var host = TestKit.Run(s => depot = s.Add("Depot"));
        var livery = new Livery();
        var horn = new SoundClip("horn", new float[10]);
        return (host, BuildTemplate(depot, livery, horn), depot, livery, horn);
    }

    [Fact]
    public void Each_copy_is_independent_and_its_internal_references_point_into_itself()
    {
        var (host, template, depot, livery, horn) = Setup();
        var a = host.World.Spawn(template);
        var b = host.World.Spawn(template);
        var busA = a.Get<Bus>()!;
        var busB = b.Get<Bus>()!;
        var original = template.Get<Bus>()!;

        Assert.NotSame(busA, busB);
        Assert.Same(a, busA.Self);
        Assert.Same(a.Child("Body/WheelFL"), busA.FrontWheel);
        Assert.Same(a.Child("Body/Door")!.Get<Door>(), busA.FrontDoor);
        Assert.Same(a.Child("Body/Door/Panel"), busA.FrontDoor!.Panel);
        Assert.Equal([a.Child("Body/WheelFL")!, a.Child("Body/WheelFR")!], busA.Wheels);
        Assert.Same(busA.FrontDoor, Assert.Single(busA.Doors));

        // [Serializable] records are copied, and shared within one copy as they were in the template.
        Assert.NotSame(original.Driver, busA.Driver);
        // Sharing is checked by identity: equal labels would also pass if the seat had been copied
        // once per field.
        Assert.Same(busA.Driver, busA.Seats[0]);
        Assert.Same(busA.Driver, busA.Spare[0]);
        Assert.Same(a.Child("Body/Seat1"), busA.Driver!.Spot);
        Assert.Same(busA.FrontDoor, busA.Driver.Door);
        Assert.Equal([a.Child("Body/WheelFL")!, depot], busA.Driver.Path);
        Assert.Same(a.Child("Body/WheelFR"), busA.Seats[1].Spot);

        // What lies outside the template is shared.
        Assert.Same(depot, busA.Depot);
        Assert.Same(livery, busA.Livery);
        Assert.Same(horn, busA.Horn);

        // Changing one copy leaves the other copy and the template alone.
        busA.Passengers = 5;
        busA.Numbers[0] = 99;
        busA.Stops.Add("C");
        busA.Doors.Clear();
        busA.Driver.Label = "changed";
        busA.FrontWheel!.LocalPosition = new Vector3(9, 9, 9);
        Assert.Equal(0, busB.Passengers);
        Assert.Equal([1, 2, 3], busB.Numbers);
        Assert.Equal(["A", "B"], busB.Stops);
        Assert.Single(busB.Doors);
        Assert.Equal("driver", busB.Driver!.Label);
        Assert.Equal(new Vector3(1, 0, 3), busB.FrontWheel!.LocalPosition);
        Assert.Equal([1, 2, 3], original.Numbers);
        Assert.Equal("driver", original.Driver!.Label);
    }

    [Fact]
    public void Bound_widget_events_follow_the_copy()
    {
        var (host, template, _, _, _) = Setup();
        var a = host.World.Spawn(template);
        var b = host.World.Spawn(template);
        // The click goes through the copied button, so the bound target must have become a's bus.
        // Had it still been the template's bus, the 100 would appear there instead.
        a.Child("HonkButton")!.Get<ButtonWidget>()!.Click();
        Assert.Equal(100, a.Get<Bus>()!.Passengers);
        Assert.Equal(0, b.Get<Bus>()!.Passengers);
        Assert.Equal(0, template.Get<Bus>()!.Passengers);
    }

    [Fact]
    public void Copies_are_placed_where_asked_and_live_in_the_scene_while_the_template_stays_detached()
    {
        var (host, template, depot, _, _) = Setup();
        var atTemplatePose = host.World.Spawn(template);
        Assert.Equal(new Vector3(1, 0, 2), atTemplatePose.Position);

        // The depot is moved and turned before it becomes the parent, to show that the requested
        // pose is in world space. Read as local to the depot, (5, 0, 5) would end up near x = 100.
        // The tolerances absorb rounding in the conversion.
        depot.Position = new Vector3(100, 0, 0);
        depot.Rotation = Rotations.AboutY(90);
        var rot = Rotations.AboutY(45);
        var placed = host.World.Spawn(template, new Vector3(5, 0, 5), rot, parent: depot);
        Assert.Same(depot, placed.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), placed.Position) < 1e-4f);
        Assert.True(Rotations.Angle(rot, placed.Rotation) < 0.01f);

        Assert.True(placed.Get<Bus>()!.IsRunning);
        Assert.Same(host.World.Scenes.Active, placed.Scene);
        Assert.Null(template.World);
        Assert.False(template.Get<Bus>()!.IsRunning);
        Assert.Contains(atTemplatePose, host.World.SceneRoots);
    }

    [Fact]
    public void A_live_object_can_serve_as_a_template_after_it_has_run()
    {
        var (host, template, _, _, _) = Setup();
        var live = host.World.Spawn(template);
        host.Step(2);
        live.Child("HonkButton")!.Get<ButtonWidget>()!.Click(); // caches the bound operations
        live.Child("Body/WheelFR")!.Hide();

        // A spawn takes the state the object has now: the 100 passengers and the hidden wheel
        // carry over. The copy's button must not reuse the operations already cached for the live
        // bus. With the right target the copy goes from 100 to 200 and the live bus stays at 100.
        var copy = host.World.Spawn(live);
        host.Step();
        var bus = copy.Get<Bus>()!;
        Assert.Equal(100, bus.Passengers);
        Assert.False(copy.Child("Body/WheelFR")!.ActiveInTree);
        copy.Child("HonkButton")!.Get<ButtonWidget>()!.Click();
        Assert.Equal(200, bus.Passengers);
        Assert.Equal(100, live.Get<Bus>()!.Passengers);
        Assert.DoesNotContain(host.Log, l => l.Contains("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void An_animator_copy_has_its_own_parameters_and_state()
    {
        var (host, _, _, _, _) = Setup();
        var template = new SceneObject("Walker");
        var anim = template.Add(new StateAnimator());
        anim.AddState("Idle", 1f, loop: true);
        anim.AddState("Walk", 1f, loop: true);
        // No source state is named, yet the transition applies from Idle: setting the parameter on
        // one copy takes it to Walk within a single step.
        anim.Transitions.Add(new AnimatorTransition(null, "Walk", "walking"));
        anim.SetBool("walking", false);

        var a = host.World.Spawn(template).Get<StateAnimator>()!;
        var b = host.World.Spawn(template).Get<StateAnimator>()!;
        // Set on one copy after both exist, so a parameter table shared with b or with the
        // template would show in the last two assertions.
        a.SetBool("walking", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.False(anim.GetBool("walking"));
    }
}
