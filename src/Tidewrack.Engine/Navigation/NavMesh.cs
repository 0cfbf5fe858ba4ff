using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The navigation system's queries and data registration, for the current engine.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => NavigationSystem.Current.AddData(data);

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();

    /// <summary>The build settings of an agent type (a copy; change it freely).</summary>
    public static NavMeshBuildSettings GetSettingsById(int agentTypeId) => NavigationSystem.Current.GetSettings(agentTypeId);

    /// <summary>The nearest point of the mesh to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var sys = NavigationSystem.Current;
        if (!sys.Sample(source, maxDistance, areaMask, out var data, out var cell, out var point, out var distance))
        {
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }

        var g = data!.Grid!;
        hit.Position = point;
        hit.Distance = distance;
        hit.Normal = data.ToWorldDirection(g.Normal(cell));
        hit.Mask = 1 << g.Area[cell];
        hit.Hit = true;
        return true;
    }

    /// <summary>Plans a path between two points near the mesh; false when either end is off it.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        if (path == null)
        {
            Log.Error("NavMesh.CalculatePath called without a path to fill.");
            return false;
        }

        var sys = NavigationSystem.Current;
        if (!sys.Sample(source, NavigationSystem.StartSearchDistance, areaMask, out var data, out var cell, out var start, out _))
        {
            path.ClearCorners();
            return false;
        }

        return sys.Plan(data!, cell, start, target, areaMask, path);
    }

    /// <summary>Walks the mesh surface in a straight line; true when an edge stops it before the target,
    /// with <paramref name="hit"/> at the edge.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask) =>
        NavigationSystem.Current.Raycast(source, target, areaMask, out hit);
}
