using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One piece of geometry handed to the navigation builder: a triangle mesh or a box, its
/// local-to-world transform and its area (0 walkable, 1 not walkable).</summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape Shape { get; set; }

    /// <summary>Mesh vertices in the source's local space.</summary>
    public Vector3[]? Vertices { get; set; }

    /// <summary>Three vertex indices per triangle. Triangles count from both sides.</summary>
    public int[]? Triangles { get; set; }

    /// <summary>Full size of a box source, centred on the transform's origin.</summary>
    public Vector3 Size { get; set; }

    public Matrix4x4 Transform { get; set; }

    public int Area { get; set; }

    /// <summary>What the source came from (a mesh, a collider); informational.</summary>
    public object? SourceObject { get; set; }

    public static NavMeshBuildSource FromMesh(Vector3[] vertices, int[] triangles, Matrix4x4 transform, int area = NavMesh.WalkableArea) =>
        new() { Shape = NavMeshBuildSourceShape.Mesh, Vertices = vertices, Triangles = triangles, Transform = transform, Area = area };

    public static NavMeshBuildSource FromBox(Vector3 size, Matrix4x4 transform, int area = NavMesh.WalkableArea) =>
        new() { Shape = NavMeshBuildSourceShape.Box, Size = size, Transform = transform, Area = area };
}
