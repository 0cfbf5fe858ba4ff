using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Closest points, distances and ray tests between the primitives colliders are made of.</summary>
internal static class Geometry
{
    private const float Eps = 1e-9f;

    // Vector elements by a run-time index go through these two, never through the Vector3 indexer: the
    // optimising JIT of .NET 10 can drop the index of an indexed write that follows an indexed read in the
    // same method and write element 0, which laid every capsule on its side once its code was optimised.

    /// <summary>Element 0, 1 or 2 (X, Y, Z) of <paramref name="v"/>.</summary>
    public static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The vector with <paramref name="value"/> on axis 0, 1 or 2 (X, Y, Z) and zero elsewhere.</summary>
    public static Vector3 OnAxis(int axis, float value) =>
        axis == 0 ? new Vector3(value, 0f, 0f) : axis == 1 ? new Vector3(0f, value, 0f) : new Vector3(0f, 0f, value);

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Eps)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2; returns their distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.Distance(c1, c2);
        }

        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.Distance(c1, c2);
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }

        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }

        var sum = va + vb + vc;
        if (MathF.Abs(sum) < 1e-20f)
        {
            return a; // degenerate triangle
        }

        var denom = 1f / sum;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Distance from a point to a box given by centre, rotation and half extents.</summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var inv = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - center, inv);
        return center + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }

    /// <summary>Ray (unit direction) against a triangle from either side.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>Closest points between a segment and a triangle whose unit normal <paramref name="n"/> is known (zero
    /// for a triangle without area); 0 when the segment pierces it. Most segments keep to one side of the plane
    /// with their nearer end above the face, which settles it without the edge tests.</summary>
    public static float SegmentTriangle(Vector3 s0, Vector3 s1, Vector3 a, Vector3 b, Vector3 c, Vector3 n, out Vector3 onSeg, out Vector3 onTri)
    {
        var d = s1 - s0;
        var len = d.Length();
        if (n == Vector3.Zero || len <= 1e-6f)
        {
            return SegmentTriangle(s0, s1, a, b, c, out onSeg, out onTri);
        }

        var h0 = Vector3.Dot(s0 - a, n);
        var h1 = Vector3.Dot(s1 - a, n);
        if (h0 > 0f ? h1 > 0f : h0 < 0f && h1 < 0f)
        {
            var nearFirst = MathF.Abs(h0) <= MathF.Abs(h1);
            var h = nearFirst ? h0 : h1;
            var near = nearFirst ? s0 : s1;
            var q = near - n * h;
            if (InTriangle(q, a, b, c, n))
            {
                onSeg = near;
                onTri = q;
                return MathF.Abs(h);
            }
        }
        else if (RayTriangle(s0, d / len, a, b, c, out var t) && t <= len)
        {
            onSeg = onTri = s0 + d / len * t;
            return 0f;
        }

        // The nearest point is an end over the face or lies on an edge.
        var best = float.MaxValue;
        onSeg = s0;
        onTri = s0 - n * h0;
        if (InTriangle(onTri, a, b, c, n))
        {
            best = h0 * h0;
        }

        var q1 = s1 - n * h1;
        if (h1 * h1 < best && InTriangle(q1, a, b, c, n))
        {
            best = h1 * h1;
            onSeg = s1;
            onTri = q1;
        }

        Edges(s0, s1, a, b, c, ref best, ref onSeg, ref onTri);
        return MathF.Sqrt(best);
    }

    /// <summary>Whether a point of the triangle's plane lies inside it (edges included); n is the unit normal of
    /// the winding (b − a) × (c − a).</summary>
    private static bool InTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0f;

    /// <summary>Takes the nearest of the triangle's three edges to the segment when it is nearer than <paramref name="bestSq"/>.</summary>
    private static void Edges(Vector3 s0, Vector3 s1, Vector3 a, Vector3 b, Vector3 c, ref float bestSq, ref Vector3 onSeg, ref Vector3 onTri)
    {
        EdgeOf(s0, s1, a, b, ref bestSq, ref onSeg, ref onTri);
        EdgeOf(s0, s1, b, c, ref bestSq, ref onSeg, ref onTri);
        EdgeOf(s0, s1, c, a, ref bestSq, ref onSeg, ref onTri);
    }

    private static void EdgeOf(Vector3 s0, Vector3 s1, Vector3 e0, Vector3 e1, ref float bestSq, ref Vector3 onSeg, ref Vector3 onTri)
    {
        var dist = SegmentSegment(s0, s1, e0, e1, out var p1, out var p2);
        if (dist * dist < bestSq)
        {
            bestSq = dist * dist;
            onSeg = p1;
            onTri = p2;
        }
    }

    /// <summary>Closest points between a segment and a triangle; 0 when the segment pierces it.</summary>
    public static float SegmentTriangle(Vector3 s0, Vector3 s1, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSeg, out Vector3 onTri)
    {
        var d = s1 - s0;
        var len = d.Length();
        if (len > 1e-6f && RayTriangle(s0, d / len, a, b, c, out var t) && t <= len)
        {
            onSeg = onTri = s0 + d / len * t;
            return 0f;
        }

        onTri = ClosestOnTriangle(s0, a, b, c);
        onSeg = s0;
        var best = Vector3.DistanceSquared(s0, onTri);
        if (len > 1e-6f)
        {
            var q = ClosestOnTriangle(s1, a, b, c);
            var dq = Vector3.DistanceSquared(s1, q);
            if (dq < best)
            {
                best = dq;
                onSeg = s1;
                onTri = q;
            }

            Edges(s0, s1, a, b, c, ref best, ref onSeg, ref onTri);
        }

        return MathF.Sqrt(best);
    }

    /// <summary>Closest points between a segment and a box; 0 when the segment enters it
    /// (the points are then the middle of the part inside).</summary>
    public static float SegmentBox(Vector3 s0, Vector3 s1, Vector3 center, Quaternion rotation, Vector3 half, out Vector3 onSeg, out Vector3 onBox)
    {
        var inv = Quaternion.Conjugate(rotation);
        var l0 = Vector3.Transform(s0 - center, inv);
        if (s0 == s1)
        {
            var clamped = Vector3.Clamp(l0, -half, half);
            onSeg = s0;
            onBox = clamped == l0 ? s0 : center + Vector3.Transform(clamped, rotation);
            return Vector3.Distance(l0, clamped);
        }

        var l1 = Vector3.Transform(s1 - center, inv);
        var dir = l1 - l0;
        if (SlabSegment(l0, dir, half, out var tIn, out var tOut))
        {
            var mid = l0 + dir * ((tIn + tOut) * 0.5f);
            onSeg = onBox = center + Vector3.Transform(mid, rotation);
            return 0f;
        }

        var tBest = NearestToBox(l0, dir, half);
        var lp = l0 + dir * tBest;
        var lb = Vector3.Clamp(lp, -half, half);
        onSeg = center + Vector3.Transform(lp, rotation);
        onBox = center + Vector3.Transform(lb, rotation);
        return Vector3.Distance(lp, lb);
    }

    private static float BoxSq(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>The t in [0, 1] where l0 + dir·t comes nearest the box [-half, half], for a segment outside it.
    /// Each axis adds (|p| − half)² where the point is beyond that face, so the squared distance is one quadratic
    /// between the parameters where the point crosses a face plane: each piece is minimised exactly.</summary>
    private static float NearestToBox(Vector3 l0, Vector3 dir, Vector3 half)
    {
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        for (var i = 0; i < 3; i++)
        {
            var d = Get(dir, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                continue;
            }

            var o = Get(l0, i);
            var h = Get(half, i);
            var tUp = (h - o) / d;
            var tDown = (-h - o) / d;
            if (tUp > 0f && tUp < 1f)
            {
                cuts[count++] = tUp;
            }

            if (tDown > 0f && tDown < 1f)
            {
                cuts[count++] = tDown;
            }
        }

        cuts[count++] = 1f;
        cuts[..count].Sort();
        var best = 0f;
        var bestSq = BoxSq(l0, half);
        for (var k = 0; k + 1 < count; k++)
        {
            float t0 = cuts[k], t1 = cuts[k + 1];
            if (t1 - t0 < 1e-9f)
            {
                continue;
            }

            // The faces the point lies beyond in the middle of the piece make its quadratic a·t² + b·t.
            var mid = l0 + dir * ((t0 + t1) * 0.5f);
            float a = 0f, b = 0f;
            for (var i = 0; i < 3; i++)
            {
                var m = Get(mid, i);
                var h = Get(half, i);
                if (m > h || m < -h)
                {
                    var d = Get(dir, i);
                    var gap = Get(l0, i) - (m > h ? h : -h);
                    a += d * d;
                    b += 2f * d * gap;
                }
            }

            var t = a > 1e-12f ? Math.Clamp(-b / (2f * a), t0, t1) : b >= 0f ? t0 : t1;
            var sq = BoxSq(l0 + dir * t, half);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = t;
            }
        }

        return best;
    }

    /// <summary>Segment l0 + dir·t, t in [0, 1], against the box [-half, half].</summary>
    private static bool SlabSegment(Vector3 l0, Vector3 dir, Vector3 half, out float tIn, out float tOut) =>
        SlabRange(l0, dir, half, 1f, out tIn, out tOut);

    /// <summary>The part [tIn, tOut] of l0 + dir·t, t in [0, tMax], inside the box [-half, half].</summary>
    private static bool SlabRange(Vector3 l0, Vector3 dir, Vector3 half, float tMax, out float tIn, out float tOut)
    {
        tIn = 0f;
        tOut = tMax;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(l0, i);
            var d = Get(dir, i);
            var h = Get(half, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tIn = MathF.Max(tIn, t1);
            tOut = MathF.Min(tOut, t2);
            if (tIn > tOut)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Ray against a sphere from outside; a ray starting inside reports nothing.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, d);
        if (b > 0f)
        {
            return false;
        }

        var disc = b * b - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Ray against a capsule from outside (segment ab, radius r).</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r)
        {
            return false;
        }

        if (RaySphere(o, d, a, r, out var ta))
        {
            t = ta;
        }

        if (RaySphere(o, d, b, r, out var tb) && tb < t)
        {
            t = tb;
        }

        var ab = b - a;
        var abab = Vector3.Dot(ab, ab);
        if (abab > Eps)
        {
            var ao = o - a;
            var m = Vector3.Dot(ao, ab) / abab;
            var n = Vector3.Dot(d, ab) / abab;
            var q = d - ab * n;
            var rr = ao - ab * m;
            var qa = Vector3.Dot(q, q);
            if (qa > Eps)
            {
                var qb = 2f * Vector3.Dot(q, rr);
                var qc = Vector3.Dot(rr, rr) - r * r;
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    var k = m + n * tc;
                    if (tc >= 0f && k >= 0f && k <= 1f && tc < t)
                    {
                        t = tc;
                    }
                }
            }
        }

        return !float.IsPositiveInfinity(t);
    }

    /// <summary>Ray against a box from outside; the normal is that of the face entered.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 half, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        normal = Vector3.Zero;
        t = 0f;
        var inside = Vector3.Clamp(lo, -half, half) == lo;
        if (inside || !SlabRange(lo, ld, half, float.PositiveInfinity, out t, out _))
        {
            return false; // starts inside, or misses
        }

        // The face entered is the one the entry point lies on most closely.
        var p = lo + ld * t;
        var axis = 0;
        var best = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var gap = MathF.Abs(Get(half, i) - MathF.Abs(Get(p, i)));
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }

        normal = Vector3.Transform(OnAxis(axis, Get(p, axis) < 0f ? -1f : 1f), rotation);
        return true;
    }

    /// <summary>Overlap of two oriented boxes (separating axes), with a margin added to the gap allowed.</summary>
    public static bool BoxBox(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb, float margin)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = Vector3.Transform(Vector3.UnitX, ra);
        axA[1] = Vector3.Transform(Vector3.UnitY, ra);
        axA[2] = Vector3.Transform(Vector3.UnitZ, ra);
        axB[0] = Vector3.Transform(Vector3.UnitX, rb);
        axB[1] = Vector3.Transform(Vector3.UnitY, rb);
        axB[2] = Vector3.Transform(Vector3.UnitZ, rb);
        var t = cb - ca;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axA[i], axA, axB, ha, hb, t, margin) || Separated(axB[i], axA, axB, ha, hb, t, margin))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() > 1e-8f && Separated(Vector3.Normalize(axis), axA, axB, ha, hb, t, margin))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool Separated(Vector3 axis, ReadOnlySpan<Vector3> axA, ReadOnlySpan<Vector3> axB, Vector3 ha, Vector3 hb, Vector3 t, float margin)
    {
        var ra = ha.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + margin;
    }

    /// <summary>1 / d per axis, with zero components replaced by a tiny value of their sign so that the
    /// slab test below stays free of NaN.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));

    private static float SafeInv(float v) => 1f / (MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v);

    /// <summary>Ray against an axis-aligned box, all axes at once; <paramref name="enter"/> is 0 when the
    /// ray starts inside.</summary>
    public static bool RaySlab(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance, out float enter)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var lo = Vector3.MinNative(t1, t2);
        var hi = Vector3.MaxNative(t1, t2);
        enter = Max(Max(lo.X, lo.Y), Max(lo.Z, 0f));
        var exit = Min(Min(hi.X, hi.Y), Min(hi.Z, maxDistance));
        return enter <= exit;

        // Plain comparisons: the inputs are never NaN here, and the library's versions pay for that case.
        static float Max(float a, float b) => a > b ? a : b;
        static float Min(float a, float b) => a < b ? a : b;
    }

    /// <summary>Any unit vector at right angles to <paramref name="v"/>.</summary>
    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        var c = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return c.Normalized();
    }
}
