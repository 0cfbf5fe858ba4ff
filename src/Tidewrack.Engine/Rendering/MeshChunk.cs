using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A piece of a mesh small enough for 16-bit indices, as a drawing back end needs it.</summary>
public sealed class MeshChunk
{
    public MeshChunk(Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color[]? colors, ushort[] indices)
    {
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

    public const int MaxVertices = 65535;

    /// <summary>Splits <paramref name="mesh"/> into chunks of at most <paramref name="maxVertices"/> vertices,
    /// whole triangles each; normals are computed when the mesh has none that fit. Triangles with an index
    /// out of range are dropped.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, MaxVertices);
        var src = mesh.Vertices ?? Array.Empty<Vector3>();
        var tris = mesh.Triangles ?? Array.Empty<int>();
        var normals = mesh.Normals != null && mesh.Normals.Length == src.Length ? mesh.Normals : ComputedNormals(src, tris);
        var uv = mesh.UV != null && mesh.UV.Length == src.Length && src.Length > 0 ? mesh.UV : null;
        var colors = mesh.Colors != null && mesh.Colors.Length == src.Length && src.Length > 0 ? mesh.Colors : null;

        var chunks = new List<MeshChunk>();
        var remap = new Dictionary<int, ushort>();
        var picked = new List<int>();
        var indices = new List<ushort>();

        void Flush()
        {
            if (indices.Count == 0)
            {
                return;
            }

            chunks.Add(new MeshChunk(
                picked.Select(i => src[i]).ToArray(),
                picked.Select(i => normals[i]).ToArray(),
                uv == null ? null : picked.Select(i => uv[i]).ToArray(),
                colors == null ? null : picked.Select(i => colors[i]).ToArray(),
                indices.ToArray()));
            remap.Clear();
            picked.Clear();
            indices.Clear();
        }

        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)src.Length || (uint)b >= (uint)src.Length || (uint)c >= (uint)src.Length)
            {
                continue;
            }

            var fresh = (remap.ContainsKey(a) ? 0 : 1) + (remap.ContainsKey(b) ? 0 : 1) + (remap.ContainsKey(c) ? 0 : 1);
            if (picked.Count + fresh > maxVertices)
            {
                Flush();
            }

            indices.Add(Index(a));
            indices.Add(Index(b));
            indices.Add(Index(c));
        }

        Flush();
        return chunks;

        static Vector3[] ComputedNormals(Vector3[] vertices, int[] triangles)
        {
            var scratch = new Mesh { Vertices = vertices, Triangles = triangles };
            scratch.RecalculateNormals();
            return scratch.Normals;
        }

        ushort Index(int v)
        {
            if (!remap.TryGetValue(v, out var i))
            {
                i = (ushort)picked.Count;
                remap[v] = i;
                picked.Add(v);
            }

            return i;
        }
    }
}
