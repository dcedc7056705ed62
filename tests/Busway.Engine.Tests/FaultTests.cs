using System.Numerics;

namespace Busway.Engine.Tests;

public class FaultTests
{
    private sealed class Thrower : Component
    {
        public string In = "";

        private void Boom(string where)
        {
            if (where == In) throw new InvalidOperationException("boom");
        }

        protected internal override void OnCreated() => Boom("OnCreated");
        protected internal override void OnEnabled() => Boom("OnEnabled");
        protected internal override void OnStart()
        {
            Boom("OnStart");
            if (In == "routine") StartRoutine(Failing());
            if (In == "delayed call") CallLater(nameof(Later), 0.05f);
        }
        protected internal override void OnUpdate() => Boom("OnUpdate");
        protected internal override void OnAfterUpdate() => Boom("OnAfterUpdate");
        protected internal override void OnDisabled() => Boom("OnDisabled");
        protected internal override void OnDestroyed() => Boom("OnDestroyed");
        protected internal override void OnTriggerContact(Collider other) => Boom("OnTriggerContact");

        public void Later() => Boom("delayed call");

        private IEnumerator<Wait> Failing()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Boom("routine");
            }
        }
    }

    private sealed class Counter : Component
    {
        public int Updates, AfterUpdates, Starts;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnAfterUpdate() => AfterUpdates++;
    }

    [Theory]
    [InlineData("OnCreated")]
    [InlineData("OnEnabled")]
    [InlineData("OnStart")]
    [InlineData("OnUpdate")]
    [InlineData("OnAfterUpdate")]
    [InlineData("OnDisabled")]
    [InlineData("OnDestroyed")]
    [InlineData("OnTriggerContact")]
    [InlineData("routine")]
    [InlineData("delayed call")]
    public void A_throwing_component_is_logged_once_by_name_and_the_others_go_on(string where)
    {
        Counter before = null!, after = null!, sibling = null!;
        SceneObject bomb = null!;
        Thrower thrower = null!;
        var host = TestKit.Run(s =>
        {
            before = s.Add("Before").Add(new Counter());
            bomb = s.Add(new SceneObject("Bomb"));
            thrower = bomb.Add(new Thrower { In = where });
            sibling = bomb.Add(new Counter());
            bomb.Add(new Collider());
            var zone = s.Add(new SceneObject("Zone", new Vector3(0, 0, 0.5f)));
            zone.Add(new Collider { IsTrigger = true });
            zone.Add(new PhysicsBody { IsKinematic = true });
            after = s.Add("After").Add(new Counter());
        });

        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // Hide and show again, so enable and disable run every frame (that would stop the routine).
            if (where == "routine") continue;
            bomb.Hide();
            bomb.Show();
        }
        bomb.Destroy();
        host.Step();

        Assert.Equal(6, before.Updates);
        Assert.Equal(6, after.AfterUpdates);
        Assert.Equal(6, sibling.Updates);
        Assert.Equal(1, after.Starts);
        var line = Assert.Single(host.Log, l => l.Contains("boom", StringComparison.Ordinal));
        string expectedWhere = where is "routine" or "delayed call" ? (where == "routine" ? "routine" : "Later") : where;
        Assert.Equal($"Error in Bomb/Thrower.{expectedWhere}: InvalidOperationException: boom", line);

        // As data: every time it happened, with the component and the phase; only the first wrote the line.
        var faults = host.Faults.Where(f => f.Exception.Message == "boom").ToList();
        Assert.NotEmpty(faults);
        Assert.All(faults, f => Assert.Equal((thrower, expectedWhere), (f.Component, f.Phase)));
        Assert.Equal([true, .. Enumerable.Repeat(false, faults.Count - 1)], faults.Select(f => f.Logged));
        Assert.IsType<InvalidOperationException>(faults[0].Exception);
    }

    [Fact]
    public void A_throwing_collision_handler_does_not_stop_the_other_side_from_hearing_of_it()
    {
        var heard = new List<string>();
        var host = TestKit.Run(s =>
        {
            var wall = s.Add("Wall");
            wall.Add(new Collider { Size = new Vector3(10, 2, 1) });
            wall.Add(new CollisionThrower());
            var bus = s.Add(new SceneObject("Bus", new Vector3(0, 0, -0.9f)));
            bus.Add(new Collider());
            bus.Add(new PhysicsBody());
            bus.Add(new CollisionListener { Heard = heard });
        });
        host.Step(3);
        Assert.Equal(["Wall"], heard);
        Assert.Single(host.Log, l => l.StartsWith("Error in Wall/CollisionThrower.OnCollisionContact", StringComparison.Ordinal));
    }

    private sealed class CollisionThrower : Component
    {
        protected internal override void OnCollisionContact(Collision c) => throw new InvalidOperationException("bad");
    }

    private sealed class CollisionListener : Component
    {
        public List<string>? Heard;
        protected internal override void OnCollisionContact(Collision c) => Heard?.Add(c.OtherObject.Name);
    }

    [Fact]
    public void Throwing_widget_handlers_are_logged_by_widget_and_the_other_handlers_still_run()
    {
        ButtonWidget button = null!;
        var host = TestKit.Run(s =>
        {
            var canvas = s.Add("Canvas");
            canvas.Add(new UiLayer());
            button = canvas.AddChild("Play", default).Add(new ButtonWidget());
            button.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        });
        int clicks = 0;
        button.PointerDown += _ => throw new InvalidOperationException("down failed");
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => clicks++);

        host.Click(button);
        host.Click(button);

        Assert.Equal(2, clicks);
        Assert.Single(host.Log, l => l.StartsWith("Error in Play/ButtonWidget.pointer down: InvalidOperationException: down failed", StringComparison.Ordinal));
        Assert.Single(host.Log, l => l.Contains("listener failed", StringComparison.Ordinal) && l.Contains("Play/ButtonWidget", StringComparison.Ordinal));
        Assert.Equal(
            [(button, "pointer down", "down failed"), (button, "event listener", "listener failed")],
            host.Faults.Where(f => f.Logged).Select(f => (f.Component, f.Phase, f.Exception.Message)));
    }

    [Fact]
    public void Throwing_posted_callbacks_and_scene_handlers_are_logged_and_the_frame_goes_on()
    {
        Counter c = null!;
        var catalog = new SceneCatalog().Add("A", s => c = s.Add("A").Add(new Counter())).Add("B", _ => { });
        var host = new HeadlessHost(catalog).Start();
        var ran = false;
        host.World.Post(() => throw new InvalidOperationException("reward failed"));
        host.World.Post(() => ran = true);
        host.World.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler failed");
        host.Step();
        Assert.True(ran);
        Assert.Equal(1, c.Updates);
        host.World.Scenes.Load("B");
        host.Step(2);
        Assert.Equal("B", host.World.Scenes.ActiveName);
        Assert.Single(host.Log, l => l.Contains("reward failed", StringComparison.Ordinal));
        Assert.Single(host.Log, l => l.Contains("handler failed", StringComparison.Ordinal));
        var posted = Assert.Single(host.Faults, f => f.Exception.Message == "reward failed");
        Assert.Equal((null, "posted callback"), (posted.Component, posted.Phase));
    }

    [Fact]
    public void A_scene_whose_builder_throws_is_a_fault_with_no_component_and_its_line_as_before()
    {
        var catalog = new SceneCatalog().Add("Broken", s =>
        {
            s.Add("Half built");
            throw new InvalidOperationException("no road");
        });
        var host = new HeadlessHost(catalog).Start();
        host.Step();

        Assert.Contains("Error while building scene 'Broken': InvalidOperationException: no road", host.Log);
        var fault = Assert.Single(host.Faults);
        Assert.Equal((null, "building scene 'Broken'", true), (fault.Component, fault.Phase, fault.Logged));
    }

    [Fact]
    public void A_fault_listener_that_throws_is_logged_and_the_frame_goes_on()
    {
        Counter c = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("A", s =>
        {
            c = s.Add("A").Add(new Counter());
            s.Add("Bomb").Add(new Thrower { In = "OnUpdate" });
        }));
        host.World.Faulted += _ => throw new InvalidOperationException("listener broke");
        host.Start();
        host.Step(3);

        Assert.Equal(3, c.Updates);
        Assert.Contains(host.Log, l => l.StartsWith("Error in a fault listener: InvalidOperationException: listener broke", StringComparison.Ordinal));
        Assert.Equal(3, host.Faults.Count);
    }
}
