/*
 * Derives a world box, its axis-aligned bounds and an inscribed capsule from the local center,
 * size and transform. Ray, segment and closest-point queries read the stored world box and not the
 * transform, so Refresh must have run since the last change; the setters mark the shape dirty for
 * that.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Center"/>, both in local space.
/// On a moving body it collides as the capsule inscribed along its longest axis.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField]
    private Vector3 center;
    [SceneField]
    private Vector3 size = Vector3.One;

    internal Vector3 worldCenter;
    internal Quaternion worldRotation = Quaternion.Identity;
    internal Vector3 worldHalf;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        worldCenter = Transform.TransformPoint(center);
        worldRotation = Transform.Rotation;
        worldHalf = Vector3.Abs(size * Transform.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(worldRotation);
        // Each extent adds up what the three turned half sizes contribute to that world axis. Half
        // sizes (2, 1, 1) turned 45° about Y give 2 × 0.707 + 1 × 0.707 ≈ 2.12 along X.
        var ext = new Vector3(
            MathF.Abs(m.M11) * worldHalf.X + MathF.Abs(m.M21) * worldHalf.Y + MathF.Abs(m.M31) * worldHalf.Z,
            MathF.Abs(m.M12) * worldHalf.X + MathF.Abs(m.M22) * worldHalf.Y + MathF.Abs(m.M32) * worldHalf.Z,
            MathF.Abs(m.M13) * worldHalf.X + MathF.Abs(m.M23) * worldHalf.Y + MathF.Abs(m.M33) * worldHalf.Z);
        worldBounds = Bounds.FromMinMax(worldCenter - ext, worldCenter + ext);

        var h = worldHalf;
        // The radius is the smaller of the two other half sizes, so the capsule stays inside the
        // box. Half sizes (1, 3, 2) pick Y with radius 1 and segment ends 2 from the center; a
        // cube shrinks to a sphere.
        var axis = h.X >= h.Y && h.X >= h.Z ? 0 : h.Y >= h.Z ? 1 : 2;
        var r = MathF.Min(Geometry.Get(h, (axis + 1) % 3), Geometry.Get(h, (axis + 2) % 3));
        var off = Vector3.Transform(Geometry.OnAxis(axis, MathF.Max(0f, Geometry.Get(h, axis) - r)), worldRotation);
        segA = worldCenter - off;
        segB = worldCenter + off;
        segRadius = r;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal) =>
        Geometry.RayBox(origin, direction, worldCenter, worldRotation, worldHalf, out t, out normal);

    internal override float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal)
    {
        var d = Geometry.SegmentBox(s0, s1, worldCenter, worldRotation, worldHalf, out onSegment, out onSurface);
        // Below this distance the division would give an unreliable direction, so the normal is
        // taken from a face instead.
        if (d > 1e-6f)
        {
            normal = (onSegment - onSurface) / d;
            return d;
        }

        // Inside: leave through the nearest face.
        var q = Vector3.Transform(onSegment - worldCenter, Quaternion.Conjugate(worldRotation));
        var best = float.MaxValue;
        var local = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var qi = Geometry.Get(q, i);
            // Depth below the face on this axis; the smallest wins. Half sizes (2, 1, 3) with q =
            // (1.5, -0.8, 0) give 0.5, 0.2 and 3, so the way out is -Y and the result -0.2.
            var pen = Geometry.Get(worldHalf, i) - MathF.Abs(qi);
            if (pen < best)
            {
                best = pen;
                local = Geometry.OnAxis(i, qi < 0f ? -1f : 1f);
            }
        }

        normal = Vector3.Transform(local, worldRotation);
        onSurface = onSegment + normal * best;
        return -best;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point) => Geometry.ClosestOnBox(point, worldCenter, worldRotation, worldHalf);
}
