using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A contact between two colliders, as delivered to the components of both objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider)
        : this(collider, otherCollider, Array.Empty<ContactPoint>(), Vector3.Zero)
    {
    }

    public Collision(Collider collider, Collider otherCollider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider, seen from the receiver.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider OtherCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, when it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Contact points; empty on an exit.</summary>
    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The other body's velocity minus the receiver's.</summary>
    public Vector3 RelativeVelocity { get; }
}
