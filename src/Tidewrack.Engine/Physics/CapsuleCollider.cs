using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A capsule: a cylinder with half-sphere ends, <see cref="Height"/> tip to tip along
/// <see cref="Direction"/>. The height scales with that axis, the radius with the larger of the other two.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    [SceneField]
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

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
        var axisScale = Geometry.Get(s, axis);
        var radiusScale = MathF.Max(Geometry.Get(s, (axis + 1) % 3), Geometry.Get(s, (axis + 2) % 3));
        var r = Radius * radiusScale;
        var half = MathF.Max(0f, height * axisScale * 0.5f - r);
        var dir = Vector3.Transform(Geometry.OnAxis(axis, 1f), Transform.Rotation);
        var c = Transform.TransformPoint(Center);
        SetRound(c - dir * half, c + dir * half, r);
    }
}
