using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Walks its object over the navigation mesh toward a destination. Calls made while the agent is
/// off the mesh (disabled, or nowhere near any data) change nothing and return false.</summary>
public sealed class NavMeshAgent : Component
{
    [NotCopied]
    private NavMeshData? data;

    [NotCopied]
    private NavMeshPath? path;

    private int cell = -1;
    private int dataVersion;
    private int corner;
    private bool hasPath;
    private bool isStopped;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 destination;
    private Vector3 requested;
    private Vector3 simPosition;
    private Vector3 writtenPosition;
    private int writtenVersion = -1;
    private NavMeshPathStatus pathStatus;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared, for speeding up and for braking before the end of the path.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second of turning toward the direction of travel.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once this close to the end of its path, which then counts as reached.</summary>
    public float StoppingDistance { get; set; }

    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int AgentTypeId { get; set; }

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>How far from the mesh the agent may stand and still be put onto it (enable, warp, new data).</summary>
    public float PlacementDistance { get; set; } = 2f;

    /// <summary>When false the agent walks its own <see cref="NextPosition"/> and leaves the transform alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public bool IsOnNavMesh => IsActiveAndEnabled && Current();

    public bool IsStopped
    {
        get => isStopped;
        set
        {
            if (!IsOnNavMesh)
            {
                return;
            }

            isStopped = value;
            if (value)
            {
                currentSpeed = 0f;
                velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Where the current path ends: the mesh point nearest the requested destination, or for a
    /// partial path the reachable point nearest it.</summary>
    public Vector3 Destination
    {
        get
        {
            _ = IsOnNavMesh; // a rebuild may have re-planned the path
            return destination;
        }

        set => SetDestination(value);
    }

    public bool HasPath => hasPath && IsOnNavMesh;

    /// <summary>Paths are planned at once, so never pending.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus
    {
        get
        {
            _ = IsOnNavMesh;
            return pathStatus;
        }
    }

    public NavMeshPath Path
    {
        get
        {
            _ = IsOnNavMesh;
            return OwnPath;
        }
    }

    private NavMeshPath OwnPath => path ??= new NavMeshPath();

    public Vector3 Velocity => IsOnNavMesh ? velocity : Vector3.Zero;

    public Vector3 NextPosition => simPosition;

    /// <summary>The corner the agent walks toward.</summary>
    public Vector3 SteeringTarget => HasPath && corner < OwnPath.corners.Count ? OwnPath.corners[corner] : simPosition;

    /// <summary>Length of the path left to walk; exactly 0 once the agent has arrived or has no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var c = OwnPath.corners;
            var sum = 0f;
            var from = simPosition;
            for (var i = corner; i < c.Count; i++)
            {
                sum += Vector3.Distance(from, c[i]);
                from = c[i];
            }

            return sum;
        }
    }

    /// <summary>Plans a path to the mesh point nearest <paramref name="target"/> and starts walking it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            return false;
        }

        var p = OwnPath;
        requested = target;
        if (!NavigationSystem.Current.Plan(data!, cell, simPosition, target, AreaMask, p))
        {
            pathStatus = NavMeshPathStatus.Invalid;
            return false;
        }

        pathStatus = p.Status;
        destination = p.corners[^1];
        corner = 1;
        hasPath = true;
        if (RemainingDistance <= MathF.Max(StoppingDistance, 1e-4f))
        {
            Arrive();
        }

        return true;
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        if (result == null)
        {
            Log.Error("NavMeshAgent.CalculatePath called without a path to fill.");
            return false;
        }

        if (!IsOnNavMesh)
        {
            result.ClearCorners();
            return false;
        }

        return NavigationSystem.Current.Plan(data!, cell, simPosition, target, AreaMask, result);
    }

    public void ResetPath()
    {
        if (IsOnNavMesh)
        {
            ClearPath();
        }
    }

    /// <summary>Moves the agent to <paramref name="position"/> and puts it on the mesh nearest there; the path is dropped.
    /// Setting the transform's position does the same.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
        {
            // Switched off: the object still moves, and the agent finds the mesh there when enabled.
            simPosition = position;
            if (UpdatePosition)
            {
                Transform.Position = position;
            }

            return false;
        }

        ClearPath();
        Place(position, note: true);
        return data != null;
    }

    // --- lifecycle and steering ------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        NavigationSystem.Current.Register(this);
        ClearPath();
        Place(Transform.Position, note: true);
    }

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.GetSystem<NavigationSystem>()?.Unregister(this);
        }

        ClearPath();
        data = null;
        cell = -1;
    }

    internal void PlaceIfOffMesh()
    {
        if (IsActiveAndEnabled && data == null)
        {
            Place(UpdatePosition ? Transform.Position : simPosition, note: false);
        }
    }

    internal void DataRemoved(NavMeshData removed)
    {
        if (data == removed)
        {
            ClearPath();
            data = null;
            cell = -1;
        }
    }

    private void Place(Vector3 position, bool note)
    {
        simPosition = position;
        if (NavigationSystem.Current.Sample(position, PlacementDistance, AreaMask, out var d, out var c, out var point, out _))
        {
            data = d;
            cell = c;
            dataVersion = d!.Version;
            simPosition = point;
        }
        else
        {
            data = null;
            cell = -1;
            if (note)
            {
                Log.Info($"NavMeshAgent on '{GameObject.Name}' is not close enough to a navigation mesh.");
            }
        }

        WriteTransform(simPosition, null);
    }

    /// <summary>True when the agent stands on registered, current data; finds its footing again after a rebuild.</summary>
    private bool Current()
    {
        if (data == null)
        {
            return false;
        }

        if (data.Version == dataVersion)
        {
            return true;
        }

        // Re-plan toward what was asked for: the new mesh may reach it where the old one did not.
        var replan = hasPath;
        var speed = currentSpeed;
        ClearPath();
        Place(simPosition, note: false);
        if (replan && data != null && SetDestination(requested) && hasPath)
        {
            currentSpeed = speed;
        }

        return data != null;
    }

    private void ClearPath()
    {
        hasPath = false;
        path?.corners.Clear();
        corner = 0;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    private void Arrive()
    {
        ClearPath();
    }

    private void WriteTransform(Vector3 position, float? yaw)
    {
        if (!UpdatePosition)
        {
            return;
        }

        var t = Transform;
        if (t.Position != position)
        {
            t.Position = position;
        }

        if (yaw.HasValue && UpdateRotation)
        {
            t.Rotation = Quat.Euler(0f, yaw.Value, 0f);
        }

        writtenPosition = t.Position;
        writtenVersion = t.Version;
    }

    internal void Step(float dt)
    {
        var t = Transform;
        if (UpdatePosition && t.Version != writtenVersion && Vector3.DistanceSquared(t.Position, writtenPosition) > 1e-8f)
        {
            Warp(t.Position);
        }

        if (!IsOnNavMesh || !hasPath || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }

        var remaining = RemainingDistance;
        var toStop = remaining - StoppingDistance;
        if (toStop <= 1e-4f)
        {
            Arrive();
            return;
        }

        currentSpeed = MathX.MoveTowards(currentSpeed, Speed, Acceleration * dt);
        if (AutoBraking)
        {
            currentSpeed = MathF.Min(currentSpeed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * toStop));
        }

        var step = MathF.Min(currentSpeed * dt, toStop);
        var c = OwnPath.corners;
        var pos = simPosition;
        while (step > 0f && corner < c.Count)
        {
            var seg = c[corner] - pos;
            var len = seg.Length();
            if (len <= step)
            {
                pos = c[corner++];
                step -= len;
            }
            else
            {
                pos += seg * (step / len);
                step = 0f;
            }
        }

        pos = OnSurface(pos);
        var moved = pos - simPosition;
        velocity = moved / dt;
        simPosition = pos;
        float? yaw = null;
        if (UpdateRotation && moved.X * moved.X + moved.Z * moved.Z > 1e-10f)
        {
            var f = t.Forward;
            var current = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
            var wanted = MathF.Atan2(moved.X, moved.Z) * MathX.Rad2Deg;
            var turn = Math.Clamp(MathX.DeltaAngle(current, wanted), -AngularSpeed * dt, AngularSpeed * dt);
            yaw = current + turn;
        }

        WriteTransform(pos, yaw);
        if (corner >= c.Count || RemainingDistance - StoppingDistance <= 1e-4f)
        {
            Arrive();
            velocity = moved / dt;
        }
    }

    /// <summary>The point with its height put on the floor of the cell under it.</summary>
    private Vector3 OnSurface(Vector3 world)
    {
        var g = data!.Grid!;
        var local = data.ToLocal(world);
        var c = g.CellAt(local.X, local.Z, local.Y, 1f, AreaMask);
        if (c >= 0)
        {
            cell = c;
        }

        local.Y = g.HeightAt(cell, local.X, local.Z);
        return data.ToWorld(local);
    }
}
