using System.Numerics;

namespace Tidewrack.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxSweepSamples = 64;

    private readonly List<Collider> movers = new();
    private readonly List<ContactPair> pendingExits = new();

    /// <summary>Every pair touching after the last events, kept from step to step and changed only where
    /// something moved.</summary>
    private readonly Dictionary<(long, long), ContactPair> pairs = new();
    private readonly List<ContactPair> exits = new();
    private readonly List<ContactPair> enters = new();
    private readonly List<ContactPair> stays = new();
    private readonly List<ContactPair> met = new();

    /// <summary>The pairs whose objects listen to them, as learnt at <see cref="listenedAt"/>: a pair neither
    /// side of which moved carries over as a stay from here, and the others cost nothing.</summary>
    private readonly List<ContactPair> listened = new();
    private int listenedAt = -1;

    /// <summary>Pairs met only on the way through in the last events, and in these.</summary>
    private List<ContactPair> swept = new();
    private List<ContactPair> sweptNow = new();
    private int eventStamp;

    /// <summary>Changes whenever what listens to a pair may have changed: components, or a collider's body.</summary>
    private int ListenVersion => GameObject.componentsChanged + bodiesChanged;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Pairs of a collider that leaves the world end at the next step, on both sides.</summary>
    private void DropPairsOf(Collider c)
    {
        var own = c.contactPairs;
        for (var i = (own?.Count ?? 0) - 1; i >= 0; i--)
        {
            var p = own![i];
            pendingExits.Add(p);
            Forget(p);
        }
    }

    /// <summary>A new pair into the table, the lists of both its colliders and, when listened to, the listened list.</summary>
    private void Remember(ContactPair p)
    {
        pairs[p.Key] = p;
        (p.A.contactPairs ??= new List<ContactPair>()).Add(p);
        (p.B.contactPairs ??= new List<ContactPair>()).Add(p);
        if (Learn(p, ListenVersion))
        {
            Listen(p);
        }
    }

    /// <summary>An ended pair out of every list it is in.</summary>
    private void Forget(ContactPair p)
    {
        if (!p.Live)
        {
            return;
        }

        p.Live = false;
        pairs.Remove(p.Key);
        p.A.contactPairs?.Remove(p);
        p.B.contactPairs?.Remove(p);
        var at = p.ListenedIndex;
        if (at >= 0)
        {
            var last = listened[^1];
            listened[at] = last;
            last.ListenedIndex = at;
            listened.RemoveAt(listened.Count - 1);
            p.ListenedIndex = -1;
        }
    }

    private void Listen(ContactPair p)
    {
        p.ListenedIndex = listened.Count;
        listened.Add(p);
    }

    /// <summary>Whether either side listens to the pair's kind of event, learnt again only when
    /// <paramref name="version"/> moved on.</summary>
    private static bool Learn(ContactPair p, int version)
    {
        if (p.ListenersKnownAt != version)
        {
            var kind = p.Trigger ? Listens.Trigger : Listens.Collision;
            p.HasListener = Listener(p.A, kind) || Listener(p.B, kind);
            p.ListenersKnownAt = version;
        }

        return p.HasListener;
    }

    /// <summary>Components or bodies changed: which pairs are listened to is learnt again, once.</summary>
    private void RelearnListeners()
    {
        var version = ListenVersion;
        foreach (var p in listened)
        {
            p.ListenedIndex = -1;
        }

        listened.Clear();
        foreach (var p in pairs.Values)
        {
            if (Learn(p, version))
            {
                Listen(p);
            }
        }

        listenedAt = version;
    }

    /// <summary>The pair ends in these events.</summary>
    private void End(ContactPair p)
    {
        exits.Add(p);
        Forget(p);
    }

    private static bool IsDynamic(Collider c) => c.attachedRigidbody is { IsKinematic: false };

    /// <summary>Finds what touches the colliders that moved (or arrived) since the last step; pairs where neither
    /// side moved stay as they are. Sends exits, enters and stays in that order. Costs what moved and what is
    /// listened to, not every pair there is.</summary>
    private void RunEvents()
    {
        if (listenedAt != ListenVersion)
        {
            RelearnListeners();
        }

        movers.Clear();
        movers.AddRange(changed);
        changed.Clear();
        movers.Sort(ByInstanceId);
        var stamp = ++eventStamp;
        exits.Clear();
        enters.Clear();
        stays.Clear();
        met.Clear();
        exits.AddRange(pendingExits);
        pendingExits.Clear();

        foreach (var m in movers)
        {
            var disp = m.worldBounds.Center - m.eventAnchor;
            var query = m.worldBounds;
            if (disp.Length() <= MaxSweepDistance)
            {
                var back = query;
                back.Min -= disp;
                back.Max -= disp;
                query.Encapsulate(back);
            }

            query.Expand(2f * ContactMargin);
            eventList.Clear();
            grid.Gather(query, eventList);
            foreach (var o in eventList)
            {
                if (o == m || (o.movedSinceEvents && o.InstanceId < m.InstanceId) || o.GameObject == m.GameObject ||
                    (o.attachedRigidbody != null && o.attachedRigidbody == m.attachedRigidbody) ||
                    !LayersCollide(m.GameObject.Layer, o.GameObject.Layer))
                {
                    continue;
                }

                var trigger = m.IsTrigger || o.IsTrigger;
                if (!trigger && !IsDynamic(m) && !IsDynamic(o))
                {
                    continue;
                }

                var (a, b) = m.InstanceId < o.InstanceId ? (m, o) : (o, m);
                var key = (a.InstanceId, b.InstanceId);
                var margin = trigger ? 0f : ContactMargin;
                var known = pairs.TryGetValue(key, out var before);
                if (known && before!.Stamp == stamp)
                {
                    continue; // met already in these events
                }

                if (Touch(a, b, Vector3.Zero, margin, out var point, out var normal, out var sep))
                {
                    if (known && before!.Trigger == trigger)
                    {
                        before.SweptOnly = false;
                        before.Stamp = stamp;
                        (before.Point, before.Normal, before.Separation) = (point, normal, sep);
                        met.Add(before);
                        continue;
                    }

                    if (known)
                    {
                        End(before!);
                    }

                    var pair = NewPair(a, b, trigger, stamp);
                    (pair.Point, pair.Normal, pair.Separation) = (point, normal, sep);
                    Remember(pair);
                    met.Add(pair);
                    continue;
                }

                if (!trigger || known)
                {
                    continue; // a known pair not touching any more ends below
                }

                // Relative motion since the last step, as seen from o.
                var rel = disp - (o.movedSinceEvents ? o.worldBounds.Center - o.eventAnchor : Vector3.Zero);
                if (rel.Length() <= MaxSweepDistance && TouchOnTheWay(m, o, rel, out point))
                {
                    var pair = NewPair(a, b, true, stamp);
                    (pair.SweptOnly, pair.Point) = (true, point);
                    Remember(pair);
                    met.Add(pair);
                    sweptNow.Add(pair);
                }
            }
        }

        // Pairs met only on the way last time end unless met again; so do the pairs of what moved and was not.
        foreach (var p in swept)
        {
            if (p.Live && p.Stamp != stamp)
            {
                End(p);
            }
        }

        (swept, sweptNow) = (sweptNow, swept);
        sweptNow.Clear();
        foreach (var m in movers)
        {
            var own = m.contactPairs;
            for (var i = (own?.Count ?? 0) - 1; i >= 0; i--)
            {
                var p = own![i];
                if (p.Stamp != stamp)
                {
                    End(p);
                }
            }
        }

        // Pairs met enter or stay; the listened ones where neither side moved carry over as stays.
        foreach (var p in met)
        {
            (p.Entered == stamp ? enters : stays).Add(p);
        }

        foreach (var p in listened)
        {
            if (p.Stamp != stamp)
            {
                stays.Add(p);
            }
        }

        foreach (var m in movers)
        {
            m.movedSinceEvents = false;
            m.eventAnchor = m.worldBounds.Center;
        }

        ended.AddRange(exits);
        Deliver(exits, Phase.Exit);
        Deliver(enters, Phase.Enter);
        Deliver(stays, Phase.Stay);

        // Ended pairs are referred to by nothing once delivered: their records serve the next pairs that begin.
        foreach (var p in ended)
        {
            freePairs.Push(p);
        }

        ended.Clear();
    }

    private readonly Stack<ContactPair> freePairs = new();
    private readonly List<ContactPair> ended = new();

    private ContactPair NewPair(Collider a, Collider b, bool trigger, int stamp) =>
        freePairs.TryPop(out var p) ? p.Begin(a, b, trigger, stamp) : new ContactPair(a, b, trigger).Begin(a, b, trigger, stamp);

    private static readonly Comparison<Collider> ByInstanceId = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private static readonly Comparison<ContactPair> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Whether m, moved back along <paramref name="motion"/>, touched o at some point on the way.</summary>
    private static bool TouchOnTheWay(Collider m, Collider o, Vector3 motion, out Vector3 point)
    {
        point = Vector3.Zero;
        var len = motion.Length();
        if (len < 1e-5f)
        {
            return false;
        }

        var size = MathF.Max(0.05f, MathF.Min(m.segRadius > 0f ? m.segRadius : float.MaxValue, o.segRadius > 0f ? o.segRadius : float.MaxValue));
        var samples = Math.Clamp((int)MathF.Ceiling(len / size), 1, MaxSweepSamples);
        for (var i = 1; i <= samples; i++)
        {
            if (Touch(m, o, -motion * ((float)i / samples), 0f, out point, out _, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Overlap of two shapes with <paramref name="offsetOfA"/> added to the first; the normal
    /// points from b toward a.</summary>
    private static bool Touch(Collider a, Collider b, Vector3 offsetOfA, float margin, out Vector3 point, out Vector3 normal, out float separation)
    {
        point = Vector3.Zero;
        normal = Vector3.UnitY;
        separation = 0f;
        var aMesh = a is MeshCollider;
        var bMesh = b is MeshCollider;
        if (aMesh && bMesh)
        {
            return false;
        }

        if (a is BoxCollider ba && b is BoxCollider bb)
        {
            var ca = ba.worldCenter + offsetOfA;
            if (!Geometry.BoxBox(ca, ba.worldRotation, ba.worldHalf, bb.worldCenter, bb.worldRotation, bb.worldHalf, margin))
            {
                return false;
            }

            point = (ca + bb.worldCenter) * 0.5f;
            normal = (ca - bb.worldCenter).Normalized();
            return true;
        }

        // The round shape (or the box's capsule) is measured against the other's exact surface.
        var aQueries = bMesh || (!aMesh && !(a is BoxCollider && b is not BoxCollider));
        if (aQueries)
        {
            separation = b.SegmentDistance(a.segA + offsetOfA, a.segB + offsetOfA, a.segRadius + margin, out _, out point, out normal) - a.segRadius;
        }
        else
        {
            separation = a.SegmentDistance(b.segA - offsetOfA, b.segB - offsetOfA, b.segRadius + margin, out _, out var onA, out var n) - b.segRadius;
            point = onA + offsetOfA;
            normal = -n;
        }

        return separation <= margin;
    }

    private void Deliver(List<ContactPair> list, Phase phase)
    {
        // Most objects (ground tiles, rocks) listen to nothing; their pairs cost no callbacks, no records, no sorting,
        // and once learnt not even a look at their components until some object's components change.
        var kept = 0;
        var version = ListenVersion;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (Learn(p, version))
            {
                list[kept++] = p;
            }
        }

        list.RemoveRange(kept, list.Count - kept);
        if (list.Count == 0)
        {
            return;
        }

        list.Sort(ByKey);
        foreach (var p in list)
        {
            if (p.Trigger)
            {
                var (a, b) = (p.A, p.B);
                var call = phase switch { Phase.Enter => triggerEnter, Phase.Stay => triggerStay, _ => triggerExit };
                var what = phase switch { Phase.Enter => "OnTriggerEnter", Phase.Stay => "OnTriggerStay", _ => "OnTriggerExit" };
                SendWith(a, b, null, call, what);
                SendWith(b, a, null, call, what);
                continue;
            }

            var va = p.A.attachedRigidbody?.Velocity ?? Vector3.Zero;
            var vb = p.B.attachedRigidbody?.Velocity ?? Vector3.Zero;
            var contactsA = phase == Phase.Exit ? Array.Empty<ContactPoint>() : new[] { new ContactPoint(p.Point, p.Normal, p.Separation) };
            var contactsB = phase == Phase.Exit ? Array.Empty<ContactPoint>() : new[] { new ContactPoint(p.Point, -p.Normal, p.Separation) };
            var forA = new Collision(p.B, p.A, contactsA, vb - va);
            var forB = new Collision(p.A, p.B, contactsB, va - vb);
            var hit = phase switch { Phase.Enter => collisionEnter, Phase.Stay => collisionStay, _ => collisionExit };
            var name = phase switch { Phase.Enter => "OnCollisionEnter", Phase.Stay => "OnCollisionStay", _ => "OnCollisionExit" };
            SendWith(p.A, null, forA, hit, name);
            SendWith(p.B, null, forB, hit, name);
        }
    }

    // The callbacks are made once per world and read their argument from these two fields, so sending an event
    // makes no closure.
    private Collider? sendOther;
    private Collision? sendCollision;
    private readonly Action<Component> triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;

    public PhysicsWorld()
    {
        triggerEnter = c => c.OnTriggerEnter(sendOther!);
        triggerStay = c => c.OnTriggerStay(sendOther!);
        triggerExit = c => c.OnTriggerExit(sendOther!);
        collisionEnter = c => c.OnCollisionEnter(sendCollision!);
        collisionStay = c => c.OnCollisionStay(sendCollision!);
        collisionExit = c => c.OnCollisionExit(sendCollision!);
    }

    private void SendWith(Collider self, Collider? other, Collision? collision, Action<Component> call, string what)
    {
        var (keptOther, keptCollision) = (sendOther, sendCollision);
        (sendOther, sendCollision) = (other, collision);
        try
        {
            Send(self, call, what);
        }
        finally
        {
            (sendOther, sendCollision) = (keptOther, keptCollision);
        }
    }

    [Flags]
    private enum Listens
    {
        None = 0,
        Trigger = 1,
        Collision = 2,
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Listens> ListenerTypes = new();

    /// <summary>Whether a component of the collider's object (or its body's) overrides a callback of that kind.</summary>
    private static bool Listener(Collider c, Listens kind)
    {
        if (ListensOn(c.GameObject, kind))
        {
            return true;
        }

        var body = c.attachedRigidbody;
        return body != null && body.GameObject != c.GameObject && ListensOn(body.GameObject, kind);
    }

    private static bool ListensOn(GameObject go, Listens kind)
    {
        foreach (var comp in go.components)
        {
            if ((ListenerTypes.GetOrAdd(comp.GetType(), Probe) & kind) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static Listens Probe(Type type)
    {
        static bool Overrides(Type t, string name) =>
            t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                .Any(m => m.Name == name && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component));

        var result = Listens.None;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
            Overrides(type, nameof(Component.OnTriggerExit)))
        {
            result |= Listens.Trigger;
        }

        if (Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay)) ||
            Overrides(type, nameof(Component.OnCollisionExit)))
        {
            result |= Listens.Collision;
        }

        return result;
    }

    /// <summary>Calls every enabled component of the collider's object, and of its body's object when that
    /// is another one. A throwing receiver is logged; the others still hear.</summary>
    private void Send(Collider self, Action<Component> call, string what)
    {
        var lifecycle = Engine.Current.Lifecycle;
        SendTo(self.GameObject, lifecycle, call, what);
        var body = self.attachedRigidbody;
        if (body != null && body.GameObject != self.GameObject)
        {
            SendTo(body.GameObject, lifecycle, call, what);
        }
    }

    private void SendTo(GameObject go, Lifecycle lifecycle, Action<Component> call, string what)
    {
        if (!go.IsAlive() || !go.ActiveInHierarchy)
        {
            return;
        }

        // A receiver may add or destroy components: the list is walked as it was when the event came. The buffer
        // is reused unless an event is sent from inside a receiver.
        var buffer = sendBuffer is { } free ? free : new List<Component>();
        sendBuffer = null;
        buffer.AddRange(go.components);
        try
        {
            foreach (var c in buffer)
            {
                if (!c.destroyed && c.enableCalled)
                {
                    lifecycle.Call(c, call, what);
                }
            }
        }
        finally
        {
            buffer.Clear();
            sendBuffer = buffer;
        }
    }

    private List<Component>? sendBuffer = new();
}
