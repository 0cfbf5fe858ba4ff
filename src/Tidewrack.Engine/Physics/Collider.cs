using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Base of every collider shape. A collider takes part in physics while it is enabled on an active
/// object; it sits on its object's layer and is scaled by the transform's lossy scale.</summary>
public abstract class Collider : Component, ITransformListener
{
    [SceneField]
    private bool isTrigger;

    [NotCopied]
    internal PhysicsWorld? world;

    [NotCopied]
    internal Rigidbody? attachedRigidbody;

    // Bookkeeping of the world; reset when the collider registers.
    internal int syncedVersion;
    internal bool shapeDirty = true;
    internal Bounds worldBounds;
    internal int queryStamp;
    internal int gridMinX, gridMinZ, gridMaxX, gridMaxZ;
    internal bool inLargeList;
    internal int gridIndex = -1;
    internal bool queuedMove;
    internal bool movedSinceEvents;
    internal Vector3 eventAnchor;

    /// <summary>The touching pairs this collider is in, so a move looks at its own pairs only.</summary>
    internal List<ContactPair>? contactPairs;

    // The shape as a segment with a radius: exact for spheres and capsules, the inscribed capsule for boxes.
    internal Vector3 segA;
    internal Vector3 segB;
    internal float segRadius;

    /// <summary>A trigger reports overlaps but does not block.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                MarkShapeChanged();
            }
        }
    }

    /// <summary>The body that moves this collider: one on its own object or the nearest above it.</summary>
    public Rigidbody? AttachedRigidbody => world != null ? attachedRigidbody : FindBody();

    public int Layer => GameObject.Layer;

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Refresh();
        return ClosestPointOnShape(point);
    }

    /// <summary>A ray against this collider alone, whatever its layer, trigger flag or enabled state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        Refresh();
        hit = default;
        if (ray.Direction == Vector3.Zero || !RaycastShape(ray.Origin, ray.Direction, maxDistance, out var t, out var n) || t > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>Call from a shape property setter.</summary>
    private protected void MarkShapeChanged()
    {
        shapeDirty = true;
        world?.ShapeChanged(this);
    }

    internal Rigidbody? FindBody(Rigidbody? excluding = null)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.components)
            {
                if (c is Rigidbody rb && !rb.destroyed && rb.enableCalled && rb != excluding)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Brings the world shape up to date with the transform and the shape's properties.</summary>
    internal bool Refresh()
    {
        var v = Transform.Version;
        if (!shapeDirty && v == syncedVersion)
        {
            return false;
        }

        shapeDirty = false;
        syncedVersion = v;
        UpdateWorldShape();
        return true;
    }

    internal abstract void UpdateWorldShape();

    void ITransformListener.OnTransformChanged(Transform transform) => world?.TransformMoved(this);

    /// <summary>Ray with a unit direction from outside the shape; t is the distance.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal);

    /// <summary>Distance from a segment to the surface (negative inside a round shape, 0 when the segment
    /// enters a box or a triangle), the closest points and the direction that pushes the segment out.
    /// <paramref name="reach"/> bounds the search on meshes: farther surfaces report float.MaxValue.</summary>
    internal abstract float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal);

    internal abstract Vector3 ClosestPointOnShape(Vector3 point);

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(Engine.Current).Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    protected internal sealed override void OnDestroy() => world?.Unregister(this);

    /// <summary>Push-out direction of a segment whose closest points coincide with the surface.</summary>
    private protected static Vector3 OutOf(Vector3 onSegment, Vector3 onSurface, float distance, Vector3 fallback)
    {
        if (distance > 1e-6f)
        {
            return (onSegment - onSurface) / distance;
        }

        var d = onSegment - onSurface;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fallback;
    }
}
