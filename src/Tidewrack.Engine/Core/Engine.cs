/*
 * Holds one game's object registry, clock, schedulers and systems, and advances them a frame at a
 * time through RunFrame. Objects enter the registry through Register, either from the GameObject
 * constructor or from Instantiate by way of AdoptIntoScene. They leave in two stages: Destroy only
 * queues a target, and ProcessDestroys, near the end of the frame, runs the callbacks and then
 * compacts the list. Constructing an engine makes it Current, which the shortcuts on GameObject
 * and Component go through, so an engine must exist before scene objects are made.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One running game: the scene's objects, the clock, the lifecycle of components, routines,
/// engine systems and the frame loop. A host (headless or windowed) calls <see cref="RunFrame"/>.</summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;

    /// <summary>
    /// In registration order. A destroyed object stays listed with inScene false until
    /// ProcessDestroys compacts the list, which is why the lookups test inScene first.
    /// </summary>
    private readonly List<GameObject> objects = new();
    private readonly List<EngineObject> pendingDestroy = new();
    /// <summary>
    /// At is an absolute game time, compared with Clock.time by RunDelayedDestroys.
    /// </summary>
    private readonly List<(EngineObject Target, double At)> delayedDestroy = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly ConcurrentQueue<Action> posted = new();
    /// <summary>
    /// How many entries of objects have lost inScene since the last compaction; zero lets
    /// ProcessDestroys skip the scan.
    /// </summary>
    private int removedObjects;
    /// <summary>
    /// Replaced as a whole by AddSystem, so a system added while RunSystems is looping does not
    /// disturb that loop and joins from the next phase.
    /// </summary>
    private IEngineSystem[] systemArray = Array.Empty<IEngineSystem>();

    internal readonly EngineClock Clock = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineScheduler Routines;
    internal readonly InvokeScheduler Invokes;
    internal int targetFrameRate = -1;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataPath = options.DataPath ?? DataFolders.FindDataFolder();
        PersistentDataPath = options.PersistentDataPath ?? DataFolders.DefaultPersistentDataPath();
        Seed = options.Seed;
        if (Seed is { } seed)
        {
            Rand.Seed(seed);
        }

        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        // Set last, once the schedulers exist, and takes over from any engine created before.
        current = this;
    }

    /// <summary>The engine the game runs in; set by the newest engine created.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => current != null;

    public string DataPath { get; }

    public string PersistentDataPath { get; }

    /// <summary>The seed the host asked for, so a run repeats; null when every run draws afresh.</summary>
    public int? Seed { get; }

    public SceneManager Scenes { get; }

    public bool IsQuitting { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy; entries already destroyed can still show up until the
    /// next ProcessDestroys.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // --- systems ---------------------------------------------------------------------------------

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        // The sort is not stable, so systems with the same Order must not depend on which of them
        // runs first.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemArray = systems.ToArray();
    }

    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        // The match is by type test, so T may be a base class or interface; with several matches
        // the one earliest in Order wins.
        foreach (var s in systemArray)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of that kind, made by <paramref name="create"/> when there is none yet. Lookups run
    /// every frame: a lambda that captures nothing is made once, one that captures is made at every call.</summary>
    public T GetOrAddSystem<T>(Func<T> create)
        where T : class, IEngineSystem => GetSystem<T>() ?? Added(create());

    /// <summary>The same, the factory given this engine, so a static lambda serves where it would capture it.</summary>
    public T GetOrAddSystem<T>(Func<Engine, T> create)
        where T : class, IEngineSystem => GetSystem<T>() ?? Added(create(this));

    private T Added<T>(T system)
        where T : class, IEngineSystem
    {
        AddSystem(system);
        return system;
    }

    // --- registry --------------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        // Appends without looking for an existing entry, so each object must be registered only
        // once.
        go.inScene = true;
        objects.Add(go);
    }

    private void Unregister(GameObject go)
    {
        // The flag makes a second call do nothing, which keeps removedObjects equal to the number
        // of entries waiting to be dropped.
        if (go.inScene)
        {
            go.inScene = false;
            removedObjects++;
        }
    }

    /// <summary>
    /// Matches the last name first, then climbs the parents. "Deck/Lamp" finds an active Lamp
    /// directly under a Deck at any depth, while "/Deck/Lamp" also needs that Deck to be a root. An
    /// empty string or "/" gives null, and the earliest registered match wins.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        var rooted = nameOrPath.StartsWith('/');
        foreach (var go in objects)
        {
            if (!go.inScene || !go.ActiveInHierarchy || go.Name != parts[^1])
            {
                continue;
            }

            Transform? t = go.Transform;
            // Ends with t on the object that matched parts[0], or null when an ancestor is missing
            // or has another name. With a single name the loop does not run and t stays on the
            // candidate itself.
            for (var i = parts.Length - 2; i >= 0 && t != null; i--)
            {
                t = t.Parent;
                if (t != null && t.GameObject.Name != parts[i])
                {
                    t = null;
                }
            }

            if (t != null && (!rooted || t.Parent == null))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, and the earliest registered active object wins.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
        {
            if (go.inScene && go.ActiveInHierarchy && go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.inScene && go.ActiveInHierarchy && go.Tag == tag)
            {
                list.Add(go);
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// includeInactive lifts two tests at once: that the object is active and that the component's
    /// own switch is on. Destroyed components are skipped either way.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var go in objects)
        {
            if (!go.inScene || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed && (includeInactive || c.enabledSelf))
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Filters like FindObjectOfType, but an object with two matching components contributes both.
    /// No match gives an empty array.
    /// </summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!go.inScene || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed && (includeInactive || c.enabledSelf))
                {
                    list.Add(t);
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>Root objects of the scene, in creation order.</summary>
    public List<GameObject> RootObjects()
    {
        // A fresh list, so UnloadScene and Dispose can destroy objects while walking it.
        var list = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.inScene && go.Transform.Parent == null)
            {
                list.Add(go);
            }
        }

        return list;
    }

    // --- creation and destruction ----------------------------------------------------------------

    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays = false)
    {
        if (!original.IsAlive())
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.");
        }

        var copy = ObjectCloner.CloneTree(original);
        // Registers the copy while it is still marked inactive; the parent and pose are then set
        // before anything can run on it.
        AdoptIntoScene(copy);
        if (parent != null)
        {
            copy.Transform.SetParentSilently(parent, worldPositionStays);
        }

        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }

        // Comes last because activation runs OnCreate, which must already see the final parent,
        // position and rotation.
        Lifecycle.RefreshHierarchy(copy);
        return copy;
    }

    /// <summary>Turns a template-owned tree into scene objects without running any callback yet.</summary>
    internal void AdoptIntoScene(GameObject root)
    {
        root.isTemplate = false;
        // Starts inactive whatever the source was, so that the later RefreshHierarchy works out
        // the real state and activates what needs it.
        root.activeInHierarchy = false;
        // Parents are registered before their children, so a tree appears top-down in objects.
        Register(root);
        foreach (var child in root.Transform.children)
        {
            AdoptIntoScene(child.GameObject);
        }
    }

    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            // At time 10 a delay of 2 is stored as 12. destroyPending is left unset, so an
            // immediate Destroy can still overtake the delayed one.
            delayedDestroy.Add((target, Clock.time + delay));
            return;
        }

        if (target is GameObject go)
        {
            // Queues a GameObject only once. Components have no such flag; a repeated entry is
            // stopped by the destroyed test in DestroyComponentNow.
            if (go.destroyPending)
            {
                return;
            }

            go.destroyPending = true;
        }

        pendingDestroy.Add(target);
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                DestroyObjectNow(go);
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }

        // Must run before the callbacks below set destroyed, because ActiveInHierarchy reads false
        // from then on.
        if (go.ActiveInHierarchy)
        {
            Lifecycle.DeactivateForDestroy(go);
        }

        CallDestroyCallbacks(go);
        // Unlinked only after the callbacks, so OnDestroy can still reach the parent.
        go.Transform.Parent?.children.Remove(go.Transform);
        go.Transform.DetachSilently();
    }

    /// <summary>
    /// Works from the leaves up: for A &gt; B &gt; C the order is C, B, A. Both lists are copied
    /// first because a callback may change them.
    /// </summary>
    private void CallDestroyCallbacks(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray())
        {
            CallDestroyCallbacks(child.GameObject);
        }

        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed)
            {
                continue;
            }

            c.StopAllRoutines();
            Invokes.Cancel(c, null);
            // A component that was never created, such as one on an object that was never active,
            // gets no OnDestroy.
            if (c.created)
            {
                Lifecycle.Call(c, static x => x.OnDestroy(), "OnDestroy");
            }

            // Marked after the callback, so the component still passes IsAlive inside its own
            // OnDestroy.
            c.destroyed = true;
        }

        go.destroyed = true;
        Unregister(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        // Disabling comes before OnDestroy, while the component is still in its object's list.
        Lifecycle.DisableComponent(c);
        c.StopAllRoutines();
        Invokes.Cancel(c, null);
        if (c.created)
        {
            Lifecycle.Call(c, static x => x.OnDestroy(), "OnDestroy");
        }

        c.destroyed = true;
        c.gameObject.components.Remove(c);
        // Tells whoever caches facts drawn from component lists that they are out of date.
        GameObject.componentsChanged++;
    }

    // --- threads ---------------------------------------------------------------------------------

    /// <summary>Queues a message from any thread; it is delivered on the main thread in a later frame.</summary>
    public void PostMessage(GameObject target, string methodName, object? argument = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        posted.Enqueue(() =>
        {
            // Tested on delivery, since the target may have been destroyed after the message was
            // queued.
            if (target.IsAlive())
            {
                target.SendMessage(methodName, argument, options);
            }
        });

    /// <summary>Queues work from any thread for the main thread's next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    // --- the loop ----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (before the time scale).
    /// <paramref name="draw"/> is called after the late callbacks and before end-of-frame work.</summary>
    public void RunFrame(float deltaTime, double realDeltaTime, Action? draw = null)
    {
        if (IsQuitting)
        {
            return;
        }

        var c = Clock;
        c.BeginFrame(deltaTime, realDeltaTime);

        // The count is taken once, so work posted by these actions waits for the next frame. With
        // three queued and the first posting another, three run now and the fourth next time.
        var count = posted.Count;
        for (var i = 0; i < count && posted.TryDequeue(out var action); i++)
        {
            SafeRun(action, "posted call");
        }

        RunSystems(SystemPhase.BeginFrame);
        Lifecycle.ProcessStarts();

        // Caps the catch-up loop. With a maximum delta of 0.25 and a fixed step of 0.1, 2.5 rounds
        // up to 3 and one spare makes 4.
        var maxSteps = (int)MathF.Ceiling(c.maximumDeltaTime / c.fixedDeltaTime) + 1;
        for (var step = 0; step < maxSteps && c.TryBeginFixedStep(); step++)
        {
            // Repeated before each step and again before the update, so components created in
            // between are started before the next round of callbacks.
            Lifecycle.ProcessStarts();
            Lifecycle.RunFixedUpdate();
            RunSystems(SystemPhase.FixedStep);
            Routines.RunFixedPhase();
            c.inFixedStep = false;
        }

        c.EndFixedSteps();
        Lifecycle.ProcessStarts();
        Lifecycle.RunUpdate();
        RunSystems(SystemPhase.Update);
        Routines.RunUpdatePhase();
        Invokes.Run();
        // Only moves due targets to the pending queue, so they still take part in the late update
        // and end-of-frame work below.
        RunDelayedDestroys();
        Lifecycle.RunLateUpdate();
        RunSystems(SystemPhase.LateUpdate);
        if (draw != null)
        {
            SafeRun(draw, "draw");
        }

        c.inEndOfFrame = true;
        Routines.RunEndOfFramePhase();
        c.inEndOfFrame = false;
        RunSystems(SystemPhase.EndFrame);
        // Destruction waits until the systems have finished the frame; scene changes follow, and a
        // requested quit comes last.
        ProcessDestroys();
        Scenes.ProcessPending();
        if (QuitRequested && !IsQuitting)
        {
            Quit();
        }
    }

    /// <summary>
    /// Selects the hook RunSystems calls. UnloadScene passes SceneUnloaded; RunFrame passes the
    /// others.
    /// </summary>
    private enum SystemPhase
    {
        BeginFrame,
        FixedStep,
        Update,
        LateUpdate,
        EndFrame,
        SceneUnloaded,
    }

    /// <summary>Calls one hook of every system, in order; a throwing system is logged and the others still run.
    /// No delegate and no name is made unless something throws: this runs several times a frame.</summary>
    private void RunSystems(SystemPhase phase)
    {
        foreach (var s in systemArray)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeginFrame:
                        s.BeginFrame();
                        break;
                    case SystemPhase.FixedStep:
                        s.FixedStep(Clock.fixedDeltaTime);
                        break;
                    case SystemPhase.Update:
                        s.Update(Clock.deltaTime);
                        break;
                    case SystemPhase.LateUpdate:
                        s.LateUpdate(Clock.deltaTime);
                        break;
                    case SystemPhase.EndFrame:
                        s.EndFrame();
                        break;
                    case SystemPhase.SceneUnloaded:
                        s.SceneUnloaded();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Exception in " + s.GetType().Name + "." + phase.ToString());
            }
        }
    }

    /// <summary>Calls every started, enabled component's immediate-mode drawing hook.</summary>
    public void DrawGui(IGuiPainter painter) => Lifecycle.RunDrawGui(painter);

    private void RunDelayedDestroys()
    {
        for (var i = 0; i < delayedDestroy.Count; i++)
        {
            var (target, at) = delayedDestroy[i];
            if (Clock.time >= at)
            {
                // Stepping i back makes the loop revisit this index, which now holds the following
                // entry.
                delayedDestroy.RemoveAt(i--);
                if (target.IsAlive())
                {
                    Destroy(target, 0f);
                }
            }
        }
    }

    internal void ProcessDestroys()
    {
        // OnDestroy may queue more targets. Each pass copies and clears the queue, so those are
        // handled by another pass within the same call.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch)
            {
                DestroyNow(target);
            }
        }

        if (removedObjects > 0)
        {
            objects.RemoveAll(o => !o.inScene);
            removedObjects = 0;
        }
    }

    /// <summary>Destroys every scene object except those that survive scene loads.</summary>
    internal void UnloadScene()
    {
        // Only roots are tested, so a child marked DontDestroyOnLoad still goes when its root is
        // not marked.
        foreach (var go in RootObjects())
        {
            if (!go.DontDestroyOnLoad)
            {
                DestroyObjectNow(go);
            }
        }

        // Drops timers whose target is gone or belongs to an object that does not survive loads,
        // leaving only those of surviving objects.
        delayedDestroy.RemoveAll(d => !d.Target.IsAlive() || (d.Target is GameObject g ? !g.DontDestroyOnLoad : d.Target is Component cc && !cc.GameObject.DontDestroyOnLoad));
        // Also carries out destroys queued before the unload, so the systems are notified after
        // the objects are gone.
        ProcessDestroys();
        RunSystems(SystemPhase.SceneUnloaded);
    }

    internal void MarkLevelLoaded() => Clock.levelLoadTime = Clock.time;

    /// <summary>
    /// Only raises the flag; RunFrame calls Quit at the end of the frame, so quit callbacks do not
    /// cut into the middle of it.
    /// </summary>
    internal void RequestQuit() => QuitRequested = true;

    /// <summary>Calls the quit callbacks of every component and stops the loop.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        QuitRequested = true;
        foreach (var go in objects.ToArray())
        {
            if (!go.inScene || !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var comp in go.components.ToArray())
            {
                // Enabled is not tested, so a switched-off component on an active object is called
                // too.
                if (comp.created && !comp.destroyed)
                {
                    Lifecycle.Call(comp, static x => x.OnApplicationQuit(), "OnApplicationQuit");
                }
            }
        }

        IsQuitting = true;
    }

    /// <summary>
    /// Logs a failure under the given label and returns normally, so one throwing action does not
    /// stop the rest of the frame.
    /// </summary>
    internal static void SafeRun(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Exception in " + what);
        }
    }

    public void Dispose()
    {
        // Takes every root, including those marked DontDestroyOnLoad, and runs while current is
        // still set so that OnDestroy code can use it.
        foreach (var go in RootObjects())
        {
            DestroyObjectNow(go);
        }

        ProcessDestroys();
        // Disposing an older engine must not clear a newer one that has taken its place.
        if (current == this)
        {
            current = null;
        }
    }
}

/// <summary>
/// Each value is optional; passing no options at all equals passing an instance with nothing set.
/// </summary>
public sealed class EngineOptions
{
    /// <summary>The data/ folder; found by walking up from the program's folder when not set.</summary>
    public string? DataPath { get; init; }

    /// <summary>Where saves, settings and the log go; the user's data folder when not set.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Seeds <see cref="Rand"/> at start; the game may start its own generators from it again.</summary>
    public int? Seed { get; init; }
}
