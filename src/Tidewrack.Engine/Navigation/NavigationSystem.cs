/*
 * Keeps the registered navigation data, the agents and the waiting rebuilds, and answers point,
 * path and ray queries on them. Sample finds the data and cell under a world point; Plan needs
 * such a pair to fill a NavMeshPath, and Raycast calls Sample itself. Grids work in the local
 * space of their data, so queries convert points on the way in and results on the way out.
 * BeginFrame runs rebuilds queued in earlier frames, and Update then steps the agents from an
 * array copied whenever the list has changed.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The engine's navigation service: registered navigation data, agent settings per agent type,
/// queued rebuilds (done at the start of the next frame) and the steering of every enabled agent.</summary>
public sealed class NavigationSystem : IEngineSystem
{
    /// <summary>How far from a requested destination the mesh is searched for the point to walk to.</summary>
    public const float DestinationSearchDistance = 10f;

    /// <summary>How far from a path's start the mesh is searched when the caller is not an agent.</summary>
    public const float StartSearchDistance = 2f;

    private readonly List<(int Id, NavMeshData Data)> instances = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<(NavMeshBuildOperation Op, NavMeshBuildSettings Settings, NavMeshBuildSource[] Sources, Bounds Bounds, int Frame)> queued = new();
    private readonly Dictionary<int, NavMeshBuildSettings> settings = new() { [0] = new NavMeshBuildSettings() };
    /// <summary>
    /// Scratch list that FindCells fills and PullString reads within one Plan call. The next plan
    /// overwrites it, so nothing may hold on to it.
    /// </summary>
    private readonly List<int> cells = new();
    private NavMeshAgent[] agentArray = Array.Empty<NavMeshAgent>();
    private bool agentsChanged;
    private int nextId;

    /// <summary>The current engine's navigation system, added on first use.</summary>
    public static NavigationSystem Current => Engine.Current.GetOrAddSystem(() => new NavigationSystem());

    public int Order => 100;

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    // --- data ------------------------------------------------------------------------------------

    internal NavMeshDataInstance AddData(NavMeshData? data)
    {
        if (data == null)
        {
            Log.Error("NavMesh.AddNavMeshData called without data.");
            return default;
        }

        // The first id is 1, so the id 0 of a default instance does not match it.
        var id = ++nextId;
        instances.Add((id, data));
        data.Grid?.ReserveSearch();
        PlaceAgentsOffMesh();
        return new NavMeshDataInstance(this, data, id);
    }

    /// <summary>Agents on the data find their footing when they next look; those off the mesh may step onto it now.</summary>
    internal void DataRebuilt(NavMeshData data)
    {
        if (IsRegistered(data))
        {
            data.Grid?.ReserveSearch();
            PlaceAgentsOffMesh();
        }
    }

    private void PlaceAgentsOffMesh()
    {
        // Loops over a copy, because a Register or Unregister made during the calls would change
        // the list and make the foreach throw.
        foreach (var a in agents.ToArray())
        {
            a.PlaceIfOffMesh();
        }
    }

    internal bool IsRegistered(int id) => instances.Exists(i => i.Id == id);

    internal bool IsRegistered(NavMeshData data) => instances.Exists(i => i.Data == data);

    internal void RemoveData(int id)
    {
        var index = instances.FindIndex(i => i.Id == id);
        if (index < 0)
        {
            return;
        }

        var data = instances[index].Data;
        instances.RemoveAt(index);
        // The same data can be registered more than once, and agents are told only when its last
        // registration goes. With ids 1 and 2 on one data object, removing 1 leaves the agents
        // alone and removing 2 notifies them.
        if (IsRegistered(data))
        {
            return;
        }

        foreach (var a in agents.ToArray())
        {
            a.DataRemoved(data);
        }
    }

    internal void Queue(NavMeshBuildOperation op, NavMeshBuildSettings s, NavMeshBuildSource[] sources, Bounds bounds)
    {
        // At most one request per data object waits. A newer one drops the older, whose operation
        // is finished without its build being run. The i-- makes the loop look again at the slot
        // that RemoveAt refilled.
        for (var i = 0; i < queued.Count; i++)
        {
            if (queued[i].Op.Data == op.Data)
            {
                queued[i].Op.Finish();
                queued.RemoveAt(i--);
            }
        }

        queued.Add((op, s, sources, bounds, Time.FrameCount));
    }

    public NavMeshBuildSettings GetSettings(int agentTypeId)
    {
        if (settings.TryGetValue(agentTypeId, out var s))
        {
            return s.Clone();
        }

        Log.Error($"Unknown navigation agent type {agentTypeId}; the settings of type 0 are used.");
        // Entry 0 is set when the system is created and SetSettings can only replace it, so this
        // lookup finds a value.
        return settings[0].Clone();
    }

    public void SetSettings(NavMeshBuildSettings s) => settings[s.AgentTypeId] = s.Clone();

    // --- queries ---------------------------------------------------------------------------------

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> over all registered data.</summary>
    internal bool Sample(Vector3 world, float maxDistance, int mask, out NavMeshData? data, out int cell, out Vector3 point, out float distance)
    {
        data = null;
        cell = -1;
        point = world;
        distance = float.MaxValue;
        foreach (var (_, d) in instances)
        {
            var g = d.Grid;
            if (g == null || g.Count == 0)
            {
                continue;
            }

            // The radius shrinks to the best distance so far. With a limit of 10 and a first hit
            // at 3, later data is searched within 3 only, and a tie at 3 keeps the data registered
            // earlier.
            var c = g.Nearest(d.ToLocal(world), MathF.Min(maxDistance, distance), mask, -1, out var local, out var dist);
            if (c >= 0 && dist < distance)
            {
                data = d;
                cell = c;
                point = d.ToWorld(local);
                distance = dist;
            }
        }

        return data != null;
    }

    /// <summary>Plans from a cell of the data to the mesh point nearest <paramref name="target"/>; false (path invalid)
    /// when no mesh lies within <see cref="DestinationSearchDistance"/> of it.</summary>
    internal bool Plan(NavMeshData data, int startCell, Vector3 startWorld, Vector3 target, int mask, NavMeshPath path)
    {
        // Resetting first means each early return leaves an empty, invalid path and not the
        // corners of the previous plan.
        path.corners.Clear();
        path.Status = NavMeshPathStatus.Invalid;
        var g = data.Grid;
        if (g == null || startCell < 0 || startCell >= g.Count)
        {
            return false;
        }

        var goal = g.Nearest(data.ToLocal(target), DestinationSearchDistance, mask, -1, out var end, out _);
        if (goal < 0)
        {
            return false;
        }

        var status = NavMeshPathStatus.Complete;
        // The first search may land in a region the start cell is not part of. The goal then
        // becomes the point of the start's region nearest to that landing point, at any distance,
        // or failing that, the landing point clamped to the start cell.
        if (g.Region[goal] != g.Region[startCell])
        {
            var near = g.Nearest(end, float.MaxValue, mask, g.Region[startCell], out var nearEnd, out _);
            goal = near >= 0 ? near : startCell;
            end = near >= 0 ? nearEnd : g.ClampToCell(startCell, end);
            status = NavMeshPathStatus.Partial;
        }

        // When the search does not reach the goal, the path ends in the last cell it left in the
        // list, with the end point clamped into that cell. This relies on the list not being
        // empty.
        if (!g.FindCells(startCell, goal, mask, cells))
        {
            status = NavMeshPathStatus.Partial;
            end = g.ClampToCell(cells[^1], end);
        }

        var start = g.ClampToCell(startCell, data.ToLocal(startWorld));
        g.PullString(start, end, cells, mask, path.corners);
        // PullString writes corners in local space, so they are converted in place. The status is
        // set only afterwards, which leaves the path invalid if a step above throws.
        for (var i = 0; i < path.corners.Count; i++)
        {
            path.corners[i] = data.ToWorld(path.corners[i]);
        }

        path.Status = status;
        return true;
    }

    internal bool Raycast(Vector3 source, Vector3 target, int mask, out NavMeshHit hit)
    {
        hit = default;
        // A target with a non-finite X or Z, or a source with no mesh within StartSearchDistance,
        // counts as blocked at once: the hit lies at the source with distance 0 and mask 0.
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z) ||
            !Sample(source, StartSearchDistance, mask, out var data, out var cell, out var start, out _))
        {
            hit.Position = source;
            hit.Hit = true;
            return true;
        }

        var g = data!.Grid!;
        var a = data.ToLocal(start);
        var b = data.ToLocal(target);
        var clear = g.Walk(a, cell, b, mask, out var end, out var t);
        // Walk gives t as the fraction of the way from a to b, and the height comes from the cell
        // reached. With a.X = 2, b.X = 10 and t = 0.25, x is 4.
        var x = a.X + (b.X - a.X) * t;
        var z = a.Z + (b.Z - a.Z) * t;
        var local = new Vector3(x, g.HeightAt(end, x, z), z);
        hit.Position = data.ToWorld(local);
        hit.Normal = data.ToWorldDirection(g.Normal(end));
        // Measured from the start point found on the mesh, not from the source passed in.
        hit.Distance = Vector3.Distance(start, hit.Position);
        hit.Mask = 1 << g.Area[end];
        hit.Hit = !clear;
        return !clear;
    }

    // --- agents ----------------------------------------------------------------------------------

    internal void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
            agentsChanged = true;
        }
    }

    internal void Unregister(NavMeshAgent agent)
    {
        if (agents.Remove(agent))
        {
            agentsChanged = true;
        }
    }

    void IEngineSystem.BeginFrame()
    {
        if (queued.Count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        for (var i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            // A request waits for a later frame than the one it was queued in: queued in frame 7,
            // it is skipped while the count is 7 and built in frame 8.
            if (q.Frame >= frame)
            {
                continue;
            }

            queued.RemoveAt(i--);
            NavMeshBuilder.UpdateNavMeshData(q.Op.Data, q.Settings, q.Sources, q.Bounds);
            q.Op.Finish();
        }
    }

    void IEngineSystem.Update(float deltaTime)
    {
        if (agentsChanged)
        {
            agentArray = agents.ToArray();
            agentsChanged = false;
        }

        // Agents registered during a step join at the next update. One unregistered during the
        // loop is still in this array, so the enabled check is made just before each step.
        foreach (var a in agentArray)
        {
            if (a.IsActiveAndEnabled)
            {
                // Caught per agent, so one failing step does not keep the rest from moving.
                try
                {
                    a.Step(deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Exception in NavMeshAgent.Step");
                }
            }
        }
    }

    void IEngineSystem.SceneUnloaded()
    {
        agents.RemoveAll(a => !a.IsAlive());
        agentsChanged = true;
    }
}
