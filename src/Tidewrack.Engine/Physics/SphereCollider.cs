using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A sphere; the radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var c = Transform.TransformPoint(Center);
        SetRound(c, c, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
