using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The built navigation mesh: walkable cells (one per floor of a column) with a floor plane,
/// an area, links to the four neighbours (-1 where blocked) and a connected-region label.
/// Directions: 0 = -X, 1 = +Z, 2 = +X, 3 = -Z. Coordinates are the data's local space.</summary>
internal sealed class NavGrid
{
    internal static readonly int[] Dx = { -1, 0, 1, 0 };
    internal static readonly int[] Dz = { 0, 1, 0, -1 };

    public float OriginX;
    public float OriginZ;
    public float Cell;
    public int Width;
    public int Depth;
    public int Count;
    public int[] ColumnStart = Array.Empty<int>();
    public float[] Y = Array.Empty<float>();
    public float[] GradX = Array.Empty<float>();
    public float[] GradZ = Array.Empty<float>();
    public byte[] Area = Array.Empty<byte>();
    public int[] Column = Array.Empty<int>();
    public int[] Links = Array.Empty<int>();
    public int[] Region = Array.Empty<int>();
    public float[] Cx = Array.Empty<float>();
    public float[] Cz = Array.Empty<float>();
    public int RegionCount;

    // Search scratch shared by every grid of the thread: the local mesh is rebuilt into new grids as the player
    // walks, and a first search on each must not make its buffers anew.
    [ThreadStatic]
    private static Search? scratch;

    /// <summary>Sizes the grid for a new build, keeping arrays that are already large enough: a rebuild of the
    /// same box then allocates nothing.</summary>
    public void Reset(float originX, float originZ, float cell, int width, int depth, int count)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        Count = count;
        RegionCount = 0;
        NavGridBuilder.Fit(ref ColumnStart, width * depth + 1);
        NavGridBuilder.Fit(ref Y, count);
        NavGridBuilder.Fit(ref GradX, count);
        NavGridBuilder.Fit(ref GradZ, count);
        NavGridBuilder.Fit(ref Area, count);
        NavGridBuilder.Fit(ref Column, count);
        NavGridBuilder.Fit(ref Links, count * 4);
        NavGridBuilder.Fit(ref Region, count);
        NavGridBuilder.Fit(ref Cx, count);
        NavGridBuilder.Fit(ref Cz, count);
    }

    public bool Passable(int n, int mask) => (mask & (1 << Area[n])) != 0;

    public float CentreX(int n) => Cx[n];

    public float CentreZ(int n) => Cz[n];

    public float HeightAt(int n, float x, float z) => Y[n] + GradX[n] * (x - CentreX(n)) + GradZ[n] * (z - CentreZ(n));

    public Vector3 Centre(int n) => new(CentreX(n), Y[n], CentreZ(n));

    public Vector3 Normal(int n) => Vector3.Normalize(new Vector3(-GradX[n], 1f, -GradZ[n]));

    /// <summary>The cell of the column under (x, z) whose floor is nearest to y within maxDy, or -1.</summary>
    public int CellAt(float x, float z, float y, float maxDy, int mask)
    {
        var ix = (int)MathF.Floor((x - OriginX) / Cell);
        var iz = (int)MathF.Floor((z - OriginZ) / Cell);
        if (ix < 0 || iz < 0 || ix >= Width || iz >= Depth)
        {
            return -1;
        }

        var c = ix + iz * Width;
        var best = -1;
        var bestDy = maxDy;
        for (var i = ColumnStart[c]; i < ColumnStart[c + 1]; i++)
        {
            var dy = MathF.Abs(HeightAt(i, x, z) - y);
            if (dy <= bestDy && Passable(i, mask))
            {
                best = i;
                bestDy = dy;
            }
        }

        return best;
    }

    /// <summary>The nearest point of the walkable surface to p within maxDistance (region -1 for any).</summary>
    public int Nearest(Vector3 p, float maxDistance, int mask, int region, out Vector3 point, out float distance)
    {
        point = p;
        distance = float.MaxValue;
        var best = -1;
        var limit = maxDistance;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || float.IsNaN(maxDistance))
        {
            return -1;
        }

        // Far-off points are brought to within a grid's width of it; the ring search does the rest.
        var cx = (int)Math.Clamp(MathF.Floor((p.X - OriginX) / Cell), -2f * Width - 2f, 3f * Width + 2f);
        var cz = (int)Math.Clamp(MathF.Floor((p.Z - OriginZ) / Cell), -2f * Depth - 2f, 3f * Depth + 2f);
        var r0 = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        var r1 = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        for (var r = r0; r <= r1; r++)
        {
            if ((r - 1) * Cell > limit)
            {
                break;
            }

            var xa = Math.Max(0, cx - r);
            var xb = Math.Min(Width - 1, cx + r);
            for (var side = 0; side < 2; side++)
            {
                var z = side == 0 ? cz - r : cz + r;
                if (z < 0 || z >= Depth || (side == 1 && r == 0))
                {
                    continue;
                }

                for (var x = xa; x <= xb; x++)
                {
                    best = NearestInColumn(x + z * Width, p, mask, region, best, ref limit, ref point, ref distance);
                }
            }

            var za = Math.Max(0, cz - r + 1);
            var zb = Math.Min(Depth - 1, cz + r - 1);
            for (var side = 0; side < 2 && r > 0; side++)
            {
                var x = side == 0 ? cx - r : cx + r;
                if (x < 0 || x >= Width)
                {
                    continue;
                }

                for (var z = za; z <= zb; z++)
                {
                    best = NearestInColumn(x + z * Width, p, mask, region, best, ref limit, ref point, ref distance);
                }
            }
        }

        return best;
    }

    private int NearestInColumn(int c, Vector3 p, int mask, int region, int best, ref float limit, ref Vector3 point, ref float distance)
    {
        for (var i = ColumnStart[c]; i < ColumnStart[c + 1]; i++)
        {
            if (!Passable(i, mask) || (region >= 0 && Region[i] != region))
            {
                continue;
            }

            var q = ClampToCell(i, p);
            var dd = Vector3.Distance(p, q);
            if (dd <= limit && dd < distance)
            {
                best = i;
                distance = dd;
                limit = dd;
                point = q;
            }
        }

        return best;
    }

    /// <summary>The point of the cell's floor nearest to p horizontally.</summary>
    public Vector3 ClampToCell(int n, Vector3 p)
    {
        var half = Cell * 0.5f;
        var cx = CentreX(n);
        var cz = CentreZ(n);
        var x = Math.Clamp(p.X, cx - half, cx + half);
        var z = Math.Clamp(p.Z, cz - half, cz + half);
        return new Vector3(x, HeightAt(n, x, z), z);
    }

    /// <summary>Whether p lies on cell n's square (edges included, within a hair) and near its floor.</summary>
    public bool Covers(int n, Vector3 p)
    {
        var q = ClampToCell(n, p);
        var dx = q.X - p.X;
        var dz = q.Z - p.Z;
        return dx * dx + dz * dz < Cell * Cell * 1e-6f && MathF.Abs(q.Y - p.Y) < 0.5f;
    }

    private int Step(int n, int dir, int mask)
    {
        var a = Links[n * 4 + dir];
        return a >= 0 && Passable(a, mask) ? a : -1;
    }

    /// <summary>The diagonal neighbour between dir and dir + 1, reachable only when both ways round are open.</summary>
    private int Diagonal(int n, int dir, int mask)
    {
        var turn = (dir + 1) & 3;
        var a = Step(n, dir, mask);
        var b = Step(n, turn, mask);
        if (a < 0 || b < 0)
        {
            return -1;
        }

        var viaA = Step(a, turn, mask);
        return viaA >= 0 && viaA == Step(b, dir, mask) ? viaA : -1;
    }

    /// <summary>Walks the straight line from a point of cell <paramref name="from"/> to <paramref name="to"/>
    /// over linked cells. Returns false when blocked; <paramref name="t"/> is then the fraction of the line walked.</summary>
    public bool Walk(Vector3 a, int from, Vector3 to, int mask, out int end, out float t)
    {
        end = from;
        t = 1f;
        var u0 = (a.X - OriginX) / Cell;
        var v0 = (a.Z - OriginZ) / Cell;
        var du = (to.X - OriginX) / Cell - u0;
        var dv = (to.Z - OriginZ) / Cell - v0;
        var ix = Column[from] % Width;
        var iz = Column[from] / Width;
        var dirX = du > 0 ? 2 : 0;
        var dirZ = dv > 0 ? 1 : 3;
        var sx = du > 0 ? 1 : -1;
        var sz = dv > 0 ? 1 : -1;
        var tMaxX = du > 1e-9f ? (ix + 1 - u0) / du : du < -1e-9f ? (ix - u0) / du : float.MaxValue;
        var tMaxZ = dv > 1e-9f ? (iz + 1 - v0) / dv : dv < -1e-9f ? (iz - v0) / dv : float.MaxValue;
        var tdX = MathF.Abs(du) > 1e-9f ? 1f / MathF.Abs(du) : float.MaxValue;
        var tdZ = MathF.Abs(dv) > 1e-9f ? 1f / MathF.Abs(dv) : float.MaxValue;
        var n = from;
        var guard = (int)(MathF.Abs(du) + MathF.Abs(dv)) + 4;
        while (guard-- > 0)
        {
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext >= 1f - 1e-6f)
            {
                break;
            }

            int m;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open.
                var a1 = Step(n, dirX, mask);
                var b1 = Step(n, dirZ, mask);
                m = a1 >= 0 && b1 >= 0 ? Step(a1, dirZ, mask) : -1;
                if (m >= 0 && m != Step(b1, dirX, mask))
                {
                    m = -1;
                }

                ix += sx;
                iz += sz;
                tMaxX += tdX;
                tMaxZ += tdZ;
            }
            else if (tMaxX < tMaxZ)
            {
                m = Step(n, dirX, mask);
                ix += sx;
                tMaxX += tdX;
            }
            else
            {
                m = Step(n, dirZ, mask);
                iz += sz;
                tMaxZ += tdZ;
            }

            if (m < 0)
            {
                end = n;
                t = MathF.Max(0f, tNext);
                return false;
            }

            n = m;
        }

        end = n;
        return true;
    }

    /// <summary>Makes the search buffers large enough for this grid now, as it is added or rebuilt, rather than in the
    /// first search on it.</summary>
    public void ReserveSearch() => (scratch ??= new Search()).Reserve(Count);

    /// <summary>A* over the 8-neighbour cell graph. Fills <paramref name="cells"/> from start to the goal, or to the
    /// explored cell nearest the goal when it cannot be reached; returns whether the goal was reached.</summary>
    public bool FindCells(int start, int goal, int mask, List<int> cells)
    {
        cells.Clear();
        var search = scratch ??= new Search();
        var gen = search.Begin(Count);
        var cost = search.Cost;
        var parent = search.Parent;
        var seen = search.Seen;
        var closed = search.Closed;
        var open = search.Open;
        var goalC = Centre(goal);
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = gen;
        open.Enqueue(start, H(start, goalC));
        var best = start;
        var bestH = H(start, goalC);
        var reached = false;
        while (open.TryDequeue(out var n, out _))
        {
            if (closed[n] == gen)
            {
                continue;
            }

            closed[n] = gen;
            if (n == goal)
            {
                reached = true;
                best = n;
                break;
            }

            var h = H(n, goalC);
            if (h < bestH)
            {
                best = n;
                bestH = h;
            }

            var pn = Centre(n);
            for (var k = 0; k < 8; k++)
            {
                var m = (k & 1) == 0 ? Step(n, k >> 1, mask) : Diagonal(n, k >> 1, mask);
                if (m < 0 || closed[m] == gen)
                {
                    continue;
                }

                var g = cost[n] + Vector3.Distance(pn, Centre(m));
                if (seen[m] != gen || g < cost[m])
                {
                    seen[m] = gen;
                    cost[m] = g;
                    parent[m] = n;
                    open.Enqueue(m, g + H(m, goalC));
                }
            }
        }

        for (var c = best; c != -1; c = parent[c])
        {
            cells.Add(c);
        }

        cells.Reverse();
        return reached;
    }

    /// <summary>A* buffers by cell index, stamped with the search that wrote them so none is cleared between searches.</summary>
    private sealed class Search
    {
        public float[] Cost = Array.Empty<float>();
        public int[] Parent = Array.Empty<int>();
        public int[] Seen = Array.Empty<int>();
        public int[] Closed = Array.Empty<int>();
        public readonly PriorityQueue<int, float> Open = new();
        private int generation;

        /// <summary>Readies the buffers for a grid of <paramref name="count"/> cells and gives the new search's stamp.</summary>
        public int Begin(int count)
        {
            Reserve(count);
            if (++generation == int.MaxValue)
            {
                generation = 1;
                Array.Clear(Seen);
                Array.Clear(Closed);
            }

            Open.Clear();
            return generation;
        }

        public void Reserve(int count)
        {
            if (Cost.Length < count)
            {
                // With room to spare, so a grid a few cells larger than the last does not make them again.
                var size = (int)Math.Min(Array.MaxLength, Math.Max(count + count / 4L, 1024L));
                Cost = new float[size];
                Parent = new int[size];
                Seen = new int[size];
                Closed = new int[size];
                Open.EnsureCapacity(size);
            }
        }
    }

    // Octile distance: exact over open ground for eight-way steps, so the search stays narrow; a hair over it
    // breaks ties toward the goal.
    private float H(int n, Vector3 goal)
    {
        var dx = MathF.Abs(CentreX(n) - goal.X);
        var dz = MathF.Abs(CentreZ(n) - goal.Z);
        var lo = MathF.Min(dx, dz);
        return (MathF.Max(dx, dz) + 0.41421356f * lo) * 1.0001f;
    }

    /// <summary>Corners of a straight-line-smoothed path through the cells, from start to end: from each corner
    /// the farthest cell in sight (found by doubling, then halving the look-ahead) becomes the next.</summary>
    public void PullString(Vector3 start, Vector3 end, List<int> cells, int mask, List<Vector3> corners)
    {
        corners.Add(start);
        var last = cells.Count - 1;
        var i = 0;
        var cur = start;
        while (i < last)
        {
            var good = i + 1;
            var bad = -1;
            for (var stride = 2; ; stride *= 2)
            {
                var j = Math.Min(last, i + stride);
                if (!Visible(cur, cells[i], j, cells, end, mask))
                {
                    bad = j;
                    break;
                }

                good = j;
                if (j == last)
                {
                    break;
                }
            }

            while (bad > good + 1)
            {
                var mid = (good + bad) / 2;
                if (Visible(cur, cells[i], mid, cells, end, mask))
                {
                    good = mid;
                }
                else
                {
                    bad = mid;
                }
            }

            i = good;
            cur = i == last ? end : Centre(cells[i]);
            corners.Add(cur);
        }

        if (last == 0 && Vector3.DistanceSquared(start, end) > 0f)
        {
            corners.Add(end);
        }
    }

    private bool Visible(Vector3 from, int fromCell, int j, List<int> cells, Vector3 end, int mask)
    {
        var last = j == cells.Count - 1;
        var target = last ? end : Centre(cells[j]);
        return Walk(from, fromCell, target, mask, out var e, out _) && (e == cells[j] || (last && Covers(e, end)));
    }
}
