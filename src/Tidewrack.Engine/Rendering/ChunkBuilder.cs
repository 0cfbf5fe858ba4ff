using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidewrack.Engine;

/// <summary>Gathers triangles of one or more meshes, each placed by its own matrix and tinted, into chunks of at
/// most a given number of vertices (whole triangles each); vertices shared within one mesh stay shared. Asked to
/// share facets, it puts the triangles whose corners all have one normal and one colour into chunks of their own
/// (<see cref="MeshChunk.Flat"/>), where corners in one place are one vertex and each triangle takes its normal and
/// colour from its last corner: a flat-shaded model needs about a third of the vertices it has.</summary>
internal sealed class ChunkBuilder
{
    private int maxVertices;
    private bool withUV;
    private bool withColors;
    private bool facets;
    private IChunkSink? sink;
    private readonly Buffers smooth = new();
    private readonly Buffers flat = new();

    // Where a source vertex went in the current smooth chunk: valid while its stamp equals the current one.
    private int[] remap = Array.Empty<int>();
    private int[] stamps = Array.Empty<int>();
    private int stamp;

    // The vertices of the current flat chunk by place, and whether one already carries a triangle's face.
    private readonly Dictionary<(Vector3 Position, Vector2 UV), int> corners = new();
    private readonly List<bool> carries = new();

    public ChunkBuilder(int maxVertices, bool withUV, bool withColors, bool facets = false) => Start(maxVertices, withUV, withColors, null, facets);

    /// <summary>Finished chunks, when no sink takes them.</summary>
    public List<MeshChunk> Chunks { get; } = new();

    public long Triangles { get; private set; }

    /// <summary>Begins anew, keeping the buffers: chunks go to <paramref name="to"/> as they are finished, or to
    /// <see cref="Chunks"/> when it is null; <paramref name="shareFacets"/> gives flat triangles chunks of their own.</summary>
    public void Start(int maxVertices, bool withUV, bool withColors, IChunkSink? to, bool shareFacets = false)
    {
        this.maxVertices = Math.Clamp(maxVertices, shareFacets ? 4 : 3, MeshChunk.MaxVertices);
        this.withUV = withUV;
        this.withColors = withColors;
        facets = shareFacets;
        sink = to;
        Chunks.Clear();
        Triangles = 0;
        ClearSmooth();
        ClearFlat();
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

            Triangles++;
            if (facets && srcNormals[a] == srcNormals[b] && srcNormals[a] == srcNormals[c] &&
                (srcColors == null || (srcColors[a] == srcColors[b] && srcColors[a] == srcColors[c])))
            {
                AddFacet(a, b, c);
                continue;
            }

            var fresh = (stamps[a] == stamp ? 0 : 1) + (stamps[b] == stamp ? 0 : 1) + (stamps[c] == stamp ? 0 : 1);
            if (smooth.Vertices.Count + fresh > maxVertices)
            {
                FlushSmooth();
            }

            smooth.Indices.Add(Index(a));
            smooth.Indices.Add(Index(b));
            smooth.Indices.Add(Index(c));
        }

        Vector3 Place(int v) => identity ? src[v] : Vector3.Transform(src[v], world);

        Vector3 NormalOf(int v) => identity ? srcNormals[v] : Vector3.TransformNormal(srcNormals[v], normalMatrix).Normalized();

        Vector2 UvOf(int v) => srcUV != null ? srcUV[v] : Vector2.Zero;

        Color ColorOf(int v)
        {
            var c = srcColors != null ? srcColors[v] : Color.White;
            return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }

        ushort Index(int v)
        {
            if (stamps[v] != stamp)
            {
                stamps[v] = stamp;
                remap[v] = smooth.Vertices.Count;
                smooth.Add(Place(v), NormalOf(v), UvOf(v), ColorOf(v), withUV, withColors);
            }

            return (ushort)remap[v];
        }

        // The triangle turned (its winding kept) so that a corner free to carry its face comes last; a corner of its
        // own when all three carry other faces.
        void AddFacet(int a, int b, int c)
        {
            if (flat.Vertices.Count + 4 > maxVertices)
            {
                FlushFlat();
            }

            var normal = NormalOf(a);
            var color = ColorOf(a);
            int ia = Corner(a, normal, color), ib = Corner(b, normal, color), ic = Corner(c, normal, color);
            if (Carries(ic, normal, color))
            {
                flat.Triangle(ia, ib, ic);
            }
            else if (Carries(ia, normal, color))
            {
                flat.Triangle(ib, ic, ia);
            }
            else if (Carries(ib, normal, color))
            {
                flat.Triangle(ic, ia, ib);
            }
            else
            {
                carries.Add(true);
                flat.Add(flat.Vertices[ic], normal, flat.UV.Count > ic ? flat.UV[ic] : Vector2.Zero, color, withUV, withColors);
                flat.Triangle(ia, ib, flat.Vertices.Count - 1);
            }
        }

        int Corner(int v, Vector3 normal, Color color)
        {
            var place = Place(v);
            var key = (place, withUV ? UvOf(v) : Vector2.Zero);
            if (!corners.TryGetValue(key, out var i))
            {
                i = flat.Vertices.Count;
                corners[key] = i;
                carries.Add(false);
                flat.Add(place, normal, key.Item2, color, withUV, withColors);
            }

            return i;
        }

        // A corner carries the face when it is free, or already carries an equal one.
        bool Carries(int i, Vector3 normal, Color color)
        {
            if (!carries[i])
            {
                carries[i] = true;
                flat.Normals[i] = normal;
                if (withColors)
                {
                    flat.Colors[i] = color;
                }

                return true;
            }

            return flat.Normals[i] == normal && (!withColors || flat.Colors[i] == color);
        }
    }

    /// <summary>Adds a quad of one normal and colour, as the triangles a-b-c and a-c-d (flat when facets are shared).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var into = facets ? flat : smooth;
        if (into.Vertices.Count + 4 > maxVertices)
        {
            if (facets)
            {
                FlushFlat();
            }
            else
            {
                FlushSmooth();
            }
        }

        var first = into.Vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            // Each corner a vertex of its own, and c and d carry the two faces.
            into.Add(p, normal, Vector2.Zero, color, withUV, withColors);
            if (facets)
            {
                carries.Add(true);
            }
        }

        into.Triangle(first, first + 1, first + 2);
        into.Triangle(first, first + 2, first + 3);
        Triangles += 2;
    }

    /// <summary>Closes the current chunks; the next triangle starts a new one.</summary>
    public void Flush()
    {
        FlushSmooth();
        FlushFlat();
    }

    private void FlushSmooth()
    {
        Emit(smooth, false);
        ClearSmooth();
    }

    private void FlushFlat()
    {
        Emit(flat, true);
        ClearFlat();
    }

    private void Emit(Buffers b, bool isFlat)
    {
        if (b.Indices.Count == 0)
        {
            return;
        }

        if (sink != null)
        {
            sink.Take(CollectionsMarshal.AsSpan(b.Vertices), CollectionsMarshal.AsSpan(b.Normals), CollectionsMarshal.AsSpan(b.UV),
                CollectionsMarshal.AsSpan(b.Colors), CollectionsMarshal.AsSpan(b.Indices), isFlat);
        }
        else
        {
            Chunks.Add(new MeshChunk(b.Vertices.ToArray(), b.Normals.ToArray(), withUV ? b.UV.ToArray() : null, withColors ? b.Colors.ToArray() : null,
                b.Indices.ToArray(), isFlat));
        }
    }

    private void ClearSmooth()
    {
        smooth.Clear();
        stamp++;
    }

    private void ClearFlat()
    {
        flat.Clear();
        corners.Clear();
        carries.Clear();
    }

    private sealed class Buffers
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UV = new();
        public readonly List<Color> Colors = new();
        public readonly List<ushort> Indices = new();

        public void Add(Vector3 position, Vector3 normal, Vector2 uv, Color color, bool withUV, bool withColors)
        {
            Vertices.Add(position);
            Normals.Add(normal);
            if (withUV)
            {
                UV.Add(uv);
            }

            if (withColors)
            {
                Colors.Add(color);
            }
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public void Clear()
        {
            Vertices.Clear();
            Normals.Clear();
            UV.Clear();
            Colors.Clear();
            Indices.Clear();
        }
    }
}
