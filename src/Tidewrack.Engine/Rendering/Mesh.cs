using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A run-time triangle mesh: drawn by the window host, collided with by mesh colliders and read
/// by the navigation builder. Triangles are triples of indices into <see cref="Vertices"/>.</summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped whenever vertices or triangles are replaced; colliders rebuild their tree from it.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? Array.Empty<int>();
            Version++;
        }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Optional colour per vertex; empty when the mesh has none.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Optional texture coordinates per vertex; empty when the mesh has none.</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    public Bounds Bounds { get; set; }

    /// <summary>A solid whose faces all turn outward, so its back faces never show and may be culled (the built-in
    /// closed shapes and models); false for open surfaces, which are drawn from both sides.</summary>
    public bool Closed { get; set; }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Call after editing the arrays in place rather than assigning new ones.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        Normals = Array.Empty<Vector3>();
        Colors = Array.Empty<Color>();
        UV = Array.Empty<Vector2>();
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' faces.
    /// Indices outside the vertex array are skipped.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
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
            normals[i] = normals[i].Normalized();
        }

        Normals = normals;
    }

    public override string ToString() => Name;
}
