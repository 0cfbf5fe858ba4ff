using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidewrack.Engine;

/// <summary>Gathers triangles of one or more meshes, each placed by its own matrix and tinted, into chunks of at
/// most a given number of vertices (whole triangles each); vertices shared within one mesh stay shared.</summary>
internal sealed class ChunkBuilder
{
    private int maxVertices;
    private bool withUV;
    private bool withColors;
    private IChunkSink? sink;
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();

    // Where a source vertex went in the current chunk: valid while its stamp equals the current one.
    private int[] remap = Array.Empty<int>();
    private int[] stamps = Array.Empty<int>();
    private int stamp;

    public ChunkBuilder(int maxVertices, bool withUV, bool withColors) => Start(maxVertices, withUV, withColors, null);

    /// <summary>Finished chunks, when no sink takes them.</summary>
    public List<MeshChunk> Chunks { get; } = new();

    public long Triangles { get; private set; }

    /// <summary>Begins anew, keeping the buffers: chunks go to <paramref name="to"/> as they are finished, or to
    /// <see cref="Chunks"/> when it is null.</summary>
    public void Start(int maxVertices, bool withUV, bool withColors, IChunkSink? to)
    {
        this.maxVertices = Math.Clamp(maxVertices, 3, MeshChunk.MaxVertices);
        this.withUV = withUV;
        this.withColors = withColors;
        sink = to;
        Chunks.Clear();
        Triangles = 0;
        ClearChunk();
    }

    /// <summary>Adds the mesh's triangles (all, or those starting at the given indices into its triangle array)
    /// placed by <paramref name="world"/>. <paramref name="flip"/> reverses their winding. Triangles with an
    /// index out of range are dropped.</summary>
    public void Add(Mesh mesh, IReadOnlyList<int>? triangleStarts, Matrix4x4 world, Color tint, bool flip)
    {
        var src = mesh.Vertices;
        var tris = mesh.Triangles;
        var srcNormals = MeshChunk.NormalsOf(mesh);
        var srcUV = mesh.UV is { } u && u.Length == src.Length ? u : null;
        var srcColors = mesh.Colors is { } cs && cs.Length == src.Length ? cs : null;
        var identity = world.IsIdentity;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        if (remap.Length < src.Length)
        {
            remap = new int[src.Length];
            stamps = new int[src.Length];
        }

        stamp++;
        var count = triangleStarts?.Count ?? tris.Length / 3;
        for (var k = 0; k < count; k++)
        {
            var t = triangleStarts?[k] ?? k * 3;
            if (t < 0 || t + 2 >= tris.Length)
            {
                continue;
            }

            int a = tris[t], b = flip ? tris[t + 2] : tris[t + 1], c = flip ? tris[t + 1] : tris[t + 2];
            if ((uint)a >= (uint)src.Length || (uint)b >= (uint)src.Length || (uint)c >= (uint)src.Length)
            {
                continue;
            }

            var fresh = (stamps[a] == stamp ? 0 : 1) + (stamps[b] == stamp ? 0 : 1) + (stamps[c] == stamp ? 0 : 1);
            if (vertices.Count + fresh > maxVertices)
            {
                Flush();
            }

            indices.Add(Index(a));
            indices.Add(Index(b));
            indices.Add(Index(c));
            Triangles++;
        }

        ushort Index(int v)
        {
            if (stamps[v] != stamp)
            {
                stamps[v] = stamp;
                remap[v] = vertices.Count;
                vertices.Add(identity ? src[v] : Vector3.Transform(src[v], world));
                normals.Add(identity ? srcNormals[v] : Vector3.TransformNormal(srcNormals[v], normalMatrix).Normalized());
                if (withUV)
                {
                    uv.Add(srcUV != null ? srcUV[v] : Vector2.Zero);
                }

                if (withColors)
                {
                    var c = srcColors != null ? srcColors[v] : Color.White;
                    colors.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                }
            }

            return (ushort)remap[v];
        }
    }

    /// <summary>Adds a quad of one normal and colour, as the triangles a-b-c and a-c-d.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        if (vertices.Count + 4 > maxVertices)
        {
            Flush();
        }

        var first = vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            vertices.Add(p);
            normals.Add(normal);
            if (withUV)
            {
                uv.Add(Vector2.Zero);
            }

            if (withColors)
            {
                colors.Add(color);
            }
        }

        foreach (var i in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
        {
            indices.Add((ushort)(first + i));
        }

        Triangles += 2;
    }

    /// <summary>Closes the current chunk; the next triangle starts a new one.</summary>
    public void Flush()
    {
        if (indices.Count > 0 && sink != null)
        {
            sink.Take(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(uv),
                CollectionsMarshal.AsSpan(colors), CollectionsMarshal.AsSpan(indices));
        }
        else if (indices.Count > 0)
        {
            Chunks.Add(new MeshChunk(vertices.ToArray(), normals.ToArray(), withUV ? uv.ToArray() : null, withColors ? colors.ToArray() : null,
                indices.ToArray()));
        }

        ClearChunk();
    }

    private void ClearChunk()
    {
        vertices.Clear();
        normals.Clear();
        uv.Clear();
        colors.Clear();
        indices.Clear();
        stamp++;
    }
}
