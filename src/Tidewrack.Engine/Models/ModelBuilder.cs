using System.Numerics;

namespace Tidewrack.Engine.Models;

/// <summary>Turns a model's parts into flat-shaded triangles, one list per bone. Every part is a closed solid
/// whose faces are turned outward from its centre before it is roughened and placed, so the merged mesh is
/// closed too and may be drawn with its back faces culled.</summary>
internal sealed class ModelBuilder
{
    /// <summary>More than this in one model is refused: it would no longer be low-poly, nor fit one chunk.</summary>
    public const int MaxTriangles = 20000;

    public const string BodyBone = "body";

    private readonly Dictionary<string, Buffers> bones = new(StringComparer.Ordinal);
    private readonly List<Vector3> points = new();
    private readonly List<int> triangles = new();

    // The part's triangles before this index are round faces (a ball, a capsule, a cylinder's side), the rest flat.
    private int roundEnd;
    private readonly int level;
    private int triangleCount;

    private ModelBuilder(int level) => this.level = level;

    /// <summary>Of a round part's facets, the share each level of detail keeps (three at the least).</summary>
    private static readonly (int Times, int Over)[] FacetsAt = { (1, 1), (2, 3), (1, 2) };

    public static int Levels => FacetsAt.Length;

    // At the coarsest level a model is a few pixels across: its round faces share their corners (a third of the
    // vertices to light) and are lit smooth, every face of a part in one shade; nearer levels are flat and varied
    // face by face.
    private bool Shared => level == Levels - 1;

    /// <summary>The model at every level of detail: the full one, and coarser copies for where it is small on screen
    /// with fewer facets round (included models at the same level).</summary>
    /// <param name="include">The model an include part names, or null when it cannot be had (already logged
    /// by its own loader); a <see cref="ModelException"/> for a fault of the including file.</param>
    public static Model Build(string name, List<ModelPart> parts, Func<string, string, Model?> include)
    {
        var levels = new Mesh[Levels];
        var bones = new IReadOnlyDictionary<string, Mesh>[Levels];
        for (var i = 0; i < Levels; i++)
        {
            (levels[i], bones[i]) = new ModelBuilder(i).Collect(i == 0 ? name : $"{name} {i}", parts, include);
        }

        return new Model(name, levels, bones);
    }

    private (Mesh Whole, Dictionary<string, Mesh> Bones) Collect(string name, List<ModelPart> parts, Func<string, string, Model?> include)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var buffers = BuffersOf(part.Bone.Length == 0 ? BodyBone : part.Bone);
            if (part.Shape == ModelShape.Model)
            {
                if (include(part.Model, $"$.parts[{i}].model") is { } included)
                {
                    AddIncluded(buffers, part, included.MeshAt(level), $"$.parts[{i}]");
                }

                continue;
            }

            Shape(part);
            AddShape(buffers, part, i, $"$.parts[{i}]");
        }

        var boneMeshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var whole = new Buffers();
        foreach (var (bone, b) in bones)
        {
            if (b.Positions.Count > 0)
            {
                boneMeshes[bone] = b.ToMesh(name + "/" + bone);
                whole.Append(b);
            }
        }

        return (whole.ToMesh(name), boneMeshes);
    }

    private int SegmentsOf(ModelPart part) => Math.Max(3, (part.Segments * FacetsAt[level].Times + FacetsAt[level].Over / 2) / FacetsAt[level].Over);

    private Buffers BuffersOf(string bone)
    {
        if (!bones.TryGetValue(bone, out var b))
        {
            b = new Buffers();
            bones[bone] = b;
        }

        return b;
    }

    // The part's corners (around its centre, in its size) and its triangles, turned outward.
    private void Shape(ModelPart part)
    {
        points.Clear();
        triangles.Clear();
        roundEnd = 0;
        var half = part.Size * 0.5f;
        switch (part.Shape)
        {
            case ModelShape.Box:
                Block(half, 1f);
                break;
            case ModelShape.Wedge:
                Block(half, part.Top);
                break;
            case ModelShape.Cylinder:
            case ModelShape.Cone:
                Lathe(half, SegmentsOf(part), new[] { (1f, -half.Y), (part.Top, half.Y) });
                break;
            case ModelShape.Sphere:
                Lathe(half, SegmentsOf(part), Arc(SegmentsOf(part), -half.Y, half.Y, 0f));
                break;
            case ModelShape.Capsule:
                // Round ends as deep as the narrower radius allows, joined by a straight middle.
                var cap = MathF.Min(MathF.Min(half.X, half.Z), half.Y);
                Lathe(half, SegmentsOf(part), Arc(SegmentsOf(part), -half.Y, half.Y, half.Y - cap));
                break;
            case ModelShape.Mesh:
                // Placed where the file puts the vertices; turned outward from their middle.
                var centre = Vector3.Zero;
                foreach (var v in part.Vertices)
                {
                    points.Add(v);
                    centre += v;
                }

                foreach (var face in part.Faces)
                {
                    for (var k = 1; k + 1 < face.Length; k++)
                    {
                        Triangle(face[0], face[k], face[k + 1]);
                    }
                }

                OrientAbout(centre / part.Vertices.Length);
                return;
        }

        OrientAbout(Vector3.Zero);
    }

    // Eight corners; the top face's depth in Z is the base's times topShare (0: a ridge).
    private void Block(Vector3 half, float topShare)
    {
        for (var i = 0; i < 8; i++)
        {
            var top = (i & 2) != 0;
            points.Add(new Vector3((i & 1) == 0 ? -half.X : half.X, top ? half.Y : -half.Y, ((i & 4) == 0 ? -half.Z : half.Z) * (top ? topShare : 1f)));
        }

        // -X, +X, -Y, +Y, -Z, +Z faces as corner quads.
        Quad(0, 2, 6, 4);
        Quad(1, 3, 7, 5);
        Quad(0, 1, 5, 4);
        Quad(2, 3, 7, 6);
        Quad(0, 1, 3, 2);
        Quad(4, 5, 7, 6);
    }

    // Rings of (share of the radius, height) from the bottom up; rings of no radius are points (poles, apexes),
    // and open ends are closed with flat caps (round a middle point at full detail, from one corner coarser).
    private void Lathe(Vector3 half, int segments, (float Share, float Y)[] rings)
    {
        var first = points.Count;
        foreach (var (share, y) in rings)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                points.Add(new Vector3(MathF.Cos(a) * half.X * share, y, MathF.Sin(a) * half.Z * share));
            }
        }

        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                Quad(first + r * segments + s, first + r * segments + n, first + (r + 1) * segments + n, first + (r + 1) * segments + s);
            }
        }

        roundEnd = triangles.Count;

        foreach (var (ring, y) in new[] { (0, rings[0].Y), (rings.Length - 1, rings[^1].Y) })
        {
            if (rings[ring].Share <= 0f)
            {
                continue;
            }

            var rim = first + ring * segments;
            if (level > 0)
            {
                // Away from full detail a cap is a fan from one corner: two triangles fewer than around its middle.
                for (var s = 1; s + 1 < segments; s++)
                {
                    Triangle(rim, rim + s, rim + s + 1);
                }

                continue;
            }

            var centre = points.Count;
            points.Add(new Vector3(0f, y, 0f));
            for (var s = 0; s < segments; s++)
            {
                Triangle(centre, rim + s, rim + (s + 1) % segments);
            }
        }
    }

    // A half circle of rings from the bottom pole to the top one; the upper and lower halves pulled apart by
    // stretch each way (a capsule's straight middle).
    private static (float, float)[] Arc(int segments, float bottom, float top, float stretch)
    {
        var steps = Math.Max(2, segments / 2);
        if (stretch > 0f && steps % 2 == 1)
        {
            steps++; // a ring on the equator, to be doubled
        }

        var radius = (top - bottom) * 0.5f - stretch;
        var rings = new List<(float, float)>();
        for (var i = 0; i <= steps; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / steps;
            var y = MathF.Sin(a) * radius;
            var share = i == 0 || i == steps ? 0f : MathF.Cos(a);
            if (stretch > 0f && i * 2 == steps)
            {
                rings.Add((share, -stretch));
                rings.Add((share, stretch));
                continue;
            }

            rings.Add((share, y + (i * 2 < steps ? -stretch : stretch)));
        }

        return rings.ToArray();
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    // Each triangle faces away from the centre of its (convex) part: cross(b − a, c − a) points outward.
    private void OrientAbout(Vector3 centre)
    {
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            Vector3 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) < 0f)
            {
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
            }
        }
    }

    private void AddShape(Buffers into, ModelPart part, int partIndex, string path)
    {
        // Corners are pushed by where they are, so corners that meet stay together and the shape stays closed.
        if (part.Rough > 0f)
        {
            for (var i = 0; i < points.Count; i++)
            {
                points[i] *= 1f + part.Rough * (2f * Hash(partIndex, points[i]) - 1f);
            }
        }

        var rotation = Quat.Euler(part.Rotation);
        var half = part.Size * 0.5f;
        // Three facets round are too few to pass for a curve: such a part stays flat.
        var flatFrom = 0;
        if (Shared && roundEnd > 0 && SegmentsOf(part) >= 4)
        {
            into.AddShared(points.Select(p => Vector3.Transform(p, rotation) + part.Position).ToArray(), null, part.Color,
                points.Select(p => Uv(p, p, half)).ToArray(), triangles.GetRange(0, roundEnd));
            CountAll(into.LastTriangles, path);
            flatFrom = roundEnd;
        }

        for (var t = flatFrom; t + 2 < triangles.Count; t += 3)
        {
            Vector3 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            var local = Vector3.Cross(b - a, c - a);
            if (local.LengthSquared() < 1e-12f)
            {
                continue; // where a ring closes to a point
            }

            var shade = part.Vary > 0f && !Shared ? 1f + part.Vary * (2f * Hash(partIndex, t) - 1f) : 1f;
            var color = new Color(MathX.Clamp01(part.Color.R * shade), MathX.Clamp01(part.Color.G * shade), MathX.Clamp01(part.Color.B * shade), part.Color.A);
            Vector3 wa = Vector3.Transform(a, rotation) + part.Position, wb = Vector3.Transform(b, rotation) + part.Position, wc = Vector3.Transform(c, rotation) + part.Position;
            into.Add(wa, wb, wc, color, Uv(a, local, half), Uv(b, local, half), Uv(c, local, half));
            Count(path);
        }
    }

    private void AddIncluded(Buffers into, ModelPart part, Mesh mesh, string path)
    {
        var rotation = Quat.Euler(part.Rotation);
        var v = mesh.Vertices;
        var colors = mesh.Colors;
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        if (Shared)
        {
            into.AddShared(v.Select(Place).ToArray(), colors.Select(c => new Color(c.R * part.Color.R, c.G * part.Color.G, c.B * part.Color.B, c.A * part.Color.A)).ToArray(),
                part.Color, uv, tris);
            CountAll(into.LastTriangles, path);
            return;
        }

        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector3 a = Place(v[ia]), b = Place(v[ib]), c = Place(v[ic]);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
            {
                continue;
            }

            var tint = colors.Length == v.Length ? colors[ia] : Color.White;
            var color = new Color(tint.R * part.Color.R, tint.G * part.Color.G, tint.B * part.Color.B, tint.A * part.Color.A);
            into.Add(a, b, c, color, uv.Length == v.Length ? uv[ia] : default, uv.Length == v.Length ? uv[ib] : default, uv.Length == v.Length ? uv[ic] : default);
            Count(path);
        }

        Vector3 Place(Vector3 p) => Vector3.Transform(p * part.Size, rotation) + part.Position;
    }

    private void Count(string path) => CountAll(1, path);

    private void CountAll(int added, string path)
    {
        triangleCount += added;
        if (triangleCount > MaxTriangles)
        {
            throw new ModelException(path, $"the model has more than {MaxTriangles} triangles");
        }
    }

    // Texture coordinates across the part's box, seen along the axis the face looks down.
    private static Vector2 Uv(Vector3 p, Vector3 normal, Vector3 half)
    {
        var n = Vector3.Abs(normal);
        var q = p / Vector3.Max(half * 2f, new Vector3(1e-6f)) + new Vector3(0.5f);
        return n.X >= n.Y && n.X >= n.Z ? new Vector2(q.Z, q.Y) : n.Y >= n.Z ? new Vector2(q.X, q.Z) : new Vector2(q.X, q.Y);
    }

    // A steady number in [0, 1) for a part and a place (or a face).
    private static float Hash(int part, Vector3 p) =>
        Hash(part, (int)MathF.Round(p.X * 4096f) * 73856093 ^ (int)MathF.Round(p.Y * 4096f) * 19349663 ^ (int)MathF.Round(p.Z * 4096f) * 83492791);

    private static float Hash(int part, int key)
    {
        var h = (uint)key * 2654435761u ^ (uint)(part + 1) * 2246822519u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    // Flat triangles (three vertices each with the face's normal), or parts whose triangles share their corners.
    private sealed class Buffers
    {
        public readonly List<Vector3> Positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> indices = new();

        /// <summary>Triangles the last <see cref="AddShared"/> kept.</summary>
        public int LastTriangles { get; private set; }

        public void Add(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var first = Positions.Count;
            Positions.Add(a);
            Positions.Add(b);
            Positions.Add(c);
            for (var i = 0; i < 3; i++)
            {
                normals.Add(n);
                colors.Add(color);
                indices.Add(first + i);
            }

            uv.Add(ua);
            uv.Add(ub);
            uv.Add(uc);
        }

        /// <summary>Vertices shared by the triangles that use them, each with the sum of its faces' normals; colours
        /// per vertex, or <paramref name="color"/> for all. Triangles of no area are left out.</summary>
        public void AddShared(Vector3[] vertices, Color[]? vertexColors, Color color, IReadOnlyList<Vector2> uvs, IReadOnlyList<int> tris)
        {
            var first = Positions.Count;
            var sums = new Vector3[vertices.Length];
            var kept = 0;
            for (var t = 0; t + 2 < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                if (n.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                sums[a] += n;
                sums[b] += n;
                sums[c] += n;
                indices.Add(first + a);
                indices.Add(first + b);
                indices.Add(first + c);
                kept++;
            }

            for (var i = 0; i < vertices.Length; i++)
            {
                Positions.Add(vertices[i]);
                normals.Add(sums[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(sums[i]));
                colors.Add(vertexColors is { } vc && vc.Length == vertices.Length ? vc[i] : color);
                uv.Add(i < uvs.Count ? uvs[i] : default);
            }

            LastTriangles = kept;
        }

        public void Append(Buffers other)
        {
            var first = Positions.Count;
            Positions.AddRange(other.Positions);
            normals.AddRange(other.normals);
            colors.AddRange(other.colors);
            uv.AddRange(other.uv);
            indices.AddRange(other.indices.Select(i => i + first));
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = Positions.ToArray(),
                Normals = normals.ToArray(),
                Colors = colors.ToArray(),
                UV = uv.ToArray(),
                Triangles = indices.ToArray(),
                Closed = true,
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
