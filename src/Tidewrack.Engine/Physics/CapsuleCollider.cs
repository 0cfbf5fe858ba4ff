using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A capsule: a cylinder with half-sphere ends, <see cref="Height"/> tip to tip along
/// <see cref="Direction"/>. The height scales with that axis, the radius with the larger of the other two.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var axis = (int)direction;
        var axisScale = s[axis];
        var radiusScale = MathF.Max(s[(axis + 1) % 3], s[(axis + 2) % 3]);
        var r = radius * radiusScale;
        var half = MathF.Max(0f, height * axisScale * 0.5f - r);
        var local = Vector3.Zero;
        local[axis] = 1f;
        var dir = Vector3.Transform(local, Transform.Rotation);
        var c = Transform.TransformPoint(center);
        SetRound(c - dir * half, c + dir * half, r);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal) =>
        RoundRaycast(origin, direction, out t, out normal);

    internal override float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal) =>
        RoundSegmentDistance(s0, s1, out onSegment, out onSurface, out normal);

    internal override Vector3 ClosestPointOnShape(Vector3 point) => RoundClosestPoint(point);
}
