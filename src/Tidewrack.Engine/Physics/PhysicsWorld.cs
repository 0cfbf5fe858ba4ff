using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The physics of one engine: registered colliders in a grid broad phase, bodies moved in the
/// fixed step, trigger and contact events, and the queries behind <see cref="Physics"/>.
/// Colliders register themselves when enabled; get it with <see cref="Of"/>.</summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Gap that bodies keep from what they stand on.</summary>
    internal const float Skin = 0.01f;

    /// <summary>Solid colliders closer than this are in contact.</summary>
    internal const float ContactMargin = 0.02f;

    /// <summary>A collider that moved farther than this between two steps was teleported: triggers only
    /// see where it ended up, not what lay between.</summary>
    public const float MaxSweepDistance = 10f;

    private readonly SpatialGrid grid = new();
    private readonly List<Collider> watched = new();
    private readonly List<Collider> fresh = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly uint[] collisionMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly List<Collider> queryList = new();
    private readonly List<Collider> solverList = new();
    private readonly List<Collider> eventList = new();
    private readonly List<int> triangles = new();
    private bool bodiesSorted = true;
    private int stepCount;
    private const int SettleSteps = 50;

    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddSystem(() => new PhysicsWorld());

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => grid.Count;

    // --- registration --------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.world == this)
        {
            return;
        }

        c.world = this;
        c.shapeDirty = true;
        c.watched = false;
        c.inLargeList = false;
        c.gridIndex = -1;
        c.attachedRigidbody = null;
        c.Refresh();
        grid.Insert(c);
        Attach(c, c.FindBody());
        c.movedSinceEvents = true;
        c.eventAnchor = c.worldBounds.Center;
        QueueFresh(c);
    }

    private void QueueFresh(Collider c)
    {
        if (!c.queuedFresh)
        {
            c.queuedFresh = true;
            fresh.Add(c);
        }
    }

    /// <summary>A shape property changed: the world shape is rebuilt at once.</summary>
    internal void ShapeChanged(Collider c)
    {
        if (c.Refresh())
        {
            grid.Update(c);
        }

        c.movedSinceEvents = true;
        QueueFresh(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this)
        {
            return;
        }

        grid.Remove(c);
        if (c.watched)
        {
            watched.Remove(c);
            c.watched = false;
        }

        c.attachedRigidbody?.colliders?.Remove(c);
        c.world = null;
        c.movedSinceEvents = false;
        if (c.queuedFresh)
        {
            c.queuedFresh = false;
            fresh.Remove(c);
        }

        DropPairsOf(c);
    }

    /// <summary>Checks this collider's transform at every query from now on (it moves).</summary>
    internal void Watch(Collider c)
    {
        if (!c.watched && c.world == this)
        {
            c.watched = true;
            watched.Add(c);
        }
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        if (c.attachedRigidbody != body)
        {
            c.attachedRigidbody?.colliders?.Remove(c);
            c.attachedRigidbody = body;
            c.movedSinceEvents = true;
            QueueFresh(c);
        }

        if (body != null)
        {
            body.colliders ??= new List<Collider>();
            if (!body.colliders.Contains(c))
            {
                body.colliders.Add(c);
            }

            Watch(c);
        }
    }

    internal void RegisterBody(Rigidbody b)
    {
        if (b.world == this)
        {
            return;
        }

        b.world = this;
        b.colliders = new List<Collider>();
        bodies.Add(b);
        bodiesSorted = false;
        foreach (var c in b.GameObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.world == this)
            {
                Attach(c, c.FindBody());
            }
        }
    }

    internal void UnregisterBody(Rigidbody b)
    {
        if (b.world != this)
        {
            return;
        }

        b.world = null;
        bodies.Remove(b);
        foreach (var c in b.colliders?.ToArray() ?? Array.Empty<Collider>())
        {
            Attach(c, c.FindBody(excluding: b));
        }

        b.colliders?.Clear();
    }

    // --- layers --------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to 31, got {layerA} and {layerB}");
            return;
        }

        if (ignore)
        {
            collisionMasks[layerA] &= ~(1u << layerB);
            collisionMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1u << layerB;
            collisionMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (collisionMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)collisionMasks[layer] : 0;

    internal bool LayersCollide(int a, int b) => (collisionMasks[a] & (1u << b)) != 0;

    // --- keeping shapes in step with transforms ---------------------------------------------------

    /// <summary>Looks at every collider's transform (once per fixed step).</summary>
    private void SyncAll()
    {
        var members = grid.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (c is MeshCollider mc)
            {
                mc.CheckMeshVersion();
            }

            if (c.Refresh())
            {
                grid.Update(c);
                c.movedSinceEvents = true;
                c.lastMoveStep = stepCount;
                Watch(c);

                // A move may be a new parent: the collider then follows the body above it, if any.
                var body = c.FindBody();
                if (body != c.attachedRigidbody)
                {
                    Attach(c, body);
                }
            }
        }
    }

    /// <summary>Looks at the colliders known to move (bodies, and anything that has moved before).</summary>
    internal void SyncWatched()
    {
        foreach (var c in watched)
        {
            if (c.Refresh())
            {
                grid.Update(c);
                c.movedSinceEvents = true;
                c.lastMoveStep = stepCount;
            }
        }
    }

    /// <summary>Re-reads every collider's transform now instead of at the next fixed step.</summary>
    public void SyncTransforms()
    {
        SyncAll();
    }

    // --- the fixed step ------------------------------------------------------------------------

    void IEngineSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>One physics step: bodies move, then trigger and contact events go out.</summary>
    public void Step(float dt)
    {
        stepCount++;
        SyncAll();
        StepBodies(dt);
        SyncWatched();
        RunEvents();
        ForgetSettled();
    }

    /// <summary>Colliders without a body that have not moved for a second stop being looked at by every
    /// query; the per-step scan of all colliders picks them up again if they move.</summary>
    private void ForgetSettled()
    {
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var c = watched[i];
            if (c.attachedRigidbody == null && stepCount - c.lastMoveStep > SettleSteps)
            {
                c.watched = false;
                watched[i] = watched[^1];
                watched.RemoveAt(watched.Count - 1);
            }
        }
    }

    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool InMask(Collider c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;
}
