using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>What a ray or shape cast met: where, facing which way, how far along, and which collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }

    /// <summary>Surface normal at the point, facing back toward the caster.</summary>
    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    public Collider Collider { get; set; }

    public readonly Transform Transform => Collider.Transform;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() =>
        FormattableString.Invariant($"hit {Collider?.Name} at {Point} d={Distance}");
}
