/*
 * Describes navigation mesh input and records builds of it. A caller collects NavMeshBuildSource
 * values and passes them with settings and bounds to NavMeshBuilder, which updates a NavMeshData
 * in place. Both update methods finish their work before returning, so the operation object is
 * already complete.
 */
using System.Collections;
using System.Numerics;

namespace Tidewrack.Engine;

// Temporary until the nav branch lands on main; deleted at that merge.
public enum NavMeshBuildSourceShape
{
    Mesh = 0,
    Box = 1,
}

/// <summary>
/// A default value has Shape Mesh, no SourceObject and an all-zero Transform, not the identity; the
/// factories make the caller supply the transform.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape Shape { get; set; }

    public Vector3 Size { get; set; }

    public Matrix4x4 Transform { get; set; }

    public int Area { get; set; }

    public object? SourceObject { get; set; }

    public static NavMeshBuildSource FromMesh(Mesh mesh, Matrix4x4 transform, int area = 0) =>
        new() { Shape = NavMeshBuildSourceShape.Mesh, SourceObject = mesh, Transform = transform, Area = area };

    public static NavMeshBuildSource FromBox(Vector3 size, Matrix4x4 transform, int area = 0) =>
        new() { Shape = NavMeshBuildSourceShape.Box, Size = size, Transform = transform, Area = area };
}

public sealed class NavMeshBuildSettings
{
    public float VoxelSize { get; set; } = 0.5f;

    public int TileSize { get; set; } = 256;

    public float MinRegionArea { get; set; } = 2f;
}

public sealed class NavMeshData : ISharedAsset
{
    public Bounds SourceBounds { get; internal set; }

    public int Builds { get; internal set; }
}

public struct NavMeshDataInstance
{
    public NavMeshData? Data { get; internal set; }

    public readonly void Remove()
    {
    }
}

/// <summary>
/// MoveNext returns false at once, so a routine that steps through this has nothing to wait for.
/// </summary>
public sealed class NavMeshBuildOperation : IEnumerator
{
    public bool IsDone => true;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => false;

    void IEnumerator.Reset()
    {
    }
}

public static class NavMesh
{
    /// <summary>
    /// The instance refers to the same data object, so later updates to it show through Data.
    /// </summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => new() { Data = data };

    /// <summary>
    /// A new object per call, so a caller can change its settings without affecting another's.
    /// </summary>
    public static NavMeshBuildSettings GetSettingsById(int agentTypeId) => new();
}

public static class NavMeshBuilder
{
    public static bool UpdateNavMeshData(NavMeshData? data, NavMeshBuildSettings? settings, IReadOnlyList<NavMeshBuildSource>? sources, Bounds localBounds)
    {
        // Data must not be null, as the ! has no effect at run time. The bounds replace the
        // previous ones, while Builds accumulates: two updates of new data leave it at 2.
        data!.SourceBounds = localBounds;
        data.Builds++;
        return true;
    }

    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData? data, NavMeshBuildSettings? settings,
        IReadOnlyList<NavMeshBuildSource>? sources, Bounds localBounds)
    {
        // Runs on the caller's thread, so an exception surfaces here rather than through the
        // returned operation.
        UpdateNavMeshData(data, settings, sources, localBounds);
        return new NavMeshBuildOperation();
    }
}
