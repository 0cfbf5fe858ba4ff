using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A triangle mesh built by the game or from a primitive shape; shared between copies.
/// The window host re-uploads it when one of its arrays is replaced.</summary>
public sealed class Mesh : ISharedAsset
{
    public string Name = "";

    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Three vertex indices per triangle (32-bit, so big meshes need no splitting here).</summary>
    public int[] Triangles = Array.Empty<int>();

    public Vector3[] Normals = Array.Empty<Vector3>();

    public Color[]? Colors;

    public Vector2[]? UV;

    public Bounds Bounds;

    public void RecalculateNormals() => Normals = ComputeNormals(Vertices, Triangles);

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth per-vertex normals: the area-weighted sum of the face normals around each vertex.
    /// Faces follow the clockwise-front rule of the left-handed world.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }

            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }
}
