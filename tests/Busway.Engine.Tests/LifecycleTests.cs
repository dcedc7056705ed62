/*
 * Pins down the order in which a world calls its components back, from creation through frames to
 * destruction and scene switches. The tests build scenes in a callback, let Journal components
 * append lines such as "A.Update" to a shared list, step a headless host by whole frames and
 * compare the list with an exact sequence. Clearing the list between phases limits an assertion to
 * what the latest action caused, so clear, act and assert must stay in that order. Small private
 * components destroy or keep objects from inside callbacks, which exercises changes made while the
 * engine is still working through the scene.
 */
namespace Busway.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Calls for a destruction from inside an update, so the test can see what the rest of that
    /// same frame still does with the victim.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public SceneObject? Victim;
        public long AtFrame;
        protected internal override void OnUpdate()
        {
            // Equality makes the call happen in one frame alone; with ">=" it would be repeated in
            // later frames. A victim that was never set is passed over.
            if (Time.FrameCount == AtFrame) Victim?.Destroy();
        }
    }

    /// <summary>
    /// Moves its owner out of the scene while that scene's objects are still being created. The
    /// base call comes first so that the "Created" line is logged before the move.
    /// </summary>
    private sealed class KeepSelfWhenCreated : Journal
    {
        protected internal override void OnCreated()
        {
            base.OnCreated();
            Owner.KeepAcrossScenes();
        }
    }

    [Fact]
    public void A_loaded_scene_is_created_as_a_whole_then_started_then_updated_in_frame_order()
    {
        var log = new List<string>();
        var host = TestKit.Run(s =>
        {
            var a = s.Add("A");
            a.Add(new Journal { Label = "A", Into = log });
            a.AddChild("B", default).Add(new Journal { Label = "B", Into = log });
            s.Add("C").Add(new Journal { Label = "C", Into = log });
            // Logged as the builder's last act. Its place at the head of the expected list proves
            // that adding components during the build triggers no callback until the whole scene
            // stands.
            log.Add("built");
        });

        // Creation goes object by object, parent before child, and each component is enabled right
        // after its own creation rather than in a second pass.
        Assert.Equal(["built", "A.Created", "A.Enabled", "B.Created", "B.Enabled", "C.Created", "C.Enabled"], log);

        log.Clear();
        host.Step();
        // Here the phases run across the whole scene instead: all starts, then all updates, then
        // all after-updates. A component may therefore rely on the others having started before
        // its first update.
        Assert.Equal(["A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update",
            "A.AfterUpdate", "B.AfterUpdate", "C.AfterUpdate"], log);

        log.Clear();
        host.Step();
        Assert.Equal(["A.Update", "B.Update", "C.Update", "A.AfterUpdate", "B.AfterUpdate", "C.AfterUpdate"], log);
    }

    [Fact]
    public void Activation_follows_the_parent_chain_and_creation_and_start_happen_once()
    {
        var log = new List<string>();
        SceneObject parent = null!, child = null!, hiddenChild = null!;
        var host = TestKit.Run(s =>
        {
            parent = s.Add("Parent");
            child = parent.AddChild("Child", default);
            child.Add(new Journal { Label = "Child", Into = log });
            hiddenChild = parent.AddChild("Hidden", default);
            // Switched off before its component is added, so the Journal below has no active
            // moment during loading and must log nothing, not even "Created".
            hiddenChild.Active = false;
            hiddenChild.Add(new Journal { Label = "Hidden", Into = log });
        });
        host.Step();
        Assert.DoesNotContain(log, l => l.StartsWith("Hidden.", StringComparison.Ordinal));

        log.Clear();
        parent.Hide();
        // Hiding the parent changes the effective state of the child but leaves the child's own
        // flag set. That flag is what lets the child return by itself when the parent is shown.
        Assert.False(child.ActiveInTree);
        Assert.True(child.Active);
        Assert.Equal(["Child.Disabled"], log);
        host.Step();
        Assert.Equal(["Child.Disabled"], log); // no updates while the parent is hidden

        log.Clear();
        parent.Show();
        hiddenChild.Show();
        Assert.True(child.ActiveInTree);
        // The two objects come back differently: Child was created earlier and is merely enabled
        // again, while Hidden becomes active for the first time and so gets its creation first.
        Assert.Equal(["Child.Enabled", "Hidden.Created", "Hidden.Enabled"], log);

        log.Clear();
        host.Step();
        // Hidden.Start comes before Child.Update although Child stands earlier in the tree,
        // because pending starts are handled before the updates of a frame. Child does not start a
        // second time.
        Assert.Equal(["Hidden.Start", "Child.Update", "Hidden.Update", "Child.AfterUpdate", "Hidden.AfterUpdate"], log);

        // Hiding an object whose own flag is off keeps it off when the parent comes back.
        log.Clear();
        hiddenChild.Hide();
        parent.Hide();
        parent.Show();
        Assert.False(hiddenChild.ActiveInTree);
        // Hidden is disabled once, by its own Hide. The parent's Hide and Show then touch Child
        // alone, since Hidden was already inactive and its own flag stays off.
        Assert.Equal(["Hidden.Disabled", "Child.Disabled", "Child.Enabled"], log);
    }

    [Fact]
    public void A_component_switched_off_gets_no_updates_and_is_enabled_again_without_a_second_start()
    {
        var log = new List<string>();
        Journal j = null!;
        var host = TestKit.Run(s => j = s.Add("A").Add(new Journal { Label = "A", Into = log }));
        host.Step();
        log.Clear();

        j.Enabled = false;
        // Two frames pass so that a stray update would show up; the single "Disabled" line comes
        // from the property setter, before any frame runs.
        host.Step(2);
        Assert.Equal(["A.Disabled"], log);
        Assert.False(j.IsRunning);

        log.Clear();
        j.Enabled = true;
        host.Step();
        Assert.Equal(["A.Enabled", "A.Update", "A.AfterUpdate"], log);
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_started_before_its_first_update()
    {
        var log = new List<string>();
        SceneObject obj = null!;
        var host = TestKit.Run(s => obj = s.Add("A"));
        host.Step();

        // No frame runs between this call and the assertion, so creation and enabling must have
        // happened inside Add itself. Start waits for the next frame.
        obj.Add(new Journal { Label = "Late", Into = log });
        Assert.Equal(["Late.Created", "Late.Enabled"], log);

        log.Clear();
        host.Step();
        Assert.Equal(["Late.Start", "Late.Update", "Late.AfterUpdate"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_subtree()
    {
        var log = new List<string>();
        SceneObject victim = null!, root = null!;
        var host = TestKit.Run(s =>
        {
            root = s.Add("Root");
            // The host's first step is frame 1 and the second is frame 2, so the destruction falls
            // in the step whose log is checked.
            root.Add(new Destroyer { AtFrame = 2 });
            victim = root.AddChild("Victim", default);
            victim.Add(new Journal { Label = "Victim", Into = log });
            victim.AddChild("Inner", default).Add(new Journal { Label = "Inner", Into = log });
            // Set last because the victim is added after the Destroyer. That order also matters to
            // the test: the Destroyer sits on the root and updates before anything in the victim's
            // subtree.
            root.Get<Destroyer>()!.Victim = victim;
        });
        host.Step();
        log.Clear();

        host.Step(); // frame 2: the destroyer runs first, the victim still gets this frame
        Assert.Equal(["Victim.Update", "Inner.Update", "Victim.AfterUpdate", "Inner.AfterUpdate",
            "Inner.Disabled", "Inner.Destroyed", "Victim.Disabled", "Victim.Destroyed"], log);
        Assert.True(victim.IsDestroyed);
        Assert.Empty(root.Children);
        // The pattern is false both for a missing component and for one that is no longer alive,
        // so the test accepts either outcome of a lookup on a destroyed object.
        Assert.False(victim.Get<Journal>() is { IsAlive: true });

        log.Clear();
        host.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_the_switch_and_keeps_running()
    {
        var log = new List<string>();
        var catalog = new SceneCatalog()
            .Add("First", s =>
            {
                s.Add("Keeper").Add(new KeepSelfWhenCreated { Label = "Keeper", Into = log });
                // Keeping the first root while the scene is being created must not skip the next one.
                s.Add("Plain").Add(new Journal { Label = "Plain", Into = log });
            })
            .Add("Second", s => s.Add("Other").Add(new Journal { Label = "Other", Into = log }));
        var host = new HeadlessHost(catalog).Start();

        Assert.Contains("Plain.Created", log);
        // Single throws unless there is exactly one kept root, so this also checks that "Plain"
        // was not carried along.
        var keeper = host.World.KeptObjects.RootObjects.Single();
        Assert.Equal("Keeper", keeper.Name);
        Assert.True(keeper.IsKeptAcrossScenes);
        host.Step();

        log.Clear();
        // The load is only requested here. The old scene still gets the full next frame, and the
        // switch follows at its end, which is why "Plain" updates before it is destroyed.
        host.World.Scenes.Load("Second");
        host.Step();
        Assert.Equal(["Keeper.Update", "Plain.Update", "Keeper.AfterUpdate", "Plain.AfterUpdate",
            "Plain.Disabled", "Plain.Destroyed", "Other.Created", "Other.Enabled"], log);

        log.Clear();
        host.Step();
        // Keeper is not started again, and it updates ahead of the new scene's object. Other was
        // created at the end of the previous frame, so its start falls in this one.
        Assert.Equal(["Other.Start", "Keeper.Update", "Other.Update", "Keeper.AfterUpdate", "Other.AfterUpdate"], log);
        Assert.Same(keeper.Get<KeepSelfWhenCreated>(), host.World.FindFirst<KeepSelfWhenCreated>());
        Assert.False(keeper.IsDestroyed);
    }

    /// <summary>A single service: the first one keeps itself, later copies destroy themselves when created.</summary>
    private sealed class Single : Journal
    {
        /// <summary>
        /// Static, so it outlives a single world and a single test. A test that uses this class has
        /// to reset it first.
        /// </summary>
        public static Single? Instance;
        protected internal override void OnCreated()
        {
            base.OnCreated();
            // The IsAlive check lets a new copy take over from a dead one. The early return keeps
            // a surplus copy from replacing the instance or keeping its own owner.
            if (Instance is { IsAlive: true } && Instance != this) { Owner.Destroy(); return; }
            Instance = this;
            Owner.KeepAcrossScenes();
        }
    }

    [Fact]
    public void Objects_the_builder_keeps_are_created_before_the_scene_s_own()
    {
        var log = new List<string>();
        TestKit.Run(s =>
        {
            // Added first on purpose: if creation simply followed the order of adding, "menu"
            // would lead the log.
            s.Add("Menu").Add(new Journal { Label = "menu", Into = log });
            var services = s.Add("Services");
            services.Add(new Journal { Label = "services", Into = log });
            services.KeepAcrossScenes();
        });
        Assert.Equal(["services.Created", "services.Enabled", "menu.Created", "menu.Enabled"], log);
    }

    [Fact]
    public void A_copy_that_destroys_itself_while_its_scene_is_created_never_starts()
    {
        var log = new List<string>();
        Single.Instance = null;
        var catalog = new SceneCatalog()
            .Add("First", s => s.Add("Service").Add(new Single { Label = "first", Into = log }))
            .Add("Second", s =>
            {
                s.Add("Service").Add(new Single { Label = "second", Into = log });
                var authored = s.Add("Authored");
                authored.Add(new Journal { Label = "authored", Into = log });
                authored.KeepAcrossScenes(); // kept by the builder itself, before anything is created
            });
        var host = new HeadlessHost(catalog).Start();
        host.Step();
        host.World.Scenes.Load("Second");
        host.Step();
        // The first step after Load ends with the switch; this second one is the frame in which
        // the surplus copy would have started if it had survived.
        host.Step();

        // The exact sequence rules out "second.Start" and any update. The copy is still enabled
        // after asking for its own destruction, then torn down in the usual order.
        Assert.Equal(["second.Created", "second.Enabled", "second.Disabled", "second.Destroyed"],
            log.Where(l => l.StartsWith("second.", StringComparison.Ordinal)));
        Assert.Contains("authored.Start", log);
        // The root kept from the first scene stays ahead of the one kept later.
        Assert.Equal(["Service", "Authored"], host.World.KeptRoots.Select(o => o.Name));
        Assert.Empty(host.World.SceneRoots);
    }

    [Fact]
    public void A_child_kept_across_scenes_becomes_a_root_at_the_same_world_pose()
    {
        SceneObject wallet = null!;
        var catalog = new SceneCatalog()
            .Add("First", s =>
            {
                // The holder is both moved and turned, so the wallet's world position differs from
                // its local offset (0, 0, 2). Detaching it without converting the pose would
                // visibly move it.
                var holder = s.Add(new SceneObject("Holder", new System.Numerics.Vector3(3, 0, 0), Rotations.AboutY(90)));
                wallet = holder.AddChild("Wallet", new System.Numerics.Vector3(0, 0, 2));
                wallet.Add(new Journal());
            })
            .Add("Second", _ => { });
        var host = new HeadlessHost(catalog).Start();
        var pose = wallet.Position;

        wallet.KeepAcrossScenes();
        host.World.Scenes.Load("Second");
        host.Step();

        Assert.Null(wallet.Parent);
        Assert.False(wallet.IsDestroyed);
        Assert.True(wallet.Get<Journal>()!.IsRunning);
        Assert.Equal(pose, wallet.Position);
        Assert.Equal([wallet], host.World.KeptRoots);
    }

    [Fact]
    public void Finding_by_type_sees_only_running_components_kept_objects_first()
    {
        Journal hidden = null!, off = null!, plain = null!, kept = null!;
        var host = TestKit.Run(s =>
        {
            var h = s.Add("Hidden");
            hidden = h.Add(new Journal());
            h.Active = false;
            off = s.Add("Off").Add(new Journal());
            off.Enabled = false;
            plain = s.Add("Parent").AddChild("Plain", default).Add(new Journal());
            kept = s.Add("Kept").Add(new Journal());
        });
        kept.Owner.KeepAcrossScenes();

        var all = new List<Journal>();
        host.World.FindAll(all);
        // The kept object was added last yet comes first. One journal is left out because its
        // object is inactive, the other because the component itself is switched off.
        Assert.Equal([kept, plain], all);
        Assert.Same(kept, host.World.FindFirst<Journal>());
        kept.Owner.Hide();
        Assert.Same(plain, host.World.FindFirst<Journal>());
        Assert.Null(host.World.FindFirst<PhysicsBody>());
    }

    /// <summary>
    /// Overloads that share a callback's name but take a parameter. Were one of them called by the
    /// engine, its Note would add a line that the expected list does not have.
    /// </summary>
    private sealed class WithOverloads : Journal
    {
        public void OnUpdate(float seconds) => Note($"helper {seconds}");
        public void OnStart(string reason) => Note(reason);
    }

    [Fact]
    public void A_helper_named_like_a_callback_does_not_confuse_the_dispatch()
    {
        var log = new List<string>();
        var host = TestKit.Run(s => s.Add("A").Add(new WithOverloads { Label = "A", Into = log }));
        host.Step();
        Assert.Equal(["A.Created", "A.Enabled", "A.Start", "A.Update", "A.AfterUpdate"], log);
    }

    [Fact]
    public void Updates_still_run_with_a_zero_delta_while_time_is_stopped()
    {
        var deltas = new List<float>();
        var host = TestKit.Run(s => s.Add("A").Add(new DeltaProbe { Into = deltas }));
        // Scaled time stops but frames do not: the frame count still reaches 3 and the unscaled
        // delta stays above zero, so code that must run during a pause can use it.
        host.World.Clock.TimeScale = 0f;
        host.Step(3);
        Assert.Equal([0f, 0f, 0f], deltas);
        Assert.Equal(3, host.World.Clock.FrameCount);
        Assert.True(host.World.Clock.RealDelta > 0f);
    }

    private sealed class DeltaProbe : Component
    {
        public List<float>? Into;
        protected internal override void OnUpdate() => Into?.Add(Time.Delta);
    }
}
