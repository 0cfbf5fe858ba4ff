/*
 * Holds geometry and collider shapes as plain data; a MeshCollider refers to a Mesh, so colliders
 * given the same one share its changes.
 */
using System.Numerics;

namespace Tidewrack.Engine;

// Temporary until the physics branch lands on main; deleted at that merge.
public sealed class Mesh : ISharedAsset
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>
    /// Starts empty rather than null, and the setter keeps the caller's array itself, so later
    /// edits to that array show here.
    /// </summary>
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    public void RecalculateBounds()
    {
    }

    public void RecalculateNormals()
    {
    }
}

public sealed class MeshCollider : Component
{
    public Mesh? Mesh { get; set; }
}

public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
}
