namespace Tidewrack.Engine;

/// <summary>A contact between two colliders, as delivered to the components of both objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The other object's collider, seen from the receiver.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider OtherCollider { get; }

    public GameObject GameObject => Collider.GameObject;
}
