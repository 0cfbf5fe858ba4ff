/*
 * Stores two corners and works out centre, size and half-size from them on each read. The
 * constructor and FromMinMax put the corners in order, while the property setters store what they
 * are given, and the containment and overlap tests rely on Min not exceeding Max. Encapsulate and
 * Expand change the struct in place, so calling them on a copy leaves the source box as it was.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>An axis-aligned box in world (or mesh) space, kept as its corners.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        // Abs makes a negative size give the same box as its positive twin, keeping Min at or
        // below Max.
        var e = Vector3.Abs(size) * 0.5f;
        Min = center - e;
        Max = center + e;
    }

    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { Min = Vector3.Min(min, max), Max = Vector3.Max(min, max) };

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Size => Max - Min;

    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// A default box already holds the origin, so growing one from points should start at the first
    /// point.
    /// </summary>
    public void Encapsulate(Vector3 point)
    {
        Min = Vector3.Min(Min, point);
        Max = Vector3.Max(Max, point);
    }

    public void Encapsulate(Bounds other)
    {
        Min = Vector3.Min(Min, other.Min);
        Max = Vector3.Max(Max, other.Max);
    }

    /// <summary>
    /// The amount is the total growth per axis, half on each side: 0..4 expanded by 2 becomes
    /// -1..5. A negative amount larger than the size leaves Min above Max.
    /// </summary>
    public void Expand(float amount)
    {
        var a = new Vector3(amount * 0.5f);
        Min -= a;
        Max += a;
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Faces count, so 0..1 and 1..2 overlap.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Zero for a point inside; compare it with a squared radius.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Entry distance of a ray (unit or not) into the box, 0 when it starts inside.</summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance) =>
        Geometry.RaySlab(origin, Geometry.SafeInverse(direction), Min, Max, float.PositiveInfinity, out distance);

    public readonly bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {Center}, size {Size})");
}
