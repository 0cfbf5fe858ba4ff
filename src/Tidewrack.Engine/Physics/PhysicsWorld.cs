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

    /// <summary>Colliders whose transform changed since the last sync, told by the transform itself.</summary>
    private readonly List<Collider> moved = new();

    /// <summary>Colliders that moved, arrived or changed shape since the last events (<see cref="Collider.movedSinceEvents"/>).</summary>
    private readonly List<Collider> changed = new();

    /// <summary>Mesh colliders, whose mesh arrays can be replaced without a transform change.</summary>
    private readonly List<MeshCollider> meshes = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly uint[] collisionMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly List<Collider> queryList = new();
    private readonly List<Collider> solverList = new();
    private readonly List<Collider> eventList = new();
    private readonly List<int> triangles = new();
    private bool bodiesSorted = true;

    /// <summary>Counts colliders given to another body: events go to the body's object too.</summary>
    private int bodiesChanged;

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
        c.queuedMove = false;
        c.movedSinceEvents = false;
        c.inLargeList = false;
        c.gridIndex = -1;
        c.attachedRigidbody = null;
        c.Refresh();
        grid.Insert(c);
        Attach(c, c.FindBody());
        Changed(c);
        c.eventAnchor = c.worldBounds.Center;
        c.Transform.AddListener(c);
        if (c is MeshCollider mesh)
        {
            meshes.Add(mesh);
        }
    }

    /// <summary>The collider's transform (or an ancestor's) changed: its shape is brought up to date at the next
    /// sync, which every step and every query starts with.</summary>
    internal void TransformMoved(Collider c)
    {
        if (!c.queuedMove)
        {
            c.queuedMove = true;
            moved.Add(c);
        }
    }

    /// <summary>The collider takes part in the next events as one that moved.</summary>
    private void Changed(Collider c)
    {
        if (!c.movedSinceEvents)
        {
            c.movedSinceEvents = true;
            changed.Add(c);
        }
    }

    /// <summary>A shape property changed: the world shape is rebuilt at once.</summary>
    internal void ShapeChanged(Collider c)
    {
        if (c.Refresh())
        {
            grid.Update(c);
        }

        Changed(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this)
        {
            return;
        }

        grid.Remove(c);
        c.Transform.RemoveListener(c);
        if (c is MeshCollider mesh)
        {
            meshes.Remove(mesh);
        }

        if (c.queuedMove)
        {
            c.queuedMove = false;
            moved.Remove(c);
        }

        if (c.movedSinceEvents)
        {
            c.movedSinceEvents = false;
            changed.Remove(c);
        }

        c.attachedRigidbody?.colliders?.Remove(c);
        c.world = null;
        DropPairsOf(c);
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        if (c.attachedRigidbody != body)
        {
            c.attachedRigidbody?.colliders?.Remove(c);
            c.attachedRigidbody = body;
            bodiesChanged++;
            Changed(c);
        }

        if (body != null)
        {
            body.colliders ??= new List<Collider>();
            if (!body.colliders.Contains(c))
            {
                body.colliders.Add(c);
            }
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

    /// <summary>Brings the colliders that moved since the last sync up to date: shape, grid place, the body
    /// they follow (a move may be a new parent). Costs what moved, not what exists.</summary>
    private void SyncMoved()
    {
        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.queuedMove = false;
            if (c.world != this)
            {
                continue;
            }

            // The shape may already be current (read through Bounds since the move); the grid place is kept anyway.
            c.Refresh();
            grid.Update(c);
            Changed(c);
            var body = c.FindBody();
            if (body != c.attachedRigidbody)
            {
                Attach(c, body);
            }
        }

        moved.Clear();
    }

    /// <summary>Mesh colliders whose mesh arrays were replaced rebuild their triangles (once a step).</summary>
    private void SyncMeshes()
    {
        foreach (var mesh in meshes)
        {
            mesh.CheckMeshVersion();
        }
    }

    /// <summary>Brings every moved collider (and replaced mesh) up to date now instead of at the next fixed step.</summary>
    public void SyncTransforms()
    {
        SyncMeshes();
        SyncMoved();
    }

    // --- the fixed step ------------------------------------------------------------------------

    void IEngineSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>One physics step: bodies move, then trigger and contact events go out.</summary>
    public void Step(float dt)
    {
        SyncMeshes();
        SyncMoved();
        StepBodies(dt);
        SyncMoved();
        RunEvents();
    }

    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool InMask(Collider c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;
}
