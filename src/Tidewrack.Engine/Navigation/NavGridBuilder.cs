/*
 * Build rasterises its sources into a list of solid height spans per grid column, then reads the
 * walkable tops back out as a NavGrid. The work sits in a per-thread SpanField: Reset must come
 * first, then triangles and boxes all go through Add, which sorts and merges spans. ToGrid
 * follows, counting floors, linking neighbours, marking cells too near an edge in Erode and
 * writing the survivors in Compact. Buffers outlive a build and may be longer than needed, so the
 * code goes by explicit counts, not by array length.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Turns build sources into a walkable cell grid: a 2.5-D height field of spans per column,
/// walkable tops with head room, links within the climb, erosion by the agent radius, and regions.</summary>
internal static class NavGridBuilder
{
    /// <summary>
    /// Build lets through only areas 0 to 31, so 255 cannot clash with a real one. A span with this
    /// area is still solid: it blocks and forms ceilings, but cannot become a cell.
    /// </summary>
    internal const byte NullArea = 255;
    /// <summary>
    /// Vertical gap, in build units, up to which two spans count as touching. It lets the heights
    /// that two triangles yield at a shared edge fold into one span despite rounding.
    /// </summary>
    private const float MergeEpsilon = 0.01f;

    /// <summary>
    /// Indices into the eight corners as Build orders them after its swaps. Winding has no effect,
    /// since AddTriangle takes the absolute value of the normal's Y.
    /// </summary>
    private static readonly int[] BoxTriangles =
    {
        0, 1, 2, 0, 2, 3, // bottom
        4, 6, 5, 4, 7, 6, // top
        0, 4, 5, 0, 5, 1,
        1, 5, 6, 1, 6, 2,
        2, 6, 7, 2, 7, 3,
        3, 7, 4, 3, 4, 0,
    };

    /// <summary>
    /// Returns null when the box is not finite, empty or too large, before a passed grid is
    /// touched. Otherwise reuse is overwritten and returned, so the caller must be done with its
    /// old contents.
    /// </summary>
    public static NavGrid? Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds, Matrix4x4 worldToLocal, NavGrid? reuse)
    {
        var cs = settings.VoxelSize;
        // Written as a negated comparison so that NaN fails it too; the second test catches
        // infinity.
        if (!(cs > 1e-3f) || !float.IsFinite(cs))
        {
            Log.Error($"Navigation voxel size {cs.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable; 0.5 is used.");
            cs = 0.5f;
        }

        var min = bounds.Min;
        var size = bounds.Size;
        // One sum tests all six numbers, because NaN or infinity in any of them carries through to
        // the result.
        if (!float.IsFinite(min.X + min.Y + min.Z + size.X + size.Y + size.Z))
        {
            Log.Error($"Navigation build box {bounds} is not finite.");
            return null;
        }

        // The small subtraction stops rounding from adding a column: 10 / 0.5 coming out as
        // 20.00001 still gives 20, while 10.3 / 0.5 gives 21. At least one column results even for
        // zero size, hence the separate size test below.
        var w = Math.Max(1, (int)MathF.Ceiling(size.X / cs - 1e-4f));
        var d = Math.Max(1, (int)MathF.Ceiling(size.Z / cs - 1e-4f));
        // The product is taken as long, since two large int counts could wrap and slip under the
        // limit.
        if (size.X <= 0f || size.Z <= 0f || (long)w * d > 16_000_000)
        {
            Log.Error($"Navigation build box {bounds} is empty or too large for voxel size {cs.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return null;
        }

        // One builder per thread keeps its buffers between rebuilds.
        var field = cache ??= new SpanField();
        field.Reset(w, d, min.X, min.Z, cs, min.Y, min.Y + size.Y, MathF.Max(0f, settings.AgentClimb));
        // The limit becomes a cosine to compare with the vertical share of a unit normal: 60
        // degrees gives 0.5, and steeper limits give smaller values.
        var cosSlope = MathF.Cos(Math.Clamp(settings.AgentSlope, 0f, 90f) * MathX.Deg2Rad);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var src in sources)
        {
            // Areas outside the range are not skipped; their geometry goes in as an obstacle.
            var area = src.Area == NavMesh.NotWalkableArea || src.Area < 0 || src.Area > 31 ? NullArea : (byte)src.Area;
            // System.Numerics multiplies row vectors, so the source's own transform applies first
            // and worldToLocal second.
            var m = src.Transform * worldToLocal;
            if (src.Shape == NavMeshBuildSourceShape.Box)
            {
                var h = src.Size * 0.5f;
                for (var i = 0; i < 8; i++)
                {
                    // Bit 1 picks X, bit 2 picks Z and bit 4 picks Y, so i = 5 is +X, +Y, -Z.
                    // Counting this way zigzags across a face, which the two swaps below turn into
                    // a ring.
                    var c = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 4) == 0 ? -h.Y : h.Y, (i & 2) == 0 ? -h.Z : h.Z);
                    corners[i] = Vector3.Transform(c, m);
                }

                // Corner order 0..3 bottom and 4..7 top, both going round the same way.
                Swap(corners, 2, 3);
                Swap(corners, 6, 7);
                for (var t = 0; t < BoxTriangles.Length; t += 3)
                {
                    field.AddTriangle(corners[BoxTriangles[t]], corners[BoxTriangles[t + 1]], corners[BoxTriangles[t + 2]], area, cosSlope);
                }

                // The faces alone leave the inside hollow, and the bottom face, being level, would
                // pass as a floor in a tall box. Filling swallows it, while the top keeps its area
                // because Add favours a walkable top at the same height.
                field.FillBox(m, h);
                continue;
            }

            var mesh = src.SourceObject as Mesh;
            // Only a mesh with neither array overridden can use the prepared runs. With one
            // override, the other array still comes from the mesh.
            if (mesh != null && src.Vertices == null && src.Triangles == null)
            {
                AddMesh(field, NavMeshRuns.Of(mesh), m, area, cosSlope);
                continue;
            }

            var verts = src.Vertices ?? mesh?.Vertices;
            var tris = src.Triangles ?? mesh?.Triangles;
            if (verts == null || tris == null)
            {
                Log.Error("Navigation build source without vertices or triangles is skipped.");
                continue;
            }

            var world = field.Transformed(verts, m);
            // One or two indices left over at the end are ignored: 7 indices make two triangles.
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                // The cast turns a negative index into a huge one, so one comparison covers both
                // ends. The bound is verts.Length because the world buffer may be longer and hold
                // positions from an earlier source. Triangles added before the bad one stay.
                if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length)
                {
                    Log.Error($"Navigation build source has a triangle index out of range at {t}; the rest of the mesh is skipped.");
                    break;
                }

                field.AddTriangle(world[i0], world[i1], world[i2], area, cosSlope);
            }
        }

        return field.ToGrid(settings, reuse ?? new NavGrid());
    }

    /// <summary>
    /// A thread-static field starts as null on each new thread, and an initializer would run on one
    /// thread only; Build therefore creates the instance on first use.
    /// </summary>
    [ThreadStatic]
    private static SpanField? cache;

    /// <summary>The mesh's triangles in index order, leaving out the runs that lie wholly outside the box: an island's
    /// meshes reach far beyond the box around the player, and a run out there would add nothing.</summary>
    private static void AddMesh(SpanField field, NavMeshRuns runs, Matrix4x4 m, byte area, float cosSlope)
    {
        if (runs.BadIndexAt >= 0)
        {
            Log.Error($"Navigation build source has a triangle index out of range at {runs.BadIndexAt}; the rest of the mesh is skipped.");
        }

        // Testing the whole mesh first settles a distant one with a single check instead of one
        // per run.
        if (runs.RunCount == 0 || !field.Reaches(runs.AllMin, runs.AllMax, m))
        {
            return;
        }

        var verts = runs.Vertices;
        var tris = runs.Triangles;
        for (var r = 0; r < runs.RunCount; r++)
        {
            if (!field.Reaches(runs.Min[r], runs.Max[r], m))
            {
                continue;
            }

            // The last run may be short. Were the run length 64 with 100 triangles, run 1 would
            // cover triangles 64 to 99, which is indices 192 to 299.
            var end = Math.Min(runs.TriangleCount, (r + 1) * NavMeshRuns.Length) * 3;
            for (var t = r * NavMeshRuns.Length * 3; t < end; t += 3)
            {
                // Vertices are transformed here, corner by corner, so runs that were skipped cost
                // nothing; a shared vertex is transformed again for each use.
                field.AddTriangle(Vector3.Transform(verts[tris[t]], m), Vector3.Transform(verts[tris[t + 1]], m), Vector3.Transform(verts[tris[t + 2]], m), area, cosSlope);
            }
        }
    }

    /// <summary>The buffer, grown when it holds fewer than <paramref name="n"/> items (contents not kept). It grows with a
    /// quarter to spare: the local mesh is rebuilt as the player walks, each box holding a few cells more or fewer, and a
    /// rebuild a little larger than the first must not make every buffer anew.</summary>
    internal static T[] Fit<T>(ref T[] a, int n)
    {
        // A buffer that is large enough comes back as it is, with old values in it. Callers must
        // track their own count and clear what they read before writing.
        if (a.Length < n)
        {
            // From 1000 items, a need for 1100 gives 2000 (doubling wins), and a need for 3000
            // gives 3750 (the spare quarter wins).
            a = new T[Math.Max(n + n / 4, a.Length * 2)];
        }

        return a;
    }

    private static void Swap(Span<Vector3> a, int i, int j) => (a[i], a[j]) = (a[j], a[i]);

    /// <summary>Spans of solid per column, kept sorted and merged as they come.</summary>
    private sealed class SpanField
    {
        /// <summary>
        /// Column counts along X and Z. A column's index is ix + iz * w, and its centre lies at ox
        /// + (ix + 0.5) * cs, likewise in Z.
        /// </summary>
        private int w;
        private int d;
        private float ox;
        private float oz;
        private float cs;
        /// <summary>
        /// Height range of the build box. Spans wholly outside it are dropped, but one that crosses
        /// a limit keeps its full height.
        /// </summary>
        private float minY;
        private float maxY;
        private float climb;
        /// <summary>
        /// Index of the lowest span in each column, or -1 when it is empty; next leads upwards from
        /// there.
        /// </summary>
        private int[] head = Array.Empty<int>();
        private Vector3[] world = Array.Empty<Vector3>();

        // Cell buffers, reused by every build on this thread.
        private int[] start = Array.Empty<int>();
        /// <summary>
        /// From here to carea, one entry per cell, in column order. The cells of column c are
        /// start[c] up to but not including start[c + 1].
        /// </summary>
        private float[] cy = Array.Empty<float>();
        private float[] ceil = Array.Empty<float>();
        private float[] cgx = Array.Empty<float>();
        private float[] cgz = Array.Empty<float>();
        private byte[] carea = Array.Empty<byte>();
        private int[] column = Array.Empty<int>();
        /// <summary>
        /// Four entries per cell, one per direction, each holding a cell index or -1 for no way
        /// through.
        /// </summary>
        private int[] links = Array.Empty<int>();
        private float[] dist = Array.Empty<float>();
        private bool[] keep = Array.Empty<bool>();
        private int[] region = Array.Empty<int>();
        private int[] remap = Array.Empty<int>();
        private readonly List<int> sizes = new();
        private readonly Stack<int> stack = new();
        private readonly List<int> boundary = new();
        private readonly Queue<int> queue = new();
        /// <summary>
        /// Span pool: lo, hi, gx, gz, area and next share one index and must stay equally long,
        /// because Alloc checks only the length of lo.
        /// </summary>
        private float[] lo = new float[4096];
        private float[] hi = new float[4096];
        private float[] gx = new float[4096];
        private float[] gz = new float[4096];
        private byte[] area = new byte[4096];
        private int[] next = new int[4096];
        /// <summary>
        /// Number of pool slots handed out since Reset, whether or not they were freed later.
        /// </summary>
        private int count;
        /// <summary>
        /// First freed slot, or -1. Freed slots are chained through next, which they no longer need
        /// for a column.
        /// </summary>
        private int free = -1;

        public void Reset(int w, int d, float ox, float oz, float cs, float minY, float maxY, float climb)
        {
            this.w = w;
            this.d = d;
            this.ox = ox;
            this.oz = oz;
            this.cs = cs;
            this.minY = minY;
            this.maxY = maxY;
            this.climb = climb;
            // Filling stops at w * d, as head may be longer after a bigger build. With the heads
            // at -1 and the pool counters reset, the old spans are gone without being cleared.
            Array.Fill(Fit(ref head, w * d), -1, 0, w * d);
            count = 0;
            free = -1;
        }

        /// <summary>False when the local box, carried into build space by <paramref name="m"/>, lies wholly outside the
        /// columns and heights this build fills (with a column's margin for rounding): nothing in it could add a span.</summary>
        public bool Reaches(Vector3 min, Vector3 max, Matrix4x4 m)
        {
            // The turned box is bounded by its moved centre and half sizes weighted by the
            // absolute matrix entries. A quarter turn about Y makes half sizes (4, 1, 2) into (2,
            // 1, 4), before the margin of one cs.
            var c = Vector3.Transform((min + max) * 0.5f, m);
            var e = (max - min) * 0.5f;
            var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z + cs;
            var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z + cs;
            var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z + cs;
            // Phrased as "not outside", so a NaN, which fails every comparison, counts as reaching
            // the build rather than being dropped.
            return !(c.X + ex < ox || c.X - ex > ox + w * cs || c.Z + ez < oz || c.Z - ez > oz + d * cs || c.Y + ey < minY || c.Y - ey > maxY);
        }

        /// <summary>
        /// Returns the shared buffer: only the first verts.Length entries belong to this call, and
        /// the next call overwrites them.
        /// </summary>
        public Vector3[] Transformed(Vector3[] verts, Matrix4x4 m)
        {
            var a = Fit(ref world, verts.Length);
            for (var i = 0; i < verts.Length; i++)
            {
                a[i] = Vector3.Transform(verts[i], m);
            }

            return a;
        }

        /// <summary>
        /// Sorts a triangle into floor or obstacle by its tilt. Facing is ignored, so an underside
        /// can also add a walkable span; the head room test in IsFloor decides later. A NullArea
        /// triangle is an obstacle even when level.
        /// </summary>
        public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, byte srcArea, float cosSlope)
        {
            var n = Vector3.Cross(b - a, c - a);
            var len = n.Length();
            // The cross product's length is twice the area. A triangle collapsed to a line or
            // point has no usable normal, and dividing by its length would fail.
            if (len < 1e-12f)
            {
                return;
            }

            // Upright faces never carry a floor, whatever the slope limit says.
            var ny = MathF.Abs(n.Y) / len;
            // The floor of 0.02 matters at a slope limit near 90 degrees, where the cosine is
            // about 0: it keeps n.Y away from zero for the divisions in SampleCentres. The tiny
            // slack admits triangles lying exactly on the limit.
            var walkable = srcArea != NullArea && ny >= MathF.Max(cosSlope, 0.02f) - 1e-6f;
            if (walkable)
            {
                SampleCentres(a, b, c, n, srcArea);
            }
            else
            {
                Conservative(a, b, c);
            }
        }

        /// <summary>Floor heights taken at the column centres the triangle covers: exact for planar ground.</summary>
        private void SampleCentres(Vector3 a, Vector3 b, Vector3 c, Vector3 n, byte srcArea)
        {
            // Rise per unit along X and Z, from solving the plane for Y. The sign of the normal
            // cancels out: (-1, 2, 0) and (1, -2, 0) both give 0.5 and 0.
            var sgx = -n.X / n.Y;
            var sgz = -n.Z / n.Y;
            // Finds the columns whose centres, not edges, fall within the triangle's extent. With
            // cs = 0.5, ox = 0 and X from 0.3 to 1.2, both bounds come to 1, as only the centre at
            // 0.75 lies inside.
            var x0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(a.X, MathF.Min(b.X, c.X)) - ox) / cs - 0.5f - 1e-4f));
            var x1 = Math.Min(w - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - ox) / cs - 0.5f + 1e-4f));
            var z0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - oz) / cs - 0.5f - 1e-4f));
            var z1 = Math.Min(d - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - oz) / cs - 0.5f + 1e-4f));
            if (x0 > x1 || z0 > z1)
            {
                return;
            }

            var area2 = Edge(a, b, c.X, c.Z);
            // The tolerance scales with the area and lets in centres lying on an edge. Two
            // triangles sharing that edge may both add the height, which Add merges; a strict test
            // could leave a hole.
            var tol = -1e-5f * MathF.Abs(area2);
            // Seen from above the triangle may wind either way; the sign makes the inside positive
            // for both.
            var sign = area2 < 0 ? -1f : 1f;
            for (var iz = z0; iz <= z1; iz++)
            {
                var pz = oz + (iz + 0.5f) * cs;
                for (var ix = x0; ix <= x1; ix++)
                {
                    var px = ox + (ix + 0.5f) * cs;
                    if (sign * Edge(b, c, px, pz) < tol || sign * Edge(c, a, px, pz) < tol || sign * Edge(a, b, px, pz) < tol)
                    {
                        continue;
                    }

                    var y = a.Y + sgx * (px - a.X) + sgz * (pz - a.Z);
                    Add(ix + iz * w, y, y, srcArea, sgx, sgz);
                }
            }
        }

        private static float Edge(Vector3 p, Vector3 q, float rx, float rz) => (q.X - p.X) * (rz - p.Z) - (q.Z - p.Z) * (rx - p.X);

        /// <summary>Steep triangles block every column they touch, over the height they span there.</summary>
        private void Conservative(Vector3 a, Vector3 b, Vector3 c)
        {
            // Unlike SampleCentres, this takes in columns the extent merely touches: X from 0.3 to
            // 1.2 at cs = 0.5 gives columns 0 to 2. A thin wall that misses the centres must still
            // block.
            var x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - ox) / cs));
            var x1 = Math.Min(w - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - ox) / cs));
            var z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - oz) / cs));
            var z1 = Math.Min(d - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - oz) / cs));
            // Cutting a convex polygon adds at most one corner, so four cuts turn 3 corners into 7
            // at most. Allocating outside the loops keeps the stack from growing with every
            // column.
            Span<Vector3> poly = stackalloc Vector3[12];
            Span<Vector3> tmp = stackalloc Vector3[12];
            for (var iz = z0; iz <= z1; iz++)
            {
                for (var ix = x0; ix <= x1; ix++)
                {
                    // The clips below write into poly, so the corners must be loaded again for
                    // every column.
                    poly[0] = a;
                    poly[1] = b;
                    poly[2] = c;
                    var cx0 = ox + ix * cs;
                    var cz0 = oz + iz * cs;
                    // Four cuts trim the triangle to the column's square: low X, high X, low Z,
                    // high Z. Source and target alternate because Clip cannot work in place, and
                    // the even number of cuts leaves the result in poly.
                    var k = Clip(poly, 3, tmp, 0, cx0, 1f);
                    k = Clip(tmp, k, poly, 0, cx0 + cs, -1f);
                    k = Clip(poly, k, tmp, 2, cz0, 1f);
                    k = Clip(tmp, k, poly, 2, cz0 + cs, -1f);
                    if (k == 0)
                    {
                        continue;
                    }

                    float ymin = float.MaxValue, ymax = float.MinValue;
                    for (var i = 0; i < k; i++)
                    {
                        ymin = MathF.Min(ymin, poly[i].Y);
                        ymax = MathF.Max(ymax, poly[i].Y);
                    }

                    Add(ix + iz * w, ymin, ymax, NullArea, 0f, 0f);
                }
            }
        }

        /// <summary>Keeps the part of the polygon on the side <paramref name="side"/> of the plane axis = v (points on it stay).</summary>
        private static int Clip(Span<Vector3> src, int n, Span<Vector3> dst, int axis, float v, float side)
        {
            var m = 0;
            // Walks the edges from corner j to corner i, starting with the closing edge. An empty
            // polygon skips the loop and gives 0, so later cuts need no check.
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                var di = side * (Axis(src[i], axis) - v);
                var dj = side * (Axis(src[j], axis) - v);
                var inI = di >= 0f;
                var inJ = dj >= 0f;
                if (inI != inJ)
                {
                    // One distance is negative and the other is not, so the divisor cannot be
                    // zero. With dj = -1 and di = 3 the crossing lies a quarter of the way from j
                    // to i. It is written before corner i to keep the corners in order.
                    dst[m++] = src[j] + (src[i] - src[j]) * (dj / (dj - di));
                }

                if (inI)
                {
                    dst[m++] = src[i];
                }
            }

            return m;
        }

        private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

        /// <summary>A box is solid: every column whose centre line runs through it is blocked from bottom to top.</summary>
        public void FillBox(Matrix4x4 boxToLocal, Vector3 h)
        {
            // A transform flattened by a zero scale has no inverse and no inside to fill; the
            // triangles already added remain.
            if (!Matrix4x4.Invert(boxToLocal, out var inv))
            {
                return;
            }

            // One unit of build height expressed in box space, deliberately not normalised. As the
            // line below starts at height 0, its parameters t0 and t1 are directly the build
            // heights of entry and exit.
            var up = Vector3.TransformNormal(Vector3.UnitY, inv);
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), boxToLocal);
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }

            var x0 = Math.Max(0, (int)MathF.Ceiling((minX - ox) / cs - 0.5f));
            var x1 = Math.Min(w - 1, (int)MathF.Floor((maxX - ox) / cs - 0.5f));
            var z0 = Math.Max(0, (int)MathF.Ceiling((minZ - oz) / cs - 0.5f));
            var z1 = Math.Min(d - 1, (int)MathF.Floor((maxZ - oz) / cs - 0.5f));
            for (var iz = z0; iz <= z1; iz++)
            {
                for (var ix = x0; ix <= x1; ix++)
                {
                    var q = Vector3.Transform(new Vector3(ox + (ix + 0.5f) * cs, 0f, oz + (iz + 0.5f) * cs), inv);
                    // The range starts unbounded and each Slab call narrows it; an end below the
                    // start means the line passes the box by.
                    float t0 = float.MinValue, t1 = float.MaxValue;
                    var hit = Slab(q.X, up.X, h.X, ref t0, ref t1) && Slab(q.Y, up.Y, h.Y, ref t0, ref t1) && Slab(q.Z, up.Z, h.Z, ref t0, ref t1);
                    if (hit && t0 <= t1)
                    {
                        Add(ix + iz * w, t0, t1, NullArea, 0f, 0f);
                    }
                }
            }
        }

        /// <summary>
        /// Narrows t0 to t1 to the part of the line within -h to h on one axis. For an upright box
        /// centred at height 3 with half height 1, q = -3 and dir = 1 give 2 to 4. A line parallel
        /// to the slab is either inside for its whole length or misses.
        /// </summary>
        private static bool Slab(float q, float dir, float h, ref float t0, ref float t1)
        {
            if (MathF.Abs(dir) < 1e-9f)
            {
                return q >= -h && q <= h;
            }

            var a = (-h - q) / dir;
            var b = (h - q) / dir;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            return true;
        }

        /// <summary>
        /// Inserts a span so that the column stays in ascending order with gaps wider than
        /// MergeEpsilon. Spans it touches are absorbed one by one, and as its top may rise on the
        /// way, it can go on to absorb the next.
        /// </summary>
        private void Add(int col, float sLo, float sHi, byte sArea, float sgx, float sgz)
        {
            if (sHi < minY || sLo > maxY)
            {
                return;
            }

            var prev = -1;
            var cur = head[col];
            while (cur != -1)
            {
                // The list ascends, so everything from here on lies higher still and the new span
                // belongs just before cur.
                if (lo[cur] > sHi + MergeEpsilon)
                {
                    break;
                }

                if (hi[cur] < sLo - MergeEpsilon)
                {
                    prev = cur;
                    cur = next[cur];
                    continue;
                }

                // Overlap: fold the old span into the new one. Tops within the climb keep a walkable area.
                sLo = MathF.Min(sLo, lo[cur]);
                // With climb 0.4, an obstacle top at 1.0 over a floor at 0.8 yields a walkable top
                // at 1.0. If both are walkable the higher one gives area and gradient, and a tie
                // goes to the new span. Beyond the climb, the higher top decides alone, even if it
                // is an obstacle.
                if (MathF.Abs(hi[cur] - sHi) <= climb)
                {
                    var curWins = sArea == NullArea ? area[cur] != NullArea : area[cur] != NullArea && hi[cur] > sHi;
                    if (curWins)
                    {
                        sArea = area[cur];
                        sgx = gx[cur];
                        sgz = gz[cur];
                    }
                }
                else if (hi[cur] > sHi)
                {
                    sArea = area[cur];
                    sgx = gx[cur];
                    sgz = gz[cur];
                }

                sHi = MathF.Max(sHi, hi[cur]);
                // The successor must be read before next[cur] is reused for the free chain. prev
                // stays put, as cur has left the list.
                var nx = next[cur];
                next[cur] = free;
                free = cur;
                if (prev == -1)
                {
                    head[col] = nx;
                }
                else
                {
                    next[prev] = nx;
                }

                cur = nx;
            }

            // cur is now the first span above, or -1. The slot may hold values of a freed span, so
            // all six arrays must be written.
            var s = Alloc();
            lo[s] = sLo;
            hi[s] = sHi;
            area[s] = sArea;
            gx[s] = sgx;
            gz[s] = sgz;
            next[s] = cur;
            if (prev == -1)
            {
                head[col] = s;
            }
            else
            {
                next[prev] = s;
            }
        }

        private int Alloc()
        {
            if (free != -1)
            {
                var f = free;
                free = next[f];
                return f;
            }

            // These arrays hold live spans, so they grow with Array.Resize, which keeps contents,
            // and not with Fit.
            if (count == lo.Length)
            {
                var n = count * 2;
                Array.Resize(ref lo, n);
                Array.Resize(ref hi, n);
                Array.Resize(ref gx, n);
                Array.Resize(ref gz, n);
                Array.Resize(ref area, n);
                Array.Resize(ref next, n);
            }

            return count++;
        }

        public NavGrid ToGrid(NavMeshBuildSettings settings, NavGrid g)
        {
            var height = MathF.Max(0f, settings.AgentHeight);
            var cols = w * d;

            // Walkable tops with head room become cells.
            Fit(ref start, cols + 1);
            // Floors are counted before they are written because Fit drops old contents when it
            // grows. Columns with 2, 0 and 1 floors give start = 0, 2, 2, 3.
            var n = 0;
            for (var c = 0; c < cols; c++)
            {
                start[c] = n;
                for (var s = head[c]; s != -1; s = next[s])
                {
                    if (IsFloor(s, height))
                    {
                        n++;
                    }
                }
            }

            start[cols] = n;
            var y = Fit(ref cy, n);
            Fit(ref ceil, n);
            Fit(ref cgx, n);
            Fit(ref cgz, n);
            Fit(ref carea, n);
            Fit(ref column, n);
            var k = 0;
            for (var c = 0; c < cols; c++)
            {
                for (var s = head[c]; s != -1; s = next[s])
                {
                    if (IsFloor(s, height))
                    {
                        y[k] = hi[s];
                        // The underside of the next span up, be it floor or obstacle; an open top
                        // gets the largest float.
                        ceil[k] = next[s] == -1 ? float.MaxValue : lo[next[s]];
                        cgx[k] = gx[s];
                        cgz[k] = gz[s];
                        carea[k] = area[s];
                        column[k] = c;
                        k++;
                    }
                }
            }

            Fit(ref links, n * 4);
            boundary.Clear();
            for (var cz = 0; cz < d; cz++)
            {
                for (var cx = 0; cx < w; cx++)
                {
                    var c = cx + cz * w;
                    for (var i = start[c]; i < start[c + 1]; i++)
                    {
                        var open = 0;
                        for (var dir = 0; dir < 4; dir++)
                        {
                            var best = -1;
                            var nx = cx + NavGrid.Dx[dir];
                            var nz = cz + NavGrid.Dz[dir];
                            // A neighbour beyond the grid counts as missing, so cells on the rim
                            // are eroded like cells beside a wall.
                            if (nx >= 0 && nz >= 0 && nx < w && nz < d)
                            {
                                var bestDy = float.MaxValue;
                                var nc = nx + nz * w;
                                for (var j = start[nc]; j < start[nc + 1]; j++)
                                {
                                    var dy = MathF.Abs(y[j] - y[i]);
                                    // Picks the neighbouring floor nearest in height whose shared
                                    // opening is tall enough. With height 2, a floor at 0 under a
                                    // ceiling at 2.1 does not link to an open floor at 0.3: each
                                    // has head room, but only 1.8 is left between them.
                                    if (dy <= climb && dy < bestDy && MathF.Min(ceil[i], ceil[j]) - MathF.Max(y[i], y[j]) >= height)
                                    {
                                        best = j;
                                        bestDy = dy;
                                    }
                                }
                            }

                            links[i * 4 + dir] = best;
                            open += best >= 0 ? 1 : 0;
                        }

                        if (open < 4)
                        {
                            boundary.Add(i);
                        }
                    }
                }
            }

            // Erode works from links and boundary and fills keep, which Compact then reads, so the
            // order is fixed.
            Erode(n, settings.AgentRadius);
            return Compact(n, settings.MinRegionArea, g);
        }

        /// <summary>
        /// Used by both the counting and the filling pass of ToGrid, which must get the same
        /// answers for start to match the cells. A top above maxY is no floor, yet it still limits
        /// the head room below it.
        /// </summary>
        private bool IsFloor(int s, float height) =>
            area[s] != NullArea && hi[s] <= maxY && (next[s] == -1 || lo[next[s]] - hi[s] >= height);

        /// <summary>Distance (8-neighbour steps of one and √2 cells) from each cell centre to the nearest centre
        /// that is not floor, followed out from the edge only as far as it matters. A cell is kept when its
        /// whole square stays the agent radius away from the edge.</summary>
        private void Erode(int n, float radius)
        {
            // Distances run between centres, so the edge lies half a cell closer and the cell's
            // own square takes another half: together one cs. With cs = 0.5 and radius 0.5 the
            // limit is 0.9999, so the first ring (0.5) goes and the second (1.0) stays. Radius 0
            // drops nothing.
            var limit = MathF.Max(0f, radius) + cs - 1e-4f;
            Array.Fill(Fit(ref dist, n), float.MaxValue, 0, n);
            var diag = cs * MathF.Sqrt(2f);
            queue.Clear();
            foreach (var b in boundary)
            {
                Lower(b, cs, limit);
                for (var dir = 0; dir < 4; dir++)
                {
                    if (links[b * 4 + dir] >= 0)
                    {
                        continue;
                    }

                    // Beside a missing neighbour, sideways: that missing centre is diagonal to these.
                    var p = links[b * 4 + ((dir + 1) & 3)];
                    var q = links[b * 4 + ((dir + 3) & 3)];
                    if (p >= 0)
                    {
                        Lower(p, diag, limit);
                    }

                    if (q >= 0)
                    {
                        Lower(q, diag, limit);
                    }
                }
            }

            // Cells do not leave the queue in order of distance, so one may be lowered and queued
            // again. This ends because a cell is queued only when its distance drops.
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                var dc = dist[c];
                for (var dir = 0; dir < 4; dir++)
                {
                    var a = links[c * 4 + dir];
                    if (a < 0)
                    {
                        continue;
                    }

                    Lower(a, dc + cs, limit);
                    // One step and then one turn the same way round reaches each of the four
                    // diagonals once over the loop.
                    var e = links[a * 4 + ((dir + 1) & 3)];
                    if (e >= 0)
                    {
                        Lower(e, dc + diag, limit);
                    }
                }
            }

            Fit(ref keep, n);
            for (var i = 0; i < n; i++)
            {
                // Cells the spread did not reach still hold the largest float and are kept.
                keep[i] = dist[i] >= limit;
            }
        }

        private void Lower(int i, float value, float limit)
        {
            if (value < dist[i])
            {
                dist[i] = value;
                // Passing a value on matters only if a neighbour would land under the limit, since
                // keep asks nothing more. At cs = 0.5 and limit 0.9999, a cell at 0.5 is not
                // queued.
                if (value + cs < limit)
                {
                    queue.Enqueue(i);
                }
            }
        }

        private NavGrid Compact(int n, float minRegionArea, NavGrid g)
        {
            // Regions over kept cells; small ones are dropped with the eroded cells.
            var y = cy;
            Array.Fill(Fit(ref region, n), -1, 0, n);
            sizes.Clear();
            // Flood fill over kept cells, with an explicit stack so that large regions cannot
            // exhaust the call stack. Cells are numbered when pushed, not when popped, so none is
            // counted twice.
            for (var i = 0; i < n; i++)
            {
                if (!keep[i] || region[i] >= 0)
                {
                    continue;
                }

                var r = sizes.Count;
                var size = 0;
                region[i] = r;
                stack.Push(i);
                while (stack.Count > 0)
                {
                    var c = stack.Pop();
                    size++;
                    for (var dir = 0; dir < 4; dir++)
                    {
                        var a = links[c * 4 + dir];
                        if (a >= 0 && keep[a] && region[a] < 0)
                        {
                            region[a] = r;
                            stack.Push(a);
                        }
                    }
                }

                sizes.Add(size);
            }

            var cellArea = cs * cs;
            Fit(ref remap, n);
            var regionRemap = new int[sizes.Count];
            var regions = 0;
            for (var r = 0; r < sizes.Count; r++)
            {
                // With cs = 0.5 a cell covers 0.25, so a minimum of 2 drops a region of 7 cells
                // and keeps one of 8. Survivors are renumbered without gaps.
                regionRemap[r] = sizes[r] * cellArea >= minRegionArea ? regions++ : -1;
            }

            var m = 0;
            for (var i = 0; i < n; i++)
            {
                // keep must be tested first: eroded cells have region -1, which cannot index
                // regionRemap.
                remap[i] = keep[i] && regionRemap[region[i]] >= 0 ? m++ : -1;
            }

            g.Reset(ox, oz, cs, w, d, m);
            var cols = w * d;
            var k = 0;
            for (var c = 0; c < cols; c++)
            {
                g.ColumnStart[c] = k;
                // Undoes the column index: the remainder by w is the X column and the quotient the
                // Z row.
                var centreX = ox + (c % w + 0.5f) * cs;
                var centreZ = oz + (c / w + 0.5f) * cs;
                for (var i = start[c]; i < start[c + 1]; i++)
                {
                    // remap numbered the survivors in this same order, so j equals k here and the
                    // ColumnStart ranges match the cells written.
                    var j = remap[i];
                    if (j < 0)
                    {
                        continue;
                    }

                    g.Cx[j] = centreX;
                    g.Cz[j] = centreZ;

                    g.Y[j] = y[i];
                    g.GradX[j] = cgx[i];
                    g.GradZ[j] = cgz[i];
                    g.Area[j] = carea[i];
                    g.Column[j] = c;
                    g.Region[j] = regionRemap[region[i]];
                    for (var dir = 0; dir < 4; dir++)
                    {
                        var a = links[i * 4 + dir];
                        // remap is -1 for a dropped neighbour, so the finished links point only at
                        // cells that are in the grid.
                        g.Links[j * 4 + dir] = a < 0 ? -1 : remap[a];
                    }

                    k++;
                }
            }

            // Closing entry, so that the last column's range ends like the others at the start of
            // the next.
            g.ColumnStart[cols] = k;
            g.RegionCount = regions;
            return g;
        }
    }
}
