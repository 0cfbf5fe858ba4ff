using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One piece of geometry handed to the navigation builder: a triangle mesh or a box, its
/// local-to-world transform and its area (0 walkable, 1 not walkable).</summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape Shape { get; set; }

    /// <summary>Mesh vertices in the source's local space; when null, those of a <see cref="Mesh"/> in <see cref="SourceObject"/>.</summary>
    public Vector3[]? Vertices { get; set; }

    /// <summary>Three vertex indices per triangle (when null, the <see cref="Mesh"/>'s). Triangles count from both sides.</summary>
    public int[]? Triangles { get; set; }

    /// <summary>Full size of a box source, centred on the transform's origin.</summary>
    public Vector3 Size { get; set; }

    public Matrix4x4 Transform { get; set; }

    public int Area { get; set; }

    /// <summary>What the source came from: a <see cref="Mesh"/> is read at build time when no arrays are given.</summary>
    public object? SourceObject { get; set; }

    public static NavMeshBuildSource FromMesh(Vector3[] vertices, int[] triangles, Matrix4x4 transform, int area = NavMesh.WalkableArea) =>
        new() { Shape = NavMeshBuildSourceShape.Mesh, Vertices = vertices, Triangles = triangles, Transform = transform, Area = area };

    /// <summary>A mesh source read at build time, so later edits of the mesh are seen by the next rebuild.</summary>
    public static NavMeshBuildSource FromMesh(Mesh mesh, Matrix4x4 transform, int area = NavMesh.WalkableArea) =>
        new() { Shape = NavMeshBuildSourceShape.Mesh, SourceObject = mesh, Transform = transform, Area = area };

    public static NavMeshBuildSource FromBox(Vector3 size, Matrix4x4 transform, int area = NavMesh.WalkableArea) =>
        new() { Shape = NavMeshBuildSourceShape.Box, Size = size, Transform = transform, Area = area };
}
