using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A piece of a mesh small enough for 16-bit indices, as a drawing back end needs it.</summary>
public sealed class MeshChunk
{
    public MeshChunk(Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color[]? colors, ushort[] indices, bool flat = false)
    {
        Flat = flat;
        Vertices = vertices;
        Normals = normals;
        UV = uv;
        Colors = colors;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[]? UV { get; }

    public Color[]? Colors { get; }

    public ushort[] Indices { get; }

    /// <summary>Flat-shaded: each triangle is lit and coloured by the normal and colour of its last corner, which
    /// lets the triangles of a faceted mesh share their corners.</summary>
    public bool Flat { get; }

    public const int MaxVertices = 65535;

    /// <summary>Splits <paramref name="mesh"/> into chunks of at most <paramref name="maxVertices"/> vertices,
    /// whole triangles each; normals are computed when the mesh has none that fit. Triangles with an index
    /// out of range are dropped.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var n = mesh.Vertices.Length;
        var builder = new ChunkBuilder(maxVertices, n > 0 && mesh.UV?.Length == n, n > 0 && mesh.Colors?.Length == n);
        builder.Add(mesh, null, Matrix4x4.Identity, Color.White, false);
        builder.Flush();
        return builder.Chunks;
    }

    /// <summary>The same handed to <paramref name="sink"/> chunk by chunk from buffers kept between calls, so a mesh
    /// first drawn (a creature coming into view) leaves no garbage.</summary>
    public static void Split(Mesh mesh, IChunkSink sink)
    {
        var n = mesh.Vertices.Length;
        SharedBuilder.Start(MaxVertices, n > 0 && mesh.UV?.Length == n, n > 0 && mesh.Colors?.Length == n, sink);
        SharedBuilder.Add(mesh, null, Matrix4x4.Identity, Color.White, false);
        SharedBuilder.Flush();
    }

    // The game draws from one thread; one set of buffers serves every mesh.
    private static readonly ChunkBuilder SharedBuilder = new(MaxVertices, false, false);

    /// <summary>The mesh's normals when there is one per vertex, else smooth ones computed from its triangles.</summary>
    internal static Vector3[] NormalsOf(Mesh mesh)
    {
        if (mesh.Normals is { } normals && normals.Length == mesh.Vertices.Length)
        {
            return normals;
        }

        var scratch = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        scratch.RecalculateNormals();
        return scratch.Normals;
    }
}
