using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A sphere; the radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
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

    internal override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var c = Transform.TransformPoint(center);
        SetRound(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal) =>
        RoundRaycast(origin, direction, out t, out normal);

    internal override float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal) =>
        RoundSegmentDistance(s0, s1, out onSegment, out onSurface, out normal);

    internal override Vector3 ClosestPointOnShape(Vector3 point) => RoundClosestPoint(point);
}
