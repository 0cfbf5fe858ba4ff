using System.Numerics;

namespace Tidewrack.Engine;

public sealed partial class PhysicsWorld
{
    private const int SlideIterations = 4;
    private const int PushIterations = 4;
    private const int AdvanceIterations = 32;
    private const int BoundSteps = 6;

    private void StepBodies(float dt)
    {
        if (!bodiesSorted)
        {
            bodies.Sort((a, b) => a.InstanceId.CompareTo(b.InstanceId));
            bodiesSorted = true;
        }

        foreach (var b in bodies)
        {
            if (b.pendingPosition is { } p)
            {
                b.Transform.Position = p;
                b.pendingPosition = null;
            }

            if (b.pendingRotation is { } q)
            {
                b.Transform.Rotation = q;
                b.pendingRotation = null;
            }

            // Bodies moved earlier in this loop must be met where they now are.
            RefreshColliders(b);

            if (b.IsKinematic)
            {
                b.accumulatedForce = b.accumulatedVelocity = Vector3.Zero;
                continue;
            }

            if (b.sleeping)
            {
                continue;
            }

            MoveBody(b, dt);
        }

        PushBodiesApart();
    }

    private void MoveBody(Rigidbody b, float dt)
    {
        var v = b.Velocity + b.accumulatedVelocity + b.accumulatedForce * dt;
        if (b.UseGravity)
        {
            v += Gravity * dt;
        }

        b.accumulatedForce = b.accumulatedVelocity = Vector3.Zero;
        if (b.Drag > 0f)
        {
            v *= 1f / (1f + b.Drag * dt);
        }

        var locks = b.Constraints;
        v = Keep(v, Vector3.Zero, locks, RigidbodyConstraints.FreezePositionX);
        var start = b.Transform.Position;
        var pos = start;
        var solids = SolidsOf(b);
        if (solids.Count == 0)
        {
            pos += v * dt;
        }
        else
        {
            MoveAndSlide(b, solids, ref pos, ref v, dt);
        }

        pos = Keep(pos, start, locks, RigidbodyConstraints.FreezePositionX);
        if (pos != start)
        {
            b.Transform.Position = pos;
        }

        b.Velocity = v;

        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f)
        {
            w *= 1f / (1f + b.AngularDrag * dt);
        }

        w = Keep(w, Vector3.Zero, locks, RigidbodyConstraints.FreezeRotationX);
        b.AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-7f)
        {
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * b.Transform.Rotation;
        }
    }

    /// <summary>Takes the locked axes from <paramref name="kept"/>; <paramref name="xFlag"/> is the X flag
    /// of a group whose Y and Z flags follow it (positions, or rotations).</summary>
    private static Vector3 Keep(Vector3 v, Vector3 kept, RigidbodyConstraints locks, RigidbodyConstraints xFlag)
    {
        var bit = (int)xFlag;
        if (((int)locks & bit) != 0)
        {
            v.X = kept.X;
        }

        if (((int)locks & (bit << 1)) != 0)
        {
            v.Y = kept.Y;
        }

        if (((int)locks & (bit << 2)) != 0)
        {
            v.Z = kept.Z;
        }

        return v;
    }

    private readonly List<Collider> solidScratch = new();
    private readonly List<Collider> pushSolids = new();

    private void RefreshColliders(Rigidbody b)
    {
        if (b.colliders == null)
        {
            return;
        }

        foreach (var c in b.colliders)
        {
            if (c.world == this && c.Refresh())
            {
                grid.Update(c);
                Changed(c);
            }
        }
    }

    /// <summary>The body's own solid, round-or-box colliders, brought up to date.</summary>
    private List<Collider> SolidsOf(Rigidbody b)
    {
        solidScratch.Clear();
        if (b.colliders == null)
        {
            return solidScratch;
        }

        foreach (var c in b.colliders)
        {
            if (!c.IsTrigger && c.world == this && c.segRadius >= 0f)
            {
                if (c.Refresh())
                {
                    grid.Update(c);
                    Changed(c);
                }

                solidScratch.Add(c);
            }
        }

        return solidScratch;
    }

    /// <summary>Whether <paramref name="other"/> stops the body's collider <paramref name="own"/>:
    /// solid, not the body's own, static or kinematic, on a layer that collides.</summary>
    private bool Blocks(Collider own, Collider other, Rigidbody body) =>
        other != own && !other.IsTrigger && other.attachedRigidbody != body &&
        (other.attachedRigidbody == null || other.attachedRigidbody.IsKinematic) &&
        LayersCollide(own.GameObject.Layer, other.GameObject.Layer);

    /// <summary>What may stop one of the body's colliders this step: (own collider, obstacle, triangle or -1).</summary>
    private readonly List<(Collider Own, Collider Other, int Triangle)> obstacles = new();

    /// <summary>Pushes out of overlaps may carry a body this far beyond its own motion within one step.</summary>
    private const float PushReach = 0.05f;

    /// <summary>Gathers, once per body and step, every solid piece (triangles of meshes one by one) within
    /// reach of the step's motion, so the slide and push passes below do not search again.</summary>
    private void CollectObstacles(Rigidbody b, List<Collider> solids, float reach)
    {
        obstacles.Clear();
        foreach (var own in solids)
        {
            var box = SegmentBox(own.segA, own.segB, Vector3.Zero, own.segRadius + ContactMargin + reach);
            solverList.Clear();
            grid.Gather(box, solverList);
            foreach (var other in solverList)
            {
                if (!Blocks(own, other, b))
                {
                    continue;
                }

                if (other is MeshCollider mesh)
                {
                    triangles.Clear();
                    mesh.QueryTriangles(box, triangles);
                    foreach (var tri in triangles)
                    {
                        obstacles.Add((own, mesh, tri));
                    }
                }
                else
                {
                    obstacles.Add((own, other, -1));
                }
            }
        }
    }

    private static float ObstacleDistance(Collider other, int tri, Vector3 s0, Vector3 s1, float reach, out Vector3 point, out Vector3 normal) =>
        tri >= 0
            ? ((MeshCollider)other).TriangleDistance(tri, s0, s1, out _, out point, out normal)
            : other.SegmentDistance(s0, s1, reach, out _, out point, out normal);

    private void MoveAndSlide(Rigidbody b, List<Collider> solids, ref Vector3 pos, ref Vector3 v, float dt)
    {
        var basePos = pos;
        var remaining = v * dt;
        CollectObstacles(b, solids, remaining.Length() + PushReach);
        var ground = b.groundNormal;
        if (ground != Vector3.Zero)
        {
            remaining = OffSurface(remaining, ground);
            v = OffSurface(v, ground);
        }

        var standing = Vector3.Zero;
        for (var iter = 0; iter < SlideIterations; iter++)
        {
            var len = remaining.Length();
            if (len < 1e-7f)
            {
                break;
            }

            var off = pos - basePos;
            var bestT = 1f;
            var bestN = Vector3.Zero;
            var hit = false;
            foreach (var (own, other, tri) in obstacles)
            {
                var s0 = own.segA + off;
                var s1 = own.segB + off;
                var grow = new Vector3(own.segRadius + Skin);
                var min = Vector3.Min(Vector3.Min(s0, s1), Vector3.Min(s0 + remaining, s1 + remaining)) - grow;
                var max = Vector3.Max(Vector3.Max(s0, s1), Vector3.Max(s0 + remaining, s1 + remaining)) + grow;
                if (!Apart(other, tri, min, max) &&
                    Advance(other, tri, s0, s1, own.segRadius, remaining, len, false, bestT, out var t, out var n, out _) && t < bestT)
                {
                    bestT = t;
                    bestN = n;
                    hit = true;
                }
            }

            pos += remaining * bestT;
            if (!hit)
            {
                break;
            }

            remaining = OffSurface(remaining * (1f - bestT), bestN);
            v = OffSurface(v, bestN);
            standing = Steeper(standing, bestN);
        }

        for (var iter = 0; iter < PushIterations; iter++)
        {
            var pushed = false;
            foreach (var (own, other, tri) in obstacles)
            {
                var off = pos - basePos;
                var s0 = own.segA + off;
                var s1 = own.segB + off;

                // Farther than the standing distance from the box: neither pushes nor carries.
                var grow = new Vector3(own.segRadius + Skin * 1.5f);
                if (Apart(other, tri, Vector3.Min(s0, s1) - grow, Vector3.Max(s0, s1) + grow) ||
                    (tri >= 0 && ((MeshCollider)other).TriangleLowerBound(tri, s0, s1) >= own.segRadius))
                {
                    continue;
                }

                var d = ObstacleDistance(other, tri, s0, s1, own.segRadius, out _, out var n) - own.segRadius;
                if (d < 0f)
                {
                    pos += n * (-d + Skin * 0.5f);
                    v = OffSurface(v, n);
                    pushed = true;
                }

                if (d <= Skin * 1.5f)
                {
                    standing = Steeper(standing, n);
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        b.groundNormal = standing.Y > MinGroundY ? standing : Vector3.Zero;
    }

    /// <summary>Whether the obstacle (a mesh triangle, or a whole shape) lies outside the box [min, max].</summary>
    private static bool Apart(Collider other, int tri, Vector3 min, Vector3 max)
    {
        if (tri >= 0)
        {
            return ((MeshCollider)other).TriangleApart(tri, min, max);
        }

        var b = other.worldBounds;
        return b.Min.X > max.X || b.Max.X < min.X || b.Min.Y > max.Y || b.Max.Y < min.Y || b.Min.Z > max.Z || b.Max.Z < min.Z;
    }

    /// <summary>Faces whose normal points up at least this much (about 45 degrees) are ground.</summary>
    private const float MinGroundY = 0.7f;

    /// <summary>The vector without its part going into the surface.</summary>
    private static Vector3 OffSurface(Vector3 v, Vector3 n)
    {
        var into = Vector3.Dot(v, n);
        return into < 0f ? v - n * into : v;
    }

    /// <summary>Of two contact normals, the one more like ground (pointing up most).</summary>
    private static Vector3 Steeper(Vector3 best, Vector3 n) => n.Y > best.Y ? n : best;

    private static Bounds SegmentBox(Vector3 a, Vector3 b, Vector3 motion, float radius)
    {
        var box = Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + motion, b + motion)),
            Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + motion, b + motion)));
        box.Expand(2f * radius);
        return box;
    }

    /// <summary>First time a capsule (s0, s1, r) moving by <paramref name="motion"/> comes within the skin
    /// of <paramref name="other"/>, as a fraction of the motion. Conservative advancement: the shape steps
    /// forward by its distance to the surface, which a translation can never overshoot, so thin colliders
    /// are not jumped over. A surface already touched is ignored when the motion leaves or grazes it;
    /// <paramref name="skipOverlapping"/> also ignores one the shape starts inside.</summary>
    private bool Sweep(Collider other, Vector3 s0, Vector3 s1, float r, Vector3 motion, float length, bool skipOverlapping,
        float limit, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        if (other is not MeshCollider mesh)
        {
            return Advance(other, -1, s0, s1, r, motion, length, skipOverlapping, limit, out t, out normal, out point);
        }

        triangles.Clear();
        mesh.QueryTriangles(SegmentBox(s0, s1, motion, r + ContactMargin), triangles);
        var found = false;
        var best = limit;
        foreach (var tri in triangles)
        {
            if (Advance(mesh, tri, s0, s1, r, motion, length, skipOverlapping, best, out var tt, out var n, out var p) && tt <= best)
            {
                best = tt;
                t = tt;
                normal = n;
                point = p;
                found = true;
            }
        }

        return found;
    }

    private static bool Advance(Collider other, int tri, Vector3 s0, Vector3 s1, float r, Vector3 motion, float length, bool skipOverlapping,
        float limit, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = Vector3.UnitY;
        point = s0;

        // Moving along a face or away from it never stops there (see below): no distances needed.
        if (tri >= 0 && ((MeshCollider)other).MovesAlongOrAway(tri, (s0 + s1) * 0.5f, motion, length))
        {
            return false;
        }

        for (var i = 0; i < AdvanceIterations; i++)
        {
            var off = motion * t;

            // Far triangles step on by their bounding sphere, which is never nearer than they are; a few
            // such steps at most, since they slow down as the sphere comes close.
            if (tri >= 0 && i < BoundSteps)
            {
                var bound = ((MeshCollider)other).TriangleLowerBound(tri, s0 + off, s1 + off) - r;
                if (bound > Skin)
                {
                    t += (bound - Skin * 0.5f) / length;
                    if (t > limit)
                    {
                        return false;
                    }

                    continue;
                }
            }

            var d = ObstacleDistance(other, tri, s0 + off, s1 + off, r + length, out point, out normal) - r;
            if (d <= Skin)
            {
                // Moving along a surface (rounding included) is not moving into it. On a mesh that is judged
                // by the triangle's face, at any time: the edge of a flat neighbour, met while walking on a
                // tile or sliding along a wall, would otherwise tilt the normal and snag at every seam. Edges
                // met that way are left to the push-out, which lifts a body over low steps.
                if (tri >= 0)
                {
                    var face = ((MeshCollider)other).FaceNormal(tri, (s0 + s1) * 0.5f + off);
                    if (Vector3.Dot(face, motion) >= -1e-3f * length)
                    {
                        return false;
                    }

                    // Slide off the face itself, leaving no sliver of the push pointing in, where the shape stands
                    // off the face's plane as it would over a flat neighbour. Nearer the plane than its radius it
                    // is beside the triangle, past the edge it touches at a corner of the wall, where the plane
                    // runs on through open ground: it slides round that edge, and leaves it freely.
                    if (i == 0 && (d + r) * Vector3.Dot(normal, face) >= r - Skin)
                    {
                        normal = face;
                    }
                }

                return i > 0 || !((skipOverlapping && d < 0f) || Vector3.Dot(normal, motion) >= -1e-3f * length);
            }

            t += (d - Skin * 0.5f) / length;
            if (t > limit)
            {
                return false;
            }
        }

        // Out of steps on a grazing approach: stop here, short of the surface, facing it.
        ObstacleDistance(other, tri, s0 + motion * t, s1 + motion * t, r + length, out point, out normal);
        return true;
    }

    /// <summary>Dynamic bodies overlapping other bodies are pushed apart; two dynamic bodies share the
    /// push by mass and lose their approach speed, a kinematic one does not give way.</summary>
    private void PushBodiesApart()
    {
        foreach (var a in bodies)
        {
            if (a.IsKinematic || a.sleeping)
            {
                continue;
            }

            pushSolids.Clear();
            pushSolids.AddRange(SolidsOf(a));
            foreach (var own in pushSolids)
            {
                solverList.Clear();
                var box = own.worldBounds;
                box.Expand(2f * ContactMargin);
                grid.Gather(box, solverList);
                foreach (var other in solverList)
                {
                    var ob = other.attachedRigidbody;
                    if (other.IsTrigger || ob == null || ob == a || other.world != this || other.segRadius < 0f ||
                        !LayersCollide(own.GameObject.Layer, other.GameObject.Layer) ||
                        (!ob.IsKinematic && !ob.sleeping && ob.InstanceId < a.InstanceId))
                    {
                        continue;
                    }

                    var d = other.SegmentDistance(own.segA, own.segB, own.segRadius, out _, out _, out var n) - own.segRadius;
                    if (d >= 0f)
                    {
                        continue;
                    }

                    var depth = -d + Skin * 0.5f;
                    if (ob.IsKinematic)
                    {
                        a.Transform.Position += n * depth;
                        var rel = Vector3.Dot(a.Velocity - ob.Velocity, n);
                        if (rel < 0f)
                        {
                            a.Velocity -= n * rel;
                        }
                    }
                    else
                    {
                        var share = ob.Mass / (a.Mass + ob.Mass);
                        a.Transform.Position += n * (depth * share);
                        ob.Transform.Position -= n * (depth * (1f - share));
                        var va = Vector3.Dot(a.Velocity, n);
                        var vb = Vector3.Dot(ob.Velocity, n);
                        if (va - vb < 0f)
                        {
                            var common = (a.Mass * va + ob.Mass * vb) / (a.Mass + ob.Mass);
                            a.Velocity += n * (common - va);
                            ob.Velocity += n * (common - vb);
                        }
                    }

                    RefreshColliders(a);
                    RefreshColliders(ob);
                }
            }
        }
    }
}
