using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Builds navigation data from sources inside a box given in the data's own space.</summary>
public static class NavMeshBuilder
{
    /// <summary>Builds new data placed at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources,
        Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        var data = new NavMeshData(settings?.AgentTypeId ?? 0);
        data.Place(position, rotation);
        UpdateNavMeshData(data, settings, sources, localBounds);
        return data;
    }

    /// <summary>Rebuilds the data at once; agents on it find their footing again at their next step.</summary>
    public static bool UpdateNavMeshData(NavMeshData? data, NavMeshBuildSettings? settings, IReadOnlyList<NavMeshBuildSource>? sources, Bounds localBounds)
    {
        if (data == null || settings == null || sources == null)
        {
            Log.Error("Navigation update needs data, settings and a source list.");
            return false;
        }

        var grid = NavGridBuilder.Build(settings, sources, localBounds, data.WorldToLocal, data.Grid);
        data.Set(grid, localBounds);
        if (Engine.HasCurrent)
        {
            Engine.Current.GetSystem<NavigationSystem>()?.DataRebuilt(data);
        }

        return grid != null;
    }

    /// <summary>Queues a rebuild done by the navigation system in the next frame. The source list is copied now,
    /// so the caller may refill it. A newer request for the same data supersedes an older one still waiting.</summary>
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData? data, NavMeshBuildSettings? settings,
        IReadOnlyList<NavMeshBuildSource>? sources, Bounds localBounds)
    {
        var op = new NavMeshBuildOperation(data);
        if (data == null || settings == null || sources == null)
        {
            Log.Error("Navigation update needs data, settings and a source list.");
            op.Finish();
            return op;
        }

        NavigationSystem.Current.Queue(op, settings.Clone(), sources.ToArray(), localBounds);
        return op;
    }
}
