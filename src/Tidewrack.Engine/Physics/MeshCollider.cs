using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A triangle mesh (ground tiles, shore walls). Triangles collide from both sides; a mesh
/// collider never moves as a body's shape and two mesh colliders never touch each other.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    [NotCopied]
    private TriangleTree? tree;

    private readonly List<int> scratch = new();

    private int treeMeshVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            tree = null;
            MarkShapeChanged();
        }
    }

    internal TriangleTree? Tree => tree;

    internal override void UpdateWorldShape()
    {
        segA = segB = Transform.Position;
        segRadius = -1f;
        if (mesh == null)
        {
            tree = null;
            worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }

        // Static ground never comes back here; a moved mesh pays one rebuild per move.
        tree = new TriangleTree(mesh, Transform.LocalToWorldMatrix);
        treeMeshVersion = mesh.Version;
        worldBounds = tree.TriangleCount > 0 ? tree.Bounds : new Bounds(Transform.Position, Vector3.Zero);
    }

    /// <summary>Rebuilds the tree when the mesh's arrays were replaced since the last build.</summary>
    internal void CheckMeshVersion()
    {
        if (mesh != null && mesh.Version != treeMeshVersion)
        {
            MarkShapeChanged();
        }
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        t = 0;
        if (tree == null || !tree.Raycast(origin, direction, maxDistance, out t, out var tri))
        {
            return false;
        }

        tree.GetTriangle(tri, out var a, out var b, out var c);
        normal = Vector3.Cross(b - a, c - a).Normalized();
        if (Vector3.Dot(normal, direction) > 0f)
        {
            normal = -normal;
        }

        return true;
    }

    /// <summary>Triangles whose boxes touch <paramref name="box"/>, into a list the caller owns.</summary>
    internal void QueryTriangles(Bounds box, List<int> into) => tree?.Query(box, into);

    /// <summary>Signed distance from a segment to one triangle, pushing out toward the segment's side.</summary>
    internal float TriangleDistance(int triangle, Vector3 s0, Vector3 s1, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal)
    {
        tree!.GetTriangle(triangle, out var a, out var b, out var c);
        var face = tree.Normal(triangle);
        var d = Geometry.SegmentTriangle(s0, s1, a, b, c, face, out onSegment, out onSurface);
        if (d > 1e-6f)
        {
            normal = (onSegment - onSurface) / d;
            return d;
        }

        var mid = (s0 + s1) * 0.5f;
        if (Vector3.Dot(mid - a, face) < 0f)
        {
            face = -face;
        }

        normal = face == Vector3.Zero ? Vector3.UnitY : face;
        var depth = MathF.Max(0f, -MathF.Min(Vector3.Dot(s0 - a, normal), Vector3.Dot(s1 - a, normal)));
        return -depth;
    }

    internal float TriangleLowerBound(int triangle, Vector3 s0, Vector3 s1) => tree!.LowerBound(triangle, s0, s1);

    /// <summary>A triangle's unit face normal on the side of <paramref name="toward"/>.</summary>
    internal Vector3 FaceNormal(int triangle, Vector3 toward)
    {
        tree!.GetTriangle(triangle, out var a, out _, out _);
        var n = tree.Normal(triangle);
        return Vector3.Dot(toward - a, n) < 0f ? -n : n;
    }

    /// <summary>Whether a shape whose middle goes from <paramref name="mid"/> by <paramref name="motion"/> keeps to one
    /// side of the triangle's plane without moving into its face: such a motion never stops at the triangle.</summary>
    internal bool MovesAlongOrAway(int triangle, Vector3 mid, Vector3 motion, float length)
    {
        var n = tree!.Normal(triangle);
        tree.GetTriangle(triangle, out var a, out _, out _);
        var h0 = Vector3.Dot(mid - a, n);
        var along = Vector3.Dot(motion, n);
        var h1 = h0 + along;
        if (n == Vector3.Zero || (h0 > 0f ? h1 <= 0f : h0 == 0f || h1 >= 0f))
        {
            return false;
        }

        return (h0 > 0f ? along : -along) >= -1e-3f * length;
    }

    /// <summary>Whether the triangle's box lies apart from the box [min, max].</summary>
    internal bool TriangleApart(int triangle, Vector3 min, Vector3 max) => tree!.BoxApart(triangle, min, max);

    internal override float SegmentDistance(Vector3 s0, Vector3 s1, float reach, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal)
    {
        onSegment = s0;
        onSurface = s0;
        normal = Vector3.UnitY;
        if (tree == null)
        {
            return float.MaxValue;
        }

        var box = Bounds.FromMinMax(Vector3.Min(s0, s1), Vector3.Max(s0, s1));
        box.Expand(2f * MathF.Max(0f, reach));
        scratch.Clear();
        tree.Query(box, scratch);
        var best = float.MaxValue;
        foreach (var tri in scratch)
        {
            var d = TriangleDistance(tri, s0, s1, out var p, out var q, out var n);
            if (d < best)
            {
                best = d;
                onSegment = p;
                onSurface = q;
                normal = n;
            }
        }

        return best;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        if (tree == null)
        {
            return point;
        }

        // Widen the search until a triangle turns up; the tree keeps each try cheap.
        for (var reach = 1f; reach < 1e6f; reach *= 4f)
        {
            var d = SegmentDistance(point, point, reach, out _, out var q, out _);
            if (d < float.MaxValue && d <= reach)
            {
                return q;
            }
        }

        return point;
    }
}
