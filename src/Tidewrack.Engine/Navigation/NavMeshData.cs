using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A built navigation mesh, placed in the world at <see cref="Position"/> and <see cref="Rotation"/>.
/// Empty until built; rebuilt in place by <see cref="NavMeshBuilder.UpdateNavMeshData"/>.</summary>
public sealed class NavMeshData : ISharedAsset
{
    internal NavGrid? Grid;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool placed;

    public NavMeshData()
        : this(0)
    {
    }

    public NavMeshData(int agentTypeId) => AgentTypeId = agentTypeId;

    public int AgentTypeId { get; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>The build box of the last build, in the data's own space.</summary>
    public Bounds SourceBounds { get; private set; }

    /// <summary>Walkable cells of the mesh; 0 while empty.</summary>
    public int CellCount => Grid?.Count ?? 0;

    /// <summary>Bumped by every rebuild so agents standing on the data find their footing again.</summary>
    internal int Version { get; private set; }

    internal void Set(NavGrid? grid, Bounds bounds)
    {
        Grid = grid;
        SourceBounds = bounds;
        Version++;
    }

    internal void Place(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        placed = position != Vector3.Zero || !Rotation.IsIdentity;
        localToWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(localToWorld, out worldToLocal);
    }

    internal Matrix4x4 WorldToLocal => worldToLocal;

    internal Vector3 ToLocal(Vector3 world) => placed ? Vector3.Transform(world, worldToLocal) : world;

    internal Vector3 ToWorld(Vector3 local) => placed ? Vector3.Transform(local, localToWorld) : local;

    internal Vector3 ToWorldDirection(Vector3 local) => placed ? Vector3.TransformNormal(local, localToWorld) : local;
}
