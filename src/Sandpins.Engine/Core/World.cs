using System.Numerics;

namespace Sandpins.Engine;

#pragma warning disable RS0030 // the world names its own look-up
/// <summary>
/// Everything one running game owns: its objects, its clock, its input, its subsystems and its stores.
/// One world runs on one thread; <see cref="Current"/> is the world of the running thread, for the few
/// static look-ups game code makes (managers' instances, the debug log).
/// </summary>
#pragma warning restore RS0030
public sealed class World
{
    // The one way in for static look-ups, which have nothing else to reach their world by; one world runs per thread.
    [ThreadStatic] private static World? current;

    private readonly List<GameObject> objects = new(256);
    internal readonly List<Behaviour> behaviours = new(256);
    /// <summary>The behaviours whose type has a frame hook or a physics-step hook, in creation order: the loop walks
    /// these, not every behaviour (a ball's collider and renderers have neither).</summary>
    internal readonly List<Behaviour> frameHooks = new(256), stepHooks = new(64), lateFrameHooks = new(8);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<Component> componentDestroyQueue = new(16);
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private long nextCreationIndex;
    private long nextAttachIndex;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = options.Log ?? new Log(null, echoToConsole: false);
        Store = options.Store ?? new SettingsStore(null, Log, options.Disk);
        Disk = options.Disk ?? Store.Disk;
        Clock = options.Clock ?? new SystemClock();
        Random = new GameRandom(options.RandomSeed);
        Resources = new ResourceLoader(options.AssetsFolder ?? ResourceLoader.DefaultAssetsFolder);
        foreach (var (resourceFolder, folder) in options.ResourceMounts) Resources.Mount(resourceFolder, folder);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Pointer = new PointerLock(this);
        Loop = new GameLoop(this);
        Window = new HeadlessWindow(Input);
        current = this;
    }

    public static World? Current => current;
    public void MakeCurrent() => current = this;
    /// <summary>True on the thread this world runs on: whether something a static look-up remembered still
    /// belongs to the running game.</summary>
    public bool IsCurrent => current == this;

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public TimedCalls TimedCalls { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    /// <summary>Who owns the pointer besides the board (a dragged item, a pop-up, a tutorial mask, an ad overlay).</summary>
    public PointerLock Pointer { get; }
    public GameLoop Loop { get; }
    /// <summary>Sound out: counts every effect and plays it when the window host has opened a device.</summary>
    public AudioOutput Audio { get; } = new();
    public SettingsStore Store { get; }
    /// <summary>Where everything the game saves is written (the store's disk unless one is given).</summary>
    public SaveDisk Disk { get; }
    public Log Log { get; }
    public ILocalClock Clock { get; }
    public GameRandom Random { get; }
    public ResourceLoader Resources { get; }
    /// <summary>Outside services (publisher, ads, analytics stand-ins), registered by the program.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>The game's single instances (its managers), one per type, held by their world so two games on one
    /// thread each reach their own.</summary>
    public InstanceRegistry Instances { get; } = new();
    /// <summary>Routes the key presses once a frame (the loop's "keys" stage); null: nobody routes them.</summary>
    public IKeyRouter? KeyRouter { get; set; }
    /// <summary>The frame rate the game asked for; the window host honours it, headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The main camera, set by whoever builds the scene.</summary>
    public Camera? MainCamera { get; set; }
    /// <summary>The visuals switched on now, by kind: what the renderer draws.</summary>
    public DrawLists Visuals { get; } = new();
    /// <summary>Set when the player or the host asks to quit.</summary>
    public bool QuitRequested { get; set; }
    /// <summary>The window the world is shown in (a pretend one in headless runs); the window host sets its own.</summary>
    public IGameWindow Window { get; set; }
    /// <summary>
    /// The player asked for less motion: particles emit nothing, pops and floating texts are cut short, nothing
    /// moves the screen. The one flag every effect reads.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Raised once when the run ends (the window closes, the game quits, a headless run is done), before
    /// the last save: what must be on the disk at quit is written here.</summary>
    public event Action? ShuttingDown;
    private bool shutDown;

    /// <summary>Ends the run: raises <see cref="ShuttingDown"/> (once), writes the settings and waits for the disk's
    /// writer to put everything on the disk.</summary>
    public void Shutdown()
    {
        if (!shutDown)
        {
            shutDown = true;
            foreach (var handler in ShuttingDown?.GetInvocationList() ?? [])
            {
                try { ((Action)handler)(); }
                catch (Exception e) { Log.Error($"shutting down: {e}"); }
            }
        }
        Store.Flush();
        if (!Disk.WaitForWrites()) Log.Warning($"quitting before the last changes reached the disk (still writing after {SaveDisk.QuitWaitSeconds} s)");
    }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name, nextCreationIndex++);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = CreateObject(prefab.Name, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        prefab.Build(obj);
        return obj;
    }

    public T Instantiate<T>(Prefab prefab, Vector3 position, Quaternion? rotation = null, Transform? parent = null) where T : class =>
        Instantiate(prefab, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"template {prefab.Name} has no {typeof(T).Name}");

    /// <summary>Queues the object (and its children) for destruction at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        if (delay > 0f) { delayedDestroys.Add((obj, Time.Time + delay)); return; }
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Queues one component for destruction at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyQueued) return;
        component.DestroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object right now, hooks included. For the engine's own teardown and for tests.</summary>
    public void DestroyImmediate(GameObject obj) => DestroyNow(obj);

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>The first active, enabled component of type T, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            foreach (var c in obj.components)
            {
                if (c.IsDestroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                return t;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            foreach (var c in obj.components)
                if (!c.IsDestroyed && c is T t) results.Add(t);
        }
        return results;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.CompareTag(tag)) return obj;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)).ToList();

    public GameObject? Find(string name)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Name == name) return obj;
        return null;
    }

    internal long NextAttachIndex() => nextAttachIndex++;

    internal void RegisterComponent(Component component)
    {
        if (component is Behaviour b)
        {
            behaviours.Add(b);
            var hooks = HookKinds.Of(b.GetType());
            if (hooks.Frame) frameHooks.Add(b);
            if (hooks.Step) stepHooks.Add(b);
            if (hooks.LateFrame) lateFrameHooks.Add(b);
            if (hooks.Collision && !b.GameObject.listensForCollisions)
            {
                b.GameObject.listensForCollisions = true;
                Physics.ListenToContacts(b.GameObject);
            }
        }
        component.OnRegisteredInternal();
        try { component.OnCreated(); }
        catch (Exception e) { GameLoop.ReportHookFailure(component, "created", e); }
        if (component.IsDestroyed) return;
        if (component is Behaviour behaviour) behaviour.OnActivationChanged();
        else component.OnActivationChangedInternal();
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.startQueued || b.started) return;
        b.startQueued = true;
        startQueue.Add(b);
    }

    /// <summary>Runs pending started-hooks. Behaviours queued while this runs start next frame.</summary>
    internal void RunStarts()
    {
        int count = startQueue.Count;
        if (count == 0) return;
        var batch = startQueue.GetRange(0, count);
        startQueue.RemoveRange(0, count);
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when it next becomes active
            b.started = true;
            try { b.OnStarted(); }
            catch (Exception e) { GameLoop.ReportHookFailure(b, "start", e); }
        }
    }

    internal void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.Time + 1e-6 < at) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
    }

    /// <summary>End of frame: queued component and object destructions.</summary>
    internal void FlushDestroys()
    {
        ProcessDelayedDestroys();
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
        CompactLists();
    }

    private bool needsCompaction;

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.enabledCallbacksOn) b.TurnOff();
        c.IsDestroyed = true;
        c.OnRemovedInternal();
        c.OnDestroyed();
        if (c is Behaviour beh) Routines.StopAllOwnedBy(beh);
        if (c is Behaviour beh2) TimedCalls.CancelAll(beh2);
        c.GameObject.components.Remove(c);
        needsCompaction = true;
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first are torn down after their parent's hooks, matching the order they were built in reverse.
        foreach (var c in obj.components)
            if (c is Behaviour b && b.enabledCallbacksOn) b.TurnOff();
        foreach (var child in obj.Transform.children.ToArray()) DestroyNow(child.GameObject);
        obj.IsDestroyed = true;
        obj.activeInHierarchy = false;
        Routines.StopAllOn(obj);
        foreach (var c in obj.components.ToArray())
        {
            c.IsDestroyed = true;
            c.OnRemovedInternal();
            c.OnDestroyed();
            if (c is Behaviour b) TimedCalls.CancelAll(b);
        }
        obj.Transform.SetParent(null, worldPositionStays: true);
        needsCompaction = true;
    }

    private void CompactLists()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        objects.RemoveAll(o => o.IsDestroyed);
        behaviours.RemoveAll(b => b.IsDestroyed);
        frameHooks.RemoveAll(b => b.IsDestroyed);
        stepHooks.RemoveAll(b => b.IsDestroyed);
        lateFrameHooks.RemoveAll(b => b.IsDestroyed);
    }

    /// <summary>Destroys every root object that does not survive scene loads, at once.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var obj in objects.ToArray())
            if (!obj.IsDestroyed && obj.Transform.Parent == null && !obj.SurvivesSceneLoad) DestroyNow(obj);
        delayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
        CompactLists();
    }

    /// <summary>
    /// After loading (a scene built, a saved board back): when <see cref="WorldOptions.SettleMemoryAfterLoading"/> is
    /// set, moves everything alive into the oldest generation of the collector at once. Left alone, the first
    /// collections in play each copy the freshly loaded scene: 7 MB of it took 20 ms, and 13 ms again when it moved on,
    /// hitches in the middle of a game. Settled, a collection in play takes 2 to 3 ms. Costs one long frame now, while
    /// loading (a few tens of milliseconds), and is off in tests, which load thousands of scenes.
    /// </summary>
    public void SettleMemory()
    {
        if (!Options.SettleMemoryAfterLoading) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Twice: one collection moves the young into the middle generation, the second moves them on to the oldest.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        MemorySettles++;
        Log.Info($"memory settled after loading in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
    }

    /// <summary>How many times <see cref="SettleMemory"/> collected.</summary>
    public int MemorySettles { get; private set; }

    /// <summary>Advances one frame with the given real delta time in seconds.</summary>
    public void Step(double unscaledDelta) => Loop.RunFrame(unscaledDelta);
}

public sealed class WorldOptions
{
    public Log? Log { get; init; }
    public SettingsStore? Store { get; init; }
    /// <summary>The disk writes go through; give the store the same one.</summary>
    public SaveDisk? Disk { get; init; }
    public ILocalClock? Clock { get; init; }
    public int RandomSeed { get; init; } = Environment.TickCount;
    public string? AssetsFolder { get; init; }
    /// <summary>Extra folders mounted under resource folders (see <see cref="ResourceLoader.Mount"/>).</summary>
    public IReadOnlyList<(string resourceFolder, string folder)> ResourceMounts { get; init; } = [];
    /// <summary>The per-user data folder; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }
    /// <summary>True when no window draws: the loop skips the draw phase.</summary>
    public bool Headless { get; init; } = true;
    /// <summary>Settle the collector's generations after loading (see <see cref="World.SettleMemory"/>): on for the
    /// game's runs, off for tests.</summary>
    public bool SettleMemoryAfterLoading { get; init; }
}
