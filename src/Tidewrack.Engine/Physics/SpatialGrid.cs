using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidewrack.Engine;

/// <summary>Broad phase: a uniform grid of columns over the ground plane (x, z). A collider sits in every
/// column its box touches; colliders wider than a few dozen columns (ground tiles, the shore wall) sit in a
/// short list that every query looks at, their own triangle trees doing the rest.</summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    private const int LargeCellCount = 256;

    private readonly Dictionary<long, List<Entry>> cells = new(new CellKeyComparer());
    private readonly List<Collider> large = new();
    private readonly List<Collider> members = new();
    private Vector3 extentMin = new(float.PositiveInfinity);
    private Vector3 extentMax = new(float.NegativeInfinity);
    private int stamp;

    /// <summary>A collider in a column, with a copy of its bounds so that culling reads one array.</summary>
    private struct Entry
    {
        public Collider C;
        public Vector3 Min;
        public Vector3 Max;
    }

    public IReadOnlyList<Collider> Members => members;

    public int Count => members.Count;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The default hash of a long folds its halves together (x ^ z), which piles neighbouring
    /// columns onto a handful of buckets; this one spreads them.</summary>
    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;

        public int GetHashCode(long k) => (int)((ulong)k * 0x9E3779B97F4A7C15UL >> 32);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    public void Insert(Collider c)
    {
        c.gridIndex = members.Count;
        members.Add(c);
        Place(c);
    }

    public void Remove(Collider c)
    {
        if (c.gridIndex < 0)
        {
            return;
        }

        Unplace(c);
        var last = members[^1];
        members[c.gridIndex] = last;
        last.gridIndex = c.gridIndex;
        members.RemoveAt(members.Count - 1);
        c.gridIndex = -1;
    }

    /// <summary>Moves a collider whose bounds changed; nothing to do while it stays in the same columns.</summary>
    public void Update(Collider c)
    {
        var b = c.worldBounds;
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        if (!c.inLargeList && x0 == c.gridMinX && z0 == c.gridMinZ && x1 == c.gridMaxX && z1 == c.gridMaxZ)
        {
            Grow(b);
            ForEachCell(c, static (ref Entry e, Bounds nb) =>
            {
                e.Min = nb.Min;
                e.Max = nb.Max;
            }, b);
            return;
        }

        Unplace(c);
        Place(c);
    }

    private void Place(Collider c)
    {
        var b = c.worldBounds;
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        c.gridMinX = x0;
        c.gridMinZ = z0;
        c.gridMaxX = x1;
        c.gridMaxZ = z1;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            c.inLargeList = true;
            large.Add(c);
            return;
        }

        c.inLargeList = false;
        Grow(b);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list))
                {
                    list = new List<Entry>(4);
                    cells[Key(x, z)] = list;
                }

                list.Add(new Entry { C = c, Min = b.Min, Max = b.Max });
            }
        }
    }

    /// <summary>The space rays walk through only grows; a ray beyond it meets nothing in the columns.</summary>
    private void Grow(Bounds b)
    {
        extentMin = Vector3.Min(extentMin, b.Min);
        extentMax = Vector3.Max(extentMax, b.Max);
    }

    private void Unplace(Collider c)
    {
        if (c.inLargeList)
        {
            large.Remove(c);
            c.inLargeList = false;
            return;
        }

        for (var x = c.gridMinX; x <= c.gridMaxX; x++)
        {
            for (var z = c.gridMinZ; z <= c.gridMaxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    var i = IndexIn(list, c);
                    if (i >= 0)
                    {
                        list.RemoveAt(i);
                    }
                }
            }
        }
    }

    private static int IndexIn(List<Entry> list, Collider c)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].C == c)
            {
                return i;
            }
        }

        return -1;
    }

    private delegate void EntryAction(ref Entry e, Bounds arg);

    private void ForEachCell(Collider c, EntryAction action, Bounds arg)
    {
        for (var x = c.gridMinX; x <= c.gridMaxX; x++)
        {
            for (var z = c.gridMinZ; z <= c.gridMaxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    var i = IndexIn(list, c);
                    if (i >= 0)
                    {
                        action(ref CollectionsMarshal.AsSpan(list)[i], arg);
                    }
                }
            }
        }
    }

    /// <summary>Every collider whose bounds touch <paramref name="box"/>, each once.</summary>
    public void Gather(Bounds box, List<Collider> into)
    {
        var s = ++stamp;
        foreach (var c in large)
        {
            Take(c, box, s, into);
        }

        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 2L * members.Count + 16)
        {
            foreach (var c in members)
            {
                Take(c, box, s, into);
            }

            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    foreach (ref var e in CollectionsMarshal.AsSpan(list))
                    {
                        if (e.Min.X <= box.Max.X && e.Max.X >= box.Min.X && e.Min.Y <= box.Max.Y && e.Max.Y >= box.Min.Y &&
                            e.Min.Z <= box.Max.Z && e.Max.Z >= box.Min.Z && e.C.queryStamp != s)
                        {
                            e.C.queryStamp = s;
                            into.Add(e.C);
                        }
                    }
                }
            }
        }
    }

    private static void Take(Collider c, Bounds box, int s, List<Collider> into)
    {
        if (c.queryStamp != s)
        {
            c.queryStamp = s;
            if (c.worldBounds.Intersects(box))
            {
                into.Add(c);
            }
        }
    }

    /// <summary>Walk state of a ray through the columns, nearest first.</summary>
    public struct RayWalk
    {
        internal int X;
        internal int Z;
        internal int StepX;
        internal int StepZ;
        internal float NextX;
        internal float NextZ;
        internal float DeltaX;
        internal float DeltaZ;
        internal float T;
        internal float End;
        internal bool Done;
        internal int Stamp;
        internal Vector3 Origin;
        internal Vector3 Inverse;
    }

    /// <summary>Starts a walk; the colliders of the large list come out at once into <paramref name="into"/>.</summary>
    public RayWalk BeginRay(Vector3 o, Vector3 d, float maxDistance, List<Collider> into)
    {
        var w = new RayWalk { Stamp = ++stamp, Done = true, Origin = o, Inverse = Geometry.SafeInverse(d) };
        foreach (var c in large)
        {
            c.queryStamp = w.Stamp;
            into.Add(c);
        }

        // Clip to the occupied area so that endless rays end.
        float tIn = 0f, tOut = maxDistance;
        if (!Clip(o.X, d.X, extentMin.X, extentMax.X, ref tIn, ref tOut) || !Clip(o.Y, d.Y, extentMin.Y, extentMax.Y, ref tIn, ref tOut) ||
            !Clip(o.Z, d.Z, extentMin.Z, extentMax.Z, ref tIn, ref tOut))
        {
            return w;
        }

        var p = o + d * tIn;
        w.X = Cell(p.X);
        w.Z = Cell(p.Z);
        w.T = tIn;
        w.End = tOut;
        w.Done = false;
        Setup(o.X, d.X, w.X, out w.StepX, out w.NextX, out w.DeltaX);
        Setup(o.Z, d.Z, w.Z, out w.StepZ, out w.NextZ, out w.DeltaZ);
        return w;
    }

    private static void Setup(float o, float d, int cell, out int step, out float next, out float delta)
    {
        if (d > 1e-12f)
        {
            step = 1;
            next = ((cell + 1) * CellSize - o) / d;
            delta = CellSize / d;
        }
        else if (d < -1e-12f)
        {
            step = -1;
            next = (cell * CellSize - o) / d;
            delta = -CellSize / d;
        }
        else
        {
            step = 0;
            next = float.PositiveInfinity;
            delta = float.PositiveInfinity;
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float tIn, ref float tOut)
    {
        if (lo > hi)
        {
            return false;
        }

        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var t1 = (lo - o) / d;
        var t2 = (hi - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tIn = MathF.Max(tIn, t1);
        tOut = MathF.Min(tOut, t2);
        return tIn <= tOut;
    }

    /// <summary>Adds the colliders of the next column, not seen yet, whose bounds the ray meets within
    /// <paramref name="limit"/>; <paramref name="enter"/> is the ray distance at which the column begins.
    /// False once the walk is over.</summary>
    public bool NextRayCell(ref RayWalk w, float limit, List<Collider> into, out float enter)
    {
        enter = w.T;
        if (w.Done)
        {
            return false;
        }

        if (cells.TryGetValue(Key(w.X, w.Z), out var list))
        {
            foreach (ref var e in CollectionsMarshal.AsSpan(list))
            {
                if (e.C.queryStamp != w.Stamp && Geometry.RaySlab(w.Origin, w.Inverse, e.Min, e.Max, limit, out _))
                {
                    e.C.queryStamp = w.Stamp;
                    into.Add(e.C);
                }
            }
        }

        if (w.NextX < w.NextZ)
        {
            w.T = w.NextX;
            w.X += w.StepX;
            w.NextX += w.DeltaX;
        }
        else
        {
            w.T = w.NextZ;
            w.Z += w.StepZ;
            w.NextZ += w.DeltaZ;
        }

        if (w.T > w.End || float.IsInfinity(w.T))
        {
            w.Done = true;
        }

        return true;
    }
}
