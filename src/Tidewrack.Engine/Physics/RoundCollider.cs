/*
 * Answers ray, segment and closest-point queries for a shape kept as a world-space core segment
 * and a radius. A subclass turns Center and Radius into world values in UpdateWorldShape and hands
 * them to SetRound, which stores the segment, radius and bounds together. The queries read only
 * those stored values, so they reflect a new Center or Radius only after SetRound has run again.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Spheres and capsules: a core segment (a point for a sphere) swollen by a radius.</summary>
public abstract class RoundCollider : Collider
{
    [SceneField]
    private Vector3 center;
    [SceneField]
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        if (!Geometry.RayCapsule(origin, direction, segA, segB, segRadius, out t))
        {
            return false;
        }

        var p = origin + direction * t;
        normal = (p - Geometry.ClosestOnSegment(p, segA, segB)).Normalized();
        return true;
    }

    internal override float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal)
    {
        var d = Geometry.SegmentSegment(s0, s1, segA, segB, out onSegment, out var onCore);
        normal = OutOf(onSegment, onCore, d, Vector3.UnitY);
        onSurface = onCore + normal * segRadius;
        // Negative once the segment cuts into the shape: a core distance of 0.3 with radius 0.5
        // gives -0.2.
        return d - segRadius;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        var core = Geometry.ClosestOnSegment(point, segA, segB);
        var d = point - core;
        // A point inside or on the surface comes back unchanged; one 3 away from the core with
        // radius 1 is pulled to 1 away.
        return d.LengthSquared() <= segRadius * segRadius ? point : core + d.Normalized() * segRadius;
    }

    /// <summary>Sets the world core segment and radius from the shape's own transform.</summary>
    private protected void SetRound(Vector3 a, Vector3 b, float worldRadius)
    {
        segA = a;
        segB = b;
        segRadius = worldRadius;
        var r = new Vector3(worldRadius);
        worldBounds = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }
}
