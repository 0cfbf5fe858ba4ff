using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Two colliders touching: a trigger overlap or a solid contact. A has the lower instance id;
/// the normal points from B toward A.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b, bool trigger) => Begin(a, b, trigger, 0);

    public Collider A { get; private set; } = null!;

    public Collider B { get; private set; } = null!;

    public bool Trigger { get; private set; }

    /// <summary>Makes this (a new or a recycled record) the pair of a and b beginning at events <paramref name="stamp"/>.</summary>
    public ContactPair Begin(Collider a, Collider b, bool trigger, int stamp)
    {
        (A, B, Trigger, SweptOnly) = (a, b, trigger, false);
        (Point, Normal, Separation) = (Vector3.Zero, Vector3.Zero, 0f);
        Stamp = Entered = stamp;
        (Live, ListenersKnownAt, ListenedIndex) = (true, -1, -1);
        return this;
    }

    /// <summary>Met only on the way through during this step, apart again at its end.</summary>
    public bool SweptOnly { get; set; }

    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public float Separation { get; set; }

    /// <summary>The last events that found the pair touching (or met on the way).</summary>
    public int Stamp { get; set; }

    /// <summary>The events in which the pair began.</summary>
    public int Entered { get; set; }

    /// <summary>Whether either side listens to the pair's kind of event, as learnt when
    /// <see cref="GameObject.componentsChanged"/> was <see cref="ListenersKnownAt"/> (-1: not yet).</summary>
    public bool HasListener { get; set; }

    public int ListenersKnownAt { get; set; }

    /// <summary>In the world's pair table, from its beginning until it ends.</summary>
    public bool Live { get; set; }

    /// <summary>Its place in the world's list of pairs that are listened to (-1: not in it).</summary>
    public int ListenedIndex { get; set; }

    public (long, long) Key => (A.InstanceId, B.InstanceId);
}
