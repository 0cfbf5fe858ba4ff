/*
 * Takes components through creation, enabling, start, per-frame callbacks and disabling.
 * RefreshHierarchy and ActivateLoaded lead to ActivateComponent, which calls OnCreate once and
 * goes on to EnableComponent, which joins the component to the callback lists and queues its
 * start. ProcessStarts has to run before the per-frame passes reach a new component, since they
 * skip whatever has not started. The created, enableCalled and started flags live on the component
 * and are set ahead of the matching callback, so a callback may re-enter this code.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidewrack.Engine;

/// <summary>Creation, enabling, start, per-frame callbacks and disabling of components.</summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly CallbackList updates = new();
    private readonly CallbackList lateUpdates = new();
    private readonly CallbackList fixedUpdates = new();
    private readonly CallbackList guis = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private long sequence;

    public Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>
    /// Catches and logs whatever the callback throws, so one failing component does not stop the
    /// loop that called it.
    /// </summary>
    public void Call(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {c.GetType().Name}.{what} on '{c.GameObject?.Name}'");
        }
    }

    // --- activation ------------------------------------------------------------------------------

    /// <summary>Brings an object's active-in-hierarchy state in line with its own flag and its parent's.</summary>
    public void RefreshHierarchy(GameObject go)
    {
        if (go.isTemplate || go.destroyed)
        {
            return;
        }

        var parent = go.Transform.Parent;
        // A root has no parent to ask, so its own flag decides alone.
        var should = go.activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        if (should == go.activeInHierarchy)
        {
            return;
        }

        if (should)
        {
            Activate(go);
        }
        else
        {
            Deactivate(go);
        }
    }

    /// <summary>
    /// Runs an object's own components before its children. The active flag is set first because
    /// ActivateComponent enables only on an active object, and the lists are copied because
    /// callbacks may add or remove components and children.
    /// </summary>
    private void Activate(GameObject go)
    {
        go.activeInHierarchy = true;
        foreach (var c in go.components.ToArray())
        {
            if (!go.activeInHierarchy)
            {
                return; // a callback switched it off again
            }

            ActivateComponent(c);
        }

        foreach (var child in go.Transform.children.ToArray())
        {
            // Checked for each child because a callback may have switched this object off, or
            // already activated the child.
            if (go.activeInHierarchy && child.GameObject.activeSelf && !child.GameObject.activeInHierarchy)
            {
                Activate(child.GameObject);
            }
        }
    }

    /// <summary>Activates a whole loaded scene: every component's creation in execution order, then enabling.</summary>
    public void ActivateLoaded(IReadOnlyList<GameObject> roots)
    {
        // Works in two passes: Collect marks the loaded objects active, and only then do callbacks
        // run, so an early OnCreate already sees the other objects as active. Each component gets
        // OnCreate and OnEnable before the next one's turn.
        var order = new List<Component>();
        foreach (var root in roots)
        {
            Collect(root, order);
        }

        // The collected index breaks ties, which keeps parents ahead of children at equal order.
        // Orders 0, -10, 0 run as second, first, third.
        var sorted = order.Select((c, i) => (c, i)).OrderBy(p => ExecutionOrderOf(p.c.GetType())).ThenBy(p => p.i)
            .Select(p => p.c).ToList();
        foreach (var c in sorted)
        {
            // An earlier callback in this loop may have destroyed the component or switched its
            // object off.
            if (!c.destroyed && c.gameObject.activeInHierarchy)
            {
                ActivateComponent(c);
            }
        }

        // Stops at an object whose own flag is off, leaving its whole subtree inactive and without
        // OnCreate until something activates it later.
        void Collect(GameObject go, List<Component> into)
        {
            if (!go.activeSelf || go.destroyed)
            {
                return;
            }

            var parent = go.Transform.Parent;
            if (parent != null && !parent.GameObject.activeInHierarchy)
            {
                return;
            }

            go.activeInHierarchy = true;
            into.AddRange(go.components);
            foreach (var child in go.Transform.children)
            {
                Collect(child.GameObject, into);
            }
        }
    }

    public void ActivateComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        if (!c.created)
        {
            // Set before the callback so that a nested activation cannot create the component
            // twice. The sequence number records creation order and later settles ties between
            // starts.
            c.created = true;
            c.sequence = ++sequence;
            Call(c, static x => x.OnCreate(), "OnCreate");
        }

        // Read after OnCreate, which may have disabled or destroyed the component or switched off
        // its object.
        if (c.enabledSelf && !c.destroyed && c.gameObject.activeInHierarchy)
        {
            EnableComponent(c);
        }
    }

    public void EnableComponent(Component c)
    {
        // Makes repeated calls harmless: without it the component would enter the callback lists
        // twice.
        if (c.enableCalled || c.destroyed)
        {
            return;
        }

        c.enableCalled = true;
        var info = TypeInfoOf(c.GetType());
        // Only types that override a callback join its list, so the frame loops do not visit
        // components with nothing to run.
        if (info.HasUpdate)
        {
            updates.Add(c, info.Order);
        }

        if (info.HasLateUpdate)
        {
            lateUpdates.Add(c, info.Order);
        }

        if (info.HasFixedUpdate)
        {
            fixedUpdates.Add(c, info.Order);
        }

        if (info.HasGui)
        {
            guis.Add(c, info.Order);
        }

        Call(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled the component again, hence the second look at enableCalled.
        // The startQueued flag keeps a component toggled off and on before its start from being
        // listed twice.
        if (!c.started && !c.startQueued && c.enableCalled)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    /// <summary>
    /// Clearing the flag first makes a pass already under way skip this component, though its
    /// snapshot still holds it. A queued start is left in place; ProcessStarts discards it if the
    /// component is still disabled by then.
    /// </summary>
    public void DisableComponent(Component c)
    {
        if (!c.enableCalled)
        {
            return;
        }

        c.enableCalled = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
        guis.Remove(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Switches off the object first, then its children. Routines are stopped here and not in
    /// DisableComponent, so disabling a single component by that method does not stop its routines.
    /// </summary>
    private void Deactivate(GameObject go)
    {
        go.activeInHierarchy = false;
        foreach (var c in go.components.ToArray())
        {
            c.StopAllRoutines();
            DisableComponent(c);
        }

        foreach (var child in go.Transform.children.ToArray())
        {
            if (child.GameObject.activeInHierarchy)
            {
                Deactivate(child.GameObject);
            }
        }
    }

    /// <summary>Runs the disable callbacks of a subtree that is about to be destroyed.</summary>
    public void DeactivateForDestroy(GameObject go) => Deactivate(go);

    // --- start and per-frame ----------------------------------------------------------------------

    public void ProcessStarts()
    {
        // One batch list kept between frames (the frame loop calls this several times a frame); a start may queue
        // more starts, which make the next batch.
        var batch = startBatch;
        // Repeats until no start is waiting, so components enabled by an OnStart are started
        // within the same call.
        while (pendingStarts.Count > 0)
        {
            batch.AddRange(pendingStarts);
            pendingStarts.Clear();
            // List.Sort is not stable, so equal execution orders are settled by creation sequence
            // to keep the start order predictable.
            batch.Sort(static (a, b) =>
            {
                var order = ExecutionOrderOf(a.GetType()).CompareTo(ExecutionOrderOf(b.GetType()));
                return order != 0 ? order : a.sequence.CompareTo(b.sequence);
            });
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    // Cleared before the checks, so a component dropped here because it is
                    // disabled can be queued again when next enabled.
                    c.startQueued = false;
                    if (c.destroyed || c.started || !c.enableCalled)
                    {
                        continue;
                    }

                    c.started = true;
                    Call(c, static x => x.OnStart(), "OnStart");
                }
            }
            finally
            {
                // The list is reused, so anything left in it would be handled again with the next
                // batch.
                batch.Clear();
            }
        }
    }

    public void RunUpdate() => Run(updates, static x => x.OnUpdate(), "OnUpdate");

    public void RunLateUpdate() => Run(lateUpdates, static x => x.OnLateUpdate(), "OnLateUpdate");

    public void RunFixedUpdate() => Run(fixedUpdates, static x => x.OnFixedUpdate(), "OnFixedUpdate");

    /// <summary>
    /// Has its own loop, with the same checks as Run, because OnDrawGui needs the painter and the
    /// shared callback takes only the component.
    /// </summary>
    public void RunDrawGui(IGuiPainter painter)
    {
        foreach (var c in guis.Snapshot())
        {
            if (c.enableCalled && c.started && !c.destroyed)
            {
                try
                {
                    c.OnDrawGui(painter);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Exception in {c.GetType().Name}.OnDrawGui on '{c.GameObject.Name}'");
                }
            }
        }
    }

    private void Run(CallbackList list, Action<Component> callback, string what)
    {
        // The snapshot fixes who takes part: components enabled during the pass wait for the next
        // one, and those disabled or destroyed by an earlier callback fail the check below.
        foreach (var c in list.Snapshot())
        {
            if (c.enableCalled && c.started && !c.destroyed)
            {
                Call(c, callback, what);
            }
        }
    }

    // --- per-type facts -----------------------------------------------------------------------------

    private sealed record ComponentTypeInfo(int Order, bool HasUpdate, bool HasLateUpdate, bool HasFixedUpdate, bool HasGui);

    /// <summary>
    /// Caches the reflection results per type, since order and overrides cannot change while the
    /// program runs.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> TypeInfos = new();

    /// <summary>
    /// A type without the attribute gets order 0, and an attribute on a base class counts too.
    /// </summary>
    private static ComponentTypeInfo TypeInfoOf(Type t) => TypeInfos.GetOrAdd(t, static type => new ComponentTypeInfo(
        type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        Overrides(type, nameof(Component.OnUpdate)),
        Overrides(type, nameof(Component.OnLateUpdate)),
        Overrides(type, nameof(Component.OnFixedUpdate)),
        Overrides(type, nameof(Component.OnDrawGui))));

    public static int ExecutionOrderOf(Type t) => TypeInfoOf(t).Order;

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // class also counts; only Component's own version gives false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Components that receive one callback, kept in execution order, iterated over a snapshot.</summary>
internal sealed class CallbackList
{
    private readonly List<(Component C, int Order)> items = new();
    /// <summary>
    /// Null means the list has changed since the last snapshot, or none has been taken.
    /// </summary>
    private Component[]? snapshot;

    public void Add(Component c, int order)
    {
        // Stable: after every entry of the same or lower order.
        var lo = 0;
        var hi = items.Count;
        // Binary search for the first entry of higher order. With orders -5, 0, 0, 10 and a new 0,
        // lo goes from 0 to 3 and hi from 4 to 3, so it lands at index 3, after its equals.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (items[mid].Order <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        items.Insert(lo, (c, order));
        snapshot = null;
    }

    /// <summary>
    /// A component not in the list is ignored; DisableComponent relies on this when it calls all
    /// four lists.
    /// </summary>
    public void Remove(Component c)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i].C, c))
            {
                items.RemoveAt(i);
                snapshot = null;
                return;
            }
        }
    }

    /// <summary>
    /// Rebuilt only after a change and otherwise shared between calls, so callers must not write to
    /// it. A change drops the array instead of editing it, leaving a loop over the old one
    /// undisturbed.
    /// </summary>
    public Component[] Snapshot()
    {
        if (snapshot == null)
        {
            snapshot = new Component[items.Count];
            for (var i = 0; i < items.Count; i++)
            {
                snapshot[i] = items[i].C;
            }
        }

        return snapshot;
    }
}
