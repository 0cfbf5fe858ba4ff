using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Merges level ground made of many equal quads into few large ones. It takes the pairs of triangles that
/// form an axis-aligned rectangle lying flat (normals straight up or down) in one colour, and covers each patch of
/// such cells on one lattice with as few rectangles as a greedy sweep finds. A flat face of one colour and one
/// normal is lit and fogged the same whether it is one quad or many, so the picture stays; each rectangle
/// reaches a hair past its edges so no pixel slips between neighbours that meet mid-edge.</summary>
internal sealed class FlatQuadMerger
{
    private const float NormalTolerance = 1e-4f;

    // How far a merged quad reaches past its cells: far below a pixel, well above the rounding of a vertex.
    private const float MaxHair = 1e-3f;

    private readonly Dictionary<Lattice, HashSet<(int I, int J)>> patches = new();
    private readonly Stack<HashSet<(int I, int J)>> spare = new();
    private readonly List<(int I, int J)> order = new();
    private readonly List<int> rest = new();

    /// <summary>Takes the mergeable quads of a mesh part placed by <paramref name="world"/> and tinted; returns the
    /// triangle starts it left for drawing as they are (null when it took none, meaning all of them), in a list
    /// that holds until the next call.</summary>
    public List<int>? Take(Mesh mesh, IReadOnlyList<int>? triangleStarts, Matrix4x4 world, Color tint)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = MeshChunk.NormalsOf(mesh);
        var colors = mesh.Colors is { } cs && cs.Length == v.Length ? cs : null;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var count = triangleStarts?.Count ?? tris.Length / 3;
        rest.Clear();
        var took = false;
        for (var k = 0; k < count; k++)
        {
            var t = triangleStarts?[k] ?? k * 3;
            var next = k + 1 < count ? triangleStarts?[k + 1] ?? (k + 1) * 3 : -1;
            if (next >= 0 && Cell(t, next, out var key, out var cell))
            {
                if (!patches.TryGetValue(key, out var set))
                {
                    set = spare.Count > 0 ? spare.Pop() : new HashSet<(int, int)>();
                    patches[key] = set;
                }

                set.Add(cell);
                took = true;
                k++;
                continue;
            }

            rest.Add(t);
        }

        return took ? rest : null;

        // Two triangles sharing an edge, four corners of an axis-aligned rectangle at one height, one colour,
        // all normals straight up or all straight down.
        bool Cell(int t0, int t1, out Lattice key, out (int, int) cell)
        {
            key = default;
            cell = default;
            if (t0 < 0 || t1 < 0 || t0 + 2 >= tris.Length || t1 + 2 >= tris.Length)
            {
                return false;
            }

            Span<int> corners = stackalloc int[4];
            var n = 0;
            for (var i = 0; i < 6; i++)
            {
                var index = tris[i < 3 ? t0 + i : t1 + i - 3];
                if ((uint)index >= (uint)v.Length)
                {
                    return false;
                }

                if (corners[..n].IndexOf(index) < 0)
                {
                    if (n == 4)
                    {
                        return false;
                    }

                    corners[n++] = index;
                }
            }

            if (n != 4)
            {
                return false;
            }

            var p0 = Vector3.Transform(v[corners[0]], world);
            float minX = p0.X, maxX = p0.X, minZ = p0.Z, maxZ = p0.Z;
            var up = 0f;
            var color = Tinted(corners[0]);
            for (var i = 0; i < 4; i++)
            {
                var p = i == 0 ? p0 : Vector3.Transform(v[corners[i]], world);
                var normal = Vector3.TransformNormal(normals[corners[i]], normalMatrix).Normalized();
                if (p.Y != p0.Y || MathF.Abs(MathF.Abs(normal.Y) - 1f) > NormalTolerance || Tinted(corners[i]) != color)
                {
                    return false;
                }

                var side = MathF.Sign(normal.Y);
                if (i > 0 && side != up)
                {
                    return false;
                }

                up = side;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }

            // Every corner must sit on a corner of the box, and no two on the same one.
            var seen = 0;
            for (var i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(v[corners[i]], world);
                var bit = (p.X == minX ? 0 : p.X == maxX ? 1 : -1, p.Z == minZ ? 0 : p.Z == maxZ ? 2 : -1);
                if (bit.Item1 < 0 || bit.Item2 < 0 || (seen & (1 << (bit.Item1 + bit.Item2))) != 0)
                {
                    return false;
                }

                seen |= 1 << (bit.Item1 + bit.Item2);
            }

            var w = maxX - minX;
            var d = maxZ - minZ;
            if (w <= 0f || d <= 0f)
            {
                return false;
            }

            var i0 = (int)MathF.Floor(minX / w + 1e-4f);
            var j0 = (int)MathF.Floor(minZ / d + 1e-4f);
            key = new Lattice(p0.Y, up, color, w, d, minX - i0 * w, minZ - j0 * d);
            cell = (i0, j0);
            return true;
        }

        Color Tinted(int i)
        {
            var c = colors != null ? colors[i] : Color.White;
            return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
    }

    /// <summary>Adds the merged rectangles of everything taken so far.</summary>
    public void Emit(ChunkBuilder builder)
    {
        foreach (var (key, set) in patches)
        {
            order.Clear();
            order.AddRange(set);
            order.Sort(RowsFirst);
            foreach (var start in order)
            {
                if (!set.Contains(start))
                {
                    continue;
                }

                var i1 = start.I;
                while (set.Contains((i1 + 1, start.J)))
                {
                    i1++;
                }

                var j1 = start.J;
                while (RowFree(set, start.I, i1, j1 + 1))
                {
                    j1++;
                }

                for (var j = start.J; j <= j1; j++)
                {
                    for (var i = start.I; i <= i1; i++)
                    {
                        set.Remove((i, j));
                    }
                }

                var hair = MathF.Min(MathF.Min(key.Width, key.Depth) * 5e-4f, MaxHair);
                var x0 = start.I * key.Width + key.OffsetX - hair;
                var x1 = (i1 + 1) * key.Width + key.OffsetX + hair;
                var z0 = start.J * key.Depth + key.OffsetZ - hair;
                var z1 = (j1 + 1) * key.Depth + key.OffsetZ + hair;
                var y = key.Height;
                builder.AddQuad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), new Vector3(0, key.Up, 0), key.Color);
            }

            spare.Push(set);
        }

        patches.Clear();
    }

    private static readonly Comparison<(int I, int J)> RowsFirst = (a, b) => a.J != b.J ? a.J.CompareTo(b.J) : a.I.CompareTo(b.I);

    private static bool RowFree(HashSet<(int, int)> set, int i0, int i1, int j)
    {
        for (var i = i0; i <= i1; i++)
        {
            if (!set.Contains((i, j)))
            {
                return false;
            }
        }

        return true;
    }

    // Cells of one size, height, facing and colour, on one grid.
    private readonly record struct Lattice(float Height, float Up, Color Color, float Width, float Depth, float OffsetX, float OffsetZ);
}
