using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Moves its object in the fixed step. A dynamic body falls under gravity, sweeps its colliders
/// against the solid world, slides along what it meets and is pushed out of what it overlaps; a kinematic
/// body goes only where <see cref="MovePosition"/> and <see cref="MoveRotation"/> send it.</summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private Vector3 velocity;

    [NotCopied]
    internal PhysicsWorld? world;

    [NotCopied]
    internal List<Collider>? colliders;

    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal Vector3 accumulatedForce; // already divided by mass where the mode asks
    internal Vector3 accumulatedVelocity;
    internal bool sleeping;

    /// <summary>The face the body stood on after its last step (zero when none): next step's motion starts
    /// along it instead of spending a sweep on finding it again.</summary>
    internal Vector3 groundNormal;

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    /// <summary>Slows the velocity by this fraction per second, roughly.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            sleeping = false;
        }
    }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Shortcut for the three rotation locks.</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            sleeping = false;
        }
    }

    /// <summary>Radians per second about the world axes; locked axes are not turned.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The object's world position; setting it is a teleport.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Goes to <paramref name="position"/> at the next fixed step, without collision.</summary>
    public void MovePosition(Vector3 position)
    {
        pendingPosition = position;
        sleeping = false;
    }

    public void MoveRotation(Quaternion rotation)
    {
        pendingRotation = rotation;
        sleeping = false;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedForce += force / mass;
                break;
            case ForceMode.Acceleration:
                accumulatedForce += force;
                break;
            case ForceMode.Impulse:
                accumulatedVelocity += force / mass;
                break;
            default:
                accumulatedVelocity += force;
                break;
        }

        sleeping = false;
    }

    /// <summary>A sleeping body is not moved until something wakes it (velocity, a force, a move).</summary>
    public bool IsSleeping() => sleeping;

    public void Sleep()
    {
        sleeping = true;
        velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void WakeUp() => sleeping = false;

    /// <summary>The colliders this body moves.</summary>
    public IReadOnlyList<Collider> Colliders => (IReadOnlyList<Collider>?)colliders ?? Array.Empty<Collider>();

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).RegisterBody(this);

    protected internal override void OnDisable() => world?.UnregisterBody(this);

    protected internal override void OnDestroy() => world?.UnregisterBody(this);
}
