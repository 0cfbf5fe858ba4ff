using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Two colliders touching: a trigger overlap or a solid contact. A has the lower instance id;
/// the normal points from B toward A.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b, bool trigger)
    {
        A = a;
        B = b;
        Trigger = trigger;
    }

    public Collider A { get; }

    public Collider B { get; }

    public bool Trigger { get; }

    /// <summary>Met only on the way through during this step, apart again at its end.</summary>
    public bool SweptOnly { get; set; }

    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public float Separation { get; set; }

    /// <summary>The last events that found the pair touching (or met on the way).</summary>
    public int Stamp { get; set; }

    /// <summary>The events in which the pair began.</summary>
    public int Entered { get; set; }

    public (long, long) Key => (A.InstanceId, B.InstanceId);
}
