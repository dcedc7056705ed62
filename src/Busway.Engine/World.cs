using System.Collections.Concurrent;
using System.Numerics;

namespace Busway.Engine;

/// <summary>Start-up settings of a world, filled by the host.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of prefs.json (and of busway.log unless <see cref="LogFolder"/> says otherwise); null keeps both
    /// in memory only (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder of busway.log when it is not the data folder (the platform's state folder).</summary>
    public string? LogFolder { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public bool EchoLogToConsole { get; init; }

    /// <summary>Free-form host settings the packages read (for example the ads' offline switch).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    public string Platform { get; init; } = "Headless";

    /// <summary>The game's name and version; when set, the log opens the run with it and the data folder (tests leave it out).</summary>
    public string? Version { get; init; }

    /// <summary>Keys whose value type the game knows; the store drops an entry of another type when it reads the file.</summary>
    public IReadOnlyDictionary<string, SavedValueType>? SavedKeyTypes { get; init; }

    /// <summary>Lines the host gathered before the log existed (a damaged settings file, say); logged after the opening line.</summary>
    public IReadOnlyList<string> StartupNotes { get; init; } = [];
}

/// <summary>
/// The running game: scenes, objects and the frame loop, plus the services components call.
/// Frame order is documented on <see cref="Component"/>.
/// </summary>
public sealed class World
{
    private static readonly Predicate<Component> IsDead = c => c.Destroyed;

    private readonly List<Component> _startList = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _afterUpdaters = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly HashSet<string> _reportedFaults = [];
    private readonly Scene _kept;
    private bool _listsDirty;
    private int _batchDepth;

    internal readonly Scheduler Scheduler;
    internal readonly List<ViewCamera> Cameras = [];
    internal readonly List<UiLayer> Layers = [];

    public World(SceneCatalog catalog, WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new GameLog(Options.LogFolder ?? Options.DataFolder, Options.EchoLogToConsole);
        // First, so the lines about reading the settings follow the line saying which run and folder they belong to.
        if (Options.Version is { } version)
            Log.Write($"{version} starting; data folder {Options.DataFolder ?? "(none: settings are kept in memory)"}");
        foreach (var note in Options.StartupNotes) Log.Write(note);
        Store = new KeyValueStore(Options.DataFolder, Log, Options.SavedKeyTypes);
        App = new AppServices(Log, Options.Seed, Options.Platform);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new PointerRouter(this);
        Scenes = new SceneDirector(this, catalog);
        _kept = new Scene(this, "KeptAcrossScenes", -1, keptObjects: true);
    }

    public WorldOptions Options { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public GameLog Log { get; }
    public KeyValueStore Store { get; }
    public AppServices App { get; }
    public AudioMixer Audio { get; } = new();
    public PhysicsWorld Physics { get; }
    public PointerRouter Ui { get; }
    public SceneDirector Scenes { get; }

    /// <summary>Run-wide services of this world, by type (the ad service, the clip player, test stand-ins).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The holder of objects kept across scene changes.</summary>
    public Scene KeptObjects => _kept;

    internal bool Batching => _batchDepth > 0;

    /// <summary>Pending routines and delayed calls (for diagnostics and tests).</summary>
    public int ScheduledCount => Scheduler.Count;

    // ---------------- frame loop ----------------

    /// <summary>Runs one frame; <paramref name="realDelta"/> is the unscaled frame time in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);

        RunStarts();
        Physics.Advance(Clock.Delta);

        Ui.Route();
        while (_posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { ReportFault("posted callback", e); }
        }

        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (!c.Running || !c.Started) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { ReportFault(c, nameof(Component.OnUpdate), e); }
        }

        Scheduler.Resume();

        n = _afterUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _afterUpdaters[i];
            if (!c.Running || !c.Started) continue;
            try { c.OnAfterUpdate(); }
            catch (Exception e) { ReportFault(c, nameof(Component.OnAfterUpdate), e); }
        }

        EndOfFrame();
    }

    /// <summary>Queues work for the main thread; it runs in the next frame's input phase. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    private void RunStarts()
    {
        int n = _startList.Count;
        if (n == 0) return;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var c = _startList[i];
            if (c.Destroyed || c.Started) { removed = true; continue; }
            if (!c.Running) continue;
            c.Started = true;
            removed = true;
            if ((c.Callbacks & ComponentCallbacks.Start) == 0) continue;
            try { c.OnStart(); }
            catch (Exception e) { ReportFault(c, nameof(Component.OnStart), e); }
        }
        if (removed) _startList.RemoveAll(c => c.Destroyed || c.Started);
    }

    private void EndOfFrame()
    {
        RemoveDestroyed();
        Scenes.EndOfFrame();
        if (_listsDirty)
        {
            _listsDirty = false;
            _updaters.RemoveAll(IsDead);
            _afterUpdaters.RemoveAll(IsDead);
            _startList.RemoveAll(IsDead);
        }
    }

    private void RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // Destroy callbacks may queue more objects; they go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---------------- faults ----------------

    /// <summary>Every exception the world catches, after its log line (if it writes one), on the main thread. A
    /// listener that throws is logged and not heard again for that fault.</summary>
    public event Action<Fault>? Faulted;

    internal void ReportFault(Component c, string phase, Exception e)
    {
        var owner = c.OwnerOrNull?.Name ?? "(detached)";
        ReportFault(c, phase, $"{owner}/{c.GetType().Name}.{phase}", e);
    }

    internal void ReportFault(string where, Exception e) => ReportFault(null, where, where, e);

    /// <param name="where">How the log line names the place, when it says more than the phase.</param>
    internal void ReportFault(Component? c, string phase, string where, Exception e)
    {
        // One line per distinct fault, so a callback that throws every frame does not flood the log.
        bool first = _reportedFaults.Add($"{where}|{e.GetType().FullName}|{e.Message}");
        if (first) Log.Write($"Error in {where}: {e.GetType().Name}: {e.Message}");
        RaiseFault(new Fault(c, phase, e, first));
    }

    private void RaiseFault(Fault fault)
    {
        try { Faulted?.Invoke(fault); }
        catch (Exception e) { Log.Write($"Error in a fault listener: {e.GetType().Name}: {e.Message}"); }
    }

    private void SceneFault(string phase, Exception e)
    {
        Log.Write($"Error while {phase}: {e.GetType().Name}: {e.Message}");
        RaiseFault(new Fault(null, phase, e, Logged: true));
    }

    // ---------------- objects ----------------

    internal void AddRoot(SceneObject root, Scene scene)
    {
        if (root.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' has a parent; only root objects can be added to a scene.");
        if (root.WorldRef is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        scene.Roots.Add(root);
        Attach(root, scene);
        RefreshActivation(root);
    }

    internal void RemoveRoot(SceneObject root) => root.SceneRef?.Roots.Remove(root);

    internal void AddRootBack(SceneObject root)
    {
        var scene = root.SceneRef ?? Scenes.Active;
        if (!scene.Roots.Contains(root)) scene.Roots.Add(root);
    }

    internal void Attach(SceneObject obj, Scene scene)
    {
        obj.WorldRef = this;
        obj.SceneRef = scene;
        obj.ActiveInTreeCached = false;
        foreach (var c in obj.Components) RegisterComponent(c, activateNow: false);
        foreach (var child in obj.Children) Attach(child, scene);
    }

    internal void RegisterComponent(Component c, bool activateNow)
    {
        c.Callbacks = ComponentCallbackTable.For(c.GetType());
        if ((c.Callbacks & ComponentCallbacks.Update) != 0) _updaters.Add(c);
        if ((c.Callbacks & ComponentCallbacks.AfterUpdate) != 0) _afterUpdaters.Add(c);
        if ((c.Callbacks & (ComponentCallbacks.Start | ComponentCallbacks.Update | ComponentCallbacks.AfterUpdate)) != 0)
            _startList.Add(c);
        else
            c.Started = true;
        if (activateNow && !Batching && c.Owner.ActiveInTreeCached) ActivateComponent(c);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (Batching || obj.DestroyedFlag || obj.SceneRef is null) return;
        bool parentActive = obj.Parent?.ActiveInTreeCached ?? true;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.Active && !o.DestroyedFlag;
        if (now == o.ActiveInTreeCached) return;
        o.ActiveInTreeCached = now;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (now) { if (!o.ActiveInTreeCached) break; ActivateComponent(c); }
            else DeactivateComponent(c);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Propagate(child, o.ActiveInTreeCached);
            // A child may leave while it is created (kept across scenes, say): its next sibling now has its place.
            if (i < children.Count && children[i] != child) i--;
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            if ((c.Callbacks & ComponentCallbacks.Created) != 0)
            {
                try { c.OnCreated(); }
                catch (Exception e) { ReportFault(c, nameof(Component.OnCreated), e); }
            }
        }
        if (c.Enabled && !c.Running && !c.Destroyed && c.Owner.ActiveInTreeCached)
        {
            c.Running = true;
            if ((c.Callbacks & ComponentCallbacks.Enabled) != 0)
            {
                try { c.OnEnabled(); }
                catch (Exception e) { ReportFault(c, nameof(Component.OnEnabled), e); }
            }
        }
    }

    private void DeactivateComponent(Component c)
    {
        if (!c.Running) return;
        c.Running = false;
        Scheduler.StopRoutinesOf(c);
        if ((c.Callbacks & ComponentCallbacks.Disabled) != 0)
        {
            try { c.OnDisabled(); }
            catch (Exception e) { ReportFault(c, nameof(Component.OnDisabled), e); }
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (Batching || c.Destroyed || !c.Owner.ActiveInTreeCached) return;
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.DestroyRequested || obj.DestroyedFlag) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.DestroyedFlag) return;
        MarkDestroyed(obj);
        if (obj.Parent is null) RemoveRoot(obj);
        else obj.DetachFromParentForDestroy();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            DeactivateComponent(c);
            if (c.Created && !c.Destroyed && (c.Callbacks & ComponentCallbacks.Destroyed) != 0)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { ReportFault(c, nameof(Component.OnDestroyed), e); }
            }
            c.Destroyed = true;
        }
        obj.DestroyedFlag = true;
        obj.ActiveInTreeCached = false;
        _listsDirty = true;
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.IsKeptAcrossScenes) return;
        if (obj.Parent is not null) obj.SetParent(null, keepWorldPose: true);
        RemoveRoot(obj);
        _kept.Roots.Add(obj);
        obj.SetSceneRecursive(_kept);
    }

    /// <summary>Creates an independent copy of a template tree at a pose, in the active scene or under a parent.
    /// References inside the tree point into the copy.</summary>
    public SceneObject Spawn(SceneObject template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var copy = TemplateCloner.Clone(template);
        copy.LocalPosition = position ?? template.Position;
        copy.LocalRotation = rotation ?? template.Rotation;
        if (parent is not null) copy.SetParent(parent, keepWorldPose: true);
        else Scenes.Active.Add(copy);
        return copy;
    }

    // ---------------- scenes ----------------

    internal void UnloadScene(Scene scene)
    {
        // Destroy callbacks may add or remove roots; walk a copy.
        var roots = scene.Roots.ToArray();
        for (int i = roots.Length - 1; i >= 0; i--) MarkDestroyed(roots[i]);
        scene.Roots.Clear();
        foreach (var o in _destroyQueue) if (o.SceneRef == scene) o.DestroyedFlag = true;
        _listsDirty = true;
    }

    internal void BuildScene(Scene scene, SceneEntry entry)
    {
        _batchDepth++;
        try { Scenes.Catalog.PrepareScene(scene); }
        catch (Exception e) { SceneFault($"preparing scene '{entry.Name}'", e); }
        try { entry.Build(scene); }
        catch (Exception e) { SceneFault($"building scene '{entry.Name}'", e); }
        finally { _batchDepth--; }
        // Objects the builder marked to be kept have already left the scene's list. They are run-wide
        // services (ads, audio, wallet), so they are created first: the scene's own objects may use them
        // as soon as they are created.
        foreach (var root in _kept.Roots.ToArray()) RefreshActivation(root);
        // Then everything else, in tree order. A root may leave the list while it is created (kept across
        // scenes, destroyed), so walk a copy.
        foreach (var root in scene.Roots.ToArray()) RefreshActivation(root);
        // What destroyed itself while being created (a second copy of a single service) goes before it ever starts.
        RemoveDestroyed();
    }

    // ---------------- queries ----------------

    /// <summary>The first running component of this type among the kept and the active scene's objects.</summary>
    public T? FindFirst<T>() where T : class
    {
        var found = FindIn(_kept.Roots);
        return found ?? FindIn(Scenes.Active.Roots);

        static T? FindIn(List<SceneObject> roots)
        {
            foreach (var r in roots)
            {
                var t = Find(r);
                if (t is not null) return t;
            }
            return null;
        }

        static T? Find(SceneObject o)
        {
            if (!o.ActiveInTreeCached) return null;
            foreach (var c in o.Components)
                if (c.Running && c is T t) return t;
            foreach (var ch in o.Children)
            {
                var t = Find(ch);
                if (t is not null) return t;
            }
            return null;
        }
    }

    /// <summary>All running components of this type, kept objects first, in tree order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var r in _kept.Roots) Collect(r, into);
        foreach (var r in Scenes.Active.Roots) Collect(r, into);

        static void Collect(SceneObject o, List<T> into)
        {
            if (!o.ActiveInTreeCached) return;
            foreach (var c in o.Components)
                if (c.Running && c is T t) into.Add(t);
            foreach (var ch in o.Children) Collect(ch, into);
        }
    }

    /// <summary>The running camera of highest priority (the last enabled wins a tie), or null.</summary>
    public ViewCamera? ActiveCamera
    {
        get
        {
            ViewCamera? best = null;
            foreach (var cam in Cameras)
                if (cam.Running && (best is null || cam.Priority >= best.Priority)) best = cam;
            return best;
        }
    }

    /// <summary>The root objects the renderer walks: kept objects, then the active scene.</summary>
    public IReadOnlyList<SceneObject> KeptRoots => _kept.Roots;

    public IReadOnlyList<SceneObject> SceneRoots => Scenes.Active.Roots;

    /// <summary>UI layers in draw order (lowest sort order first).</summary>
    public IReadOnlyList<UiLayer> UiLayers
    {
        get
        {
            // Insertion sort: the list is tiny and usually already sorted, and this allocates nothing.
            for (int i = 1; i < Layers.Count; i++)
            {
                var x = Layers[i];
                int j = i - 1;
                while (j >= 0 && Layers[j].SortOrder > x.SortOrder) { Layers[j + 1] = Layers[j]; j--; }
                Layers[j + 1] = x;
            }
            return Layers;
        }
    }

    /// <summary>Normal shutdown: saves the store and closes the log.</summary>
    public void Shutdown()
    {
        Store.Save();
        Log.Close();
    }
}
