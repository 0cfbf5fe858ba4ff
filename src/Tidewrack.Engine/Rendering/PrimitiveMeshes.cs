using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One shared mesh per primitive shape and level of detail, built on first use. Level 0 is the full
/// shape (24 segments round); levels 1 and 2 have 12 and 6, for shapes a few pixels across, where the coarser
/// outline differs from the full one by less than half a pixel.</summary>
public static class PrimitiveMeshes
{
    public const int Levels = 3;

    private static readonly int[] SegmentsAt = { 24, 12, 6 };
    private static readonly Dictionary<(PrimitiveShape, int), Mesh> Cache = new();
    private static readonly Dictionary<Mesh, PrimitiveShape> Closed = new(ReferenceEqualityComparer.Instance);

    public static Mesh? Get(PrimitiveShape shape) => Get(shape, 0);

    /// <summary>The shape at a level of detail (clamped to 0 … <see cref="Levels"/> − 1); boxes and planes have
    /// one level.</summary>
    public static Mesh? Get(PrimitiveShape shape, int level)
    {
        if (shape == PrimitiveShape.None)
        {
            return null;
        }

        level = shape is PrimitiveShape.Box or PrimitiveShape.Plane ? 0 : Math.Clamp(level, 0, Levels - 1);
        lock (Cache)
        {
            if (!Cache.TryGetValue((shape, level), out var mesh))
            {
                mesh = Build(shape, SegmentsAt[level]);
                mesh.Name = level == 0 ? shape.ToString() : shape + " " + level;
                mesh.RecalculateBounds();
                Cache[(shape, level)] = mesh;
                if (IsClosedShape(shape))
                {
                    mesh.Closed = true;
                    Closed[mesh] = shape;
                }
            }

            return mesh;
        }
    }

    /// <summary>Whether the shape is a closed solid whose faces all turn outward, so its back faces never show.</summary>
    public static bool IsClosedShape(PrimitiveShape shape) => shape is not (PrimitiveShape.None or PrimitiveShape.Plane);

    /// <summary>Whether the mesh is one of the closed shapes built here (any level).</summary>
    public static bool IsClosed(Mesh mesh)
    {
        lock (Cache)
        {
            return Closed.ContainsKey(mesh);
        }
    }

    /// <summary>The same closed shape at another level of detail; any other mesh as it is.</summary>
    public static Mesh AtLevel(Mesh mesh, int level)
    {
        PrimitiveShape shape;
        lock (Cache)
        {
            if (!Closed.TryGetValue(mesh, out shape))
            {
                return mesh;
            }
        }

        return Get(shape, level)!;
    }

    /// <summary>Half a pixel of outline error: the coarsest level whose polygon stays that close to the circle
    /// of a shape <paramref name="pixelRadius"/> pixels in radius.</summary>
    public static int LevelFor(float pixelRadius)
    {
        for (var level = Levels - 1; level > 0; level--)
        {
            if (pixelRadius * (1f - MathF.Cos(MathF.PI / SegmentsAt[level])) <= 0.5f)
            {
                return level;
            }
        }

        return 0;
    }

    private static Mesh Build(PrimitiveShape shape, int segments)
    {
        var b = new Builder(segments);
        // An even number of rings keeps a ring on the equator, where a small shape's outline is lit.
        var rings = (segments / 2 + 1) & ~1;
        switch (shape)
        {
            case PrimitiveShape.Box:
                b.Box();
                break;
            case PrimitiveShape.Sphere:
                b.Lathe(Arc(0.5f, 0f, -90f, 90f, rings));
                break;
            case PrimitiveShape.Cylinder:
                b.Lathe(new[] { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) });
                b.Disk(1f, 0.5f, 1f);
                b.Disk(-1f, 0.5f, -1f);
                break;
            case PrimitiveShape.Capsule:
                b.Lathe(Arc(0.5f, -0.5f, -90f, 0f, Math.Max(1, rings / 2)).Concat(Arc(0.5f, 0.5f, 0f, 90f, Math.Max(1, rings / 2))).ToArray());
                break;
            case PrimitiveShape.Cone:
                var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
                b.Lathe(new[] { (0.5f, -0.5f, slope), (0f, 0.5f, slope) });
                b.Disk(-0.5f, 0.5f, -1f);
                break;
            case PrimitiveShape.Plane:
                b.Quad(new Vector3(-5, 0, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY);
                break;
        }

        return b.ToMesh();
    }

    /// <summary>Profile points (radius, height, outward normal in the radius/height plane) on a circle arc.</summary>
    private static (float R, float Y, Vector2 N)[] Arc(float radius, float centerY, float fromDeg, float toDeg, int steps)
    {
        var list = new (float, float, Vector2)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathX.Deg2Rad;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list[i] = (radius * n.X, centerY + radius * n.Y, n);
        }

        return list;
    }

    private sealed class Builder(int segments)
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        public Mesh ToMesh() => new()
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };

        private int Add(Vector3 p, Vector3 n, Vector2 t)
        {
            vertices.Add(p);
            normals.Add(n);
            uv.Add(t);
            return vertices.Count - 1;
        }

        // Triangles are turned to face along their vertices' normals, so the builders need not track winding.
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = Add(origin, normal, new Vector2(0, 0));
            var b = Add(origin + u, normal, new Vector2(1, 0));
            var c = Add(origin + u + v, normal, new Vector2(1, 1));
            var d = Add(origin + v, normal, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Box()
        {
            var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            for (var i = 0; i < 3; i++)
            {
                var n = axes[i];
                var u = axes[(i + 1) % 3];
                var v = axes[(i + 2) % 3];
                foreach (var sign in new[] { 1f, -1f })
                {
                    Quad(n * 0.5f * sign - (u + v) * 0.5f, u, v, n * sign);
                }
            }
        }

        public void Lathe((float R, float Y, Vector2 N)[] profile)
        {
            var start = vertices.Count;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                for (var p = 0; p < profile.Length; p++)
                {
                    var (r, y, n) = profile[p];
                    var normal = Vector3.Normalize(new Vector3(cos * n.X, n.Y, sin * n.X));
                    Add(new Vector3(cos * r, y, sin * r), normal, new Vector2((float)s / segments, (float)p / (profile.Length - 1)));
                }
            }

            var rows = profile.Length;
            for (var s = 0; s < segments; s++)
            {
                for (var p = 0; p + 1 < rows; p++)
                {
                    int a = start + s * rows + p, b = a + 1, c = a + rows, d = c + 1;
                    if (profile[p].R > 1e-6f || profile[p + 1].R > 1e-6f)
                    {
                        if (profile[p].R > 1e-6f)
                        {
                            Triangle(a, c, b);
                        }

                        if (profile[p + 1].R > 1e-6f)
                        {
                            Triangle(b, c, d);
                        }
                    }
                }
            }
        }

        public void Disk(float y, float radius, float facing)
        {
            var normal = new Vector3(0, facing, 0);
            var center = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var first = vertices.Count;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal,
                    new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }

            for (var s = 0; s < segments; s++)
            {
                Triangle(center, first + s, first + s + 1);
            }
        }
    }
}
