/*
 * Records physics callbacks as text in one static list, so a test can compare what several objects
 * heard, and in what order.
 */
namespace Tidewrack.Engine.Tests.PhysicsTests;

/// <summary>Writes every trigger and contact callback of its object as "object.Kind:other".</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// Shared by all instances and not emptied here; the test class clears it.
    /// </summary>
    public static readonly List<string> Lines = new();

    public bool Throw { get; set; }

    /// <summary>
    /// The line is added before the throw, so a failing receiver still leaves its entry.
    /// </summary>
    private void Note(string kind, Collider other)
    {
        Lines.Add($"{GameObject.Name}.{kind}:{other.GameObject.Name}");
        if (Throw)
        {
            throw new InvalidOperationException("receiver failed");
        }
    }

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected internal override void OnTriggerStay(Collider other) => Note("TriggerStay", other);

    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    /// <summary>
    /// Collider is the other party in the contact; the receiver's own is OtherCollider.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Note("CollisionEnter", collision.Collider);

    protected internal override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider);

    protected internal override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);
}
