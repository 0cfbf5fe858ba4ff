/*
 * Answers ray, overlap and capsule-sweep queries against the colliders held in the grid. Each
 * query rejects unusable numbers, calls SyncMoved so that moved transforms count, lets the grid
 * put candidates in queryList, and then tests those that pass the layer and trigger filters. Equal
 * distances are settled by the lower InstanceId, so results do not depend on the order in which
 * the grid hands out colliders. The scratch buffers belong to the world and are reused, so one
 * query must finish before the next begins on the same world.
 */
using System.Numerics;

namespace Tidewrack.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Sweeps and endless rays stop this far away.</summary>
    private const float FarAway = 1e5f;

    private readonly List<RaycastHit> hitList = new();
    /// <summary>
    /// Sort keys for OverlapCapsule. When too small it at least doubles, and it is not shrunk: 70
    /// results turn 64 slots into 128, 200 results turn them into 200.
    /// </summary>
    private long[] idKeys = new long[64];

    /// <summary>
    /// Adding the components lets one test catch NaN or infinity in any of them, since either
    /// carries through the sum. A direction shorter than about 1e-6 is refused as too short to
    /// normalize reliably. An infinite maxDistance passes, and the callers cut it to FarAway.
    /// </summary>
    private static bool BadRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z) ||
        direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f;

    /// <summary>
    /// Runs from cheap to costly: filters, then the bounding box, then the shape itself. A t equal
    /// to limit still counts, which Raycast needs to settle ties.
    /// </summary>
    private bool RayCandidate(Collider c, Vector3 o, Vector3 d, float limit, int mask, bool triggers, out float t, out Vector3 n)
    {
        // Set first because the chain below can stop before RaycastShape assigns them.
        t = 0;
        n = Vector3.Zero;
        return InMask(c, mask) && (triggers || !c.IsTrigger) && c.worldBounds.IntersectRay(o, d, out var enter) && enter <= limit &&
               c.RaycastShape(o, d, limit, out t, out n) && t <= limit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        hit = default;
        if (BadRay(origin, direction, maxDistance))
        {
            return false;
        }

        SyncMoved();
        var d = Vector3.Normalize(direction);
        var triggers = HitsTriggers(queryTriggers);
        var limit = MathF.Min(maxDistance, FarAway);
        Collider? best = null;
        var bestT = limit;
        var bestN = Vector3.Zero;
        queryList.Clear();
        var walk = grid.BeginRay(origin, d, limit, queryList);
        // The first pass tests what BeginRay supplied, later passes what each grid step adds.
        // bestT serves as the limit, so the search shortens with every nearer hit.
        while (true)
        {
            foreach (var c in queryList)
            {
                // The null test admits a first hit lying exactly at the limit, where t < bestT
                // would fail.
                if (RayCandidate(c, origin, d, bestT, layerMask, triggers, out var t, out var n) &&
                    (best == null || t < bestT || (t == bestT && c.InstanceId < best.InstanceId)))
                {
                    best = c;
                    bestT = t;
                    bestN = n;
                }
            }

            queryList.Clear();
            // With a hit at 4.2, a cell entered at 5 cannot offer a nearer one, so the walk ends.
            // A cell entered at exactly 4.2 is still tested, as it may hold a tie with a lower id.
            if (!grid.NextRayCell(ref walk, bestT, queryList, out var enter) || (best != null && enter > bestT))
            {
                break;
            }
        }

        if (best == null)
        {
            return false;
        }

        hit = new RaycastHit { Collider = best, Distance = bestT, Point = origin + d * bestT, Normal = bestN };
        return true;
    }

    /// <summary>Every collider the ray meets (its nearest point on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        if (BadRay(origin, direction, maxDistance))
        {
            return Array.Empty<RaycastHit>();
        }

        SyncMoved();
        var d = Vector3.Normalize(direction);
        var triggers = HitsTriggers(queryTriggers);
        var limit = MathF.Min(maxDistance, FarAway);
        hitList.Clear();
        queryList.Clear();
        var walk = grid.BeginRay(origin, d, limit, queryList);
        do
        {
            foreach (var c in queryList)
            {
                // The limit stays fixed, since farther hits are wanted too. Nothing here filters
                // repeats, so the walk has to supply each collider once.
                if (RayCandidate(c, origin, d, limit, layerMask, triggers, out var t, out var n))
                {
                    hitList.Add(new RaycastHit { Collider = c, Distance = t, Point = origin + d * t, Normal = n });
                }
            }

            queryList.Clear();
        }
        while (grid.NextRayCell(ref walk, limit, queryList, out _));

        return SortedHits();
    }

    private RaycastHit[] SortedHits()
    {
        var result = hitList.ToArray();
        // Array.Sort is not stable, so without the id hits at equal distance could come out in any
        // order.
        Array.Sort(result, static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId));
        hitList.Clear();
        return result;
    }

    /// <summary>Colliders within <paramref name="radius"/> of the segment p0-p1, by instance id (creation order).</summary>
    public Collider[] OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        var result = new List<Collider>();
        OverlapCapsule(p0, p1, radius, layerMask, queryTriggers, result);
        return result.Count == 0 ? Array.Empty<Collider>() : result.ToArray();
    }

    /// <summary>The same into the caller's list (cleared first), so a scan made every few frames makes nothing.</summary>
    public int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggerInteraction queryTriggers, List<Collider> result)
    {
        result.Clear();
        // The list is already empty here, so bad input does not leave the previous scan's
        // colliders in it.
        if (!float.IsFinite(p0.X + p0.Y + p0.Z + p1.X + p1.Y + p1.Z + radius))
        {
            return 0;
        }

        SyncMoved();
        radius = MathF.Max(0f, radius);
        var triggers = HitsTriggers(queryTriggers);
        queryList.Clear();
        grid.Gather(SegmentBox(p0, p1, Vector3.Zero, radius), queryList);
        foreach (var c in queryList)
        {
            // Equal end points make the capsule a sphere, which NearPoint can often settle from
            // the bounds without measuring the shape.
            if (InMask(c, layerMask) && (triggers || !c.IsTrigger) && (p0 != p1 ? c.SegmentDistance(p0, p1, radius, out _, out _, out _) <= radius : NearPoint(c, p0, radius)))
            {
                result.Add(c);
            }
        }

        queryList.Clear();
        if (idKeys.Length < result.Count)
        {
            idKeys = new long[Math.Max(result.Count, 2 * idKeys.Length)];
        }

        // Sorting keys and items together needs spans of equal length, hence the slice. The list
        // must not change size while its span is in use.
        var ids = idKeys.AsSpan(0, result.Count);
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = result[i].InstanceId;
        }

        ids.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(result)); // plain keys sort several times faster than a comparison through the objects
        return result.Count;
    }

    /// <summary>A collider within <paramref name="radius"/> of a point: decided by its bounds alone when they
    /// lie wholly inside or wholly out of reach.</summary>
    private static bool NearPoint(Collider c, Vector3 p, float radius)
    {
        var b = c.worldBounds;
        var r2 = radius * radius;
        if (b.SqrDistance(p) > r2)
        {
            return false;
        }

        // Offset to the farthest corner of the bounds. For a unit cube with p at one corner its
        // square is 3: radius 2 accepts at once (3 <= 4), radius 1 has to measure the shape.
        var far = Vector3.Max(Vector3.Abs(b.Min - p), Vector3.Abs(b.Max - p));
        return far.LengthSquared() <= r2 || c.SegmentDistance(p, p, radius, out _, out _, out _) <= radius;
    }

    /// <summary>The first collider a capsule meets moving along <paramref name="direction"/>. Colliders the
    /// capsule starts inside are not reported.</summary>
    public bool CapsuleCast(Vector3 p0, Vector3 p1, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggers)
    {
        hit = default;
        if (BadRay(p0, direction, maxDistance) || !float.IsFinite(p1.X + p1.Y + p1.Z + radius))
        {
            return false;
        }

        SyncMoved();
        radius = MathF.Max(0f, radius);
        var d = Vector3.Normalize(direction);
        var length = MathF.Min(maxDistance, FarAway);
        // Without motion a hit fraction has no meaning, so a zero-length cast finds nothing,
        // whereas Raycast still tests at distance zero.
        if (length <= 0f)
        {
            return false;
        }

        var motion = d * length;
        var triggers = HitsTriggers(queryTriggers);
        queryList.Clear();
        grid.Gather(SegmentBox(p0, p1, motion, radius + Skin), queryList);
        Collider? best = null;
        // A fraction of motion, not a distance: 0.25 on a cast of length 20 is reported as 5.
        // Candidates come unsorted from one box around the path, so the loop visits them all and
        // bestT only narrows each Sweep.
        var bestT = 1f;
        RaycastHit found = default;
        foreach (var c in queryList)
        {
            if (!InMask(c, layerMask) || (!triggers && c.IsTrigger) ||
                !Sweep(c, p0, p1, radius, motion, length, true, bestT, out var t, out var n, out var point))
            {
                continue;
            }

            if (best == null || t < bestT || (t == bestT && c.InstanceId < best.InstanceId))
            {
                best = c;
                bestT = t;
                found = new RaycastHit { Collider = c, Distance = t * length, Point = point, Normal = n };
            }
        }

        queryList.Clear();
        hit = found;
        return best != null;
    }
}
