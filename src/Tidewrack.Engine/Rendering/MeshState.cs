namespace Tidewrack.Engine;

/// <summary>What a copy of a mesh was made from: its arrays and version. A mesh counts as changed when its version
/// moved (<see cref="Mesh.MarkChanged"/> after editing in place) or any of its arrays was replaced.</summary>
public readonly struct MeshState : IEquatable<MeshState>
{
    private readonly object vertices, triangles, normals, colors, uv;
    private readonly int version;

    public MeshState(Mesh mesh)
    {
        (vertices, triangles, normals, colors, uv) = (mesh.Vertices, mesh.Triangles, mesh.Normals, mesh.Colors, mesh.UV);
        version = mesh.Version;
    }

    /// <summary>Whether <paramref name="mesh"/> is still as it was when this state was taken.</summary>
    public bool Matches(Mesh mesh) => Equals(new MeshState(mesh));

    public bool Equals(MeshState o) =>
        ReferenceEquals(vertices, o.vertices) && ReferenceEquals(triangles, o.triangles) && ReferenceEquals(normals, o.normals) &&
        ReferenceEquals(colors, o.colors) && ReferenceEquals(uv, o.uv) && version == o.version;

    public override bool Equals(object? obj) => obj is MeshState o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(vertices, triangles, version);
}
