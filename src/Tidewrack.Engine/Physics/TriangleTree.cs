using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A bounding-volume tree over a mesh's triangles in world space, so that rays and shapes only
/// look at the few triangles near them. Rebuilt when the mesh or its transform changes.</summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    private readonly Vector3[] corners; // three per triangle
    private readonly int[] order; // triangle indices, grouped by leaf
    private readonly Vector4[] spheres; // per triangle: centre and radius of a sphere around it
    private readonly Vector3[] normals; // per triangle: unit face normal as wound, zero when degenerate
    private readonly Vector3[] boxes; // per triangle: min and max corner of its box
    private Node[] nodes;
    private int nodeCount;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Start; // leaf: first entry in order; inner node: left child
        public int Count; // > 0 for a leaf
        public int Right; // inner node: right child
    }

    public TriangleTree(Mesh mesh, Matrix4x4 toWorld)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var list = new List<Vector3>(tris.Length);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
            {
                continue; // bad index: the triangle is left out rather than failing the whole mesh
            }

            list.Add(Vector3.Transform(verts[a], toWorld));
            list.Add(Vector3.Transform(verts[b], toWorld));
            list.Add(Vector3.Transform(verts[c], toWorld));
        }

        corners = list.ToArray();
        var count = corners.Length / 3;
        spheres = new Vector4[count];
        normals = new Vector3[count];
        boxes = new Vector3[count * 2];
        for (var i = 0; i < count; i++)
        {
            Vector3 a = corners[i * 3], b = corners[i * 3 + 1], c = corners[i * 3 + 2];
            var mid = (a + b + c) / 3f;
            var r = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(mid, a), MathF.Max(Vector3.DistanceSquared(mid, b), Vector3.DistanceSquared(mid, c))));
            spheres[i] = new Vector4(mid, r);
            normals[i] = Vector3.Cross(b - a, c - a).Normalized();
            boxes[i * 2] = Vector3.Min(a, Vector3.Min(b, c));
            boxes[i * 2 + 1] = Vector3.Max(a, Vector3.Max(b, c));
        }

        order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        nodes = new Node[Math.Max(1, count * 2)];
        if (count == 0)
        {
            Bounds = default;
            return;
        }

        var centroids = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            centroids[i] = (corners[i * 3] + corners[i * 3 + 1] + corners[i * 3 + 2]) / 3f;
        }

        Build(0, count, centroids);
        Bounds = Bounds.FromMinMax(nodes[0].Min, nodes[0].Max);
    }

    public Bounds Bounds { get; }

    public int TriangleCount => order.Length;

    /// <summary>A cheap distance from a segment that the triangle is surely no nearer than.</summary>
    public float LowerBound(int index, Vector3 s0, Vector3 s1)
    {
        var sphere = spheres[index];
        var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
        return Vector3.Distance(Geometry.ClosestOnSegment(c, s0, s1), c) - sphere.W;
    }

    /// <summary>The unit face normal as wound (b − a) × (c − a); zero for a triangle without area.</summary>
    public Vector3 Normal(int index) => normals[index];

    /// <summary>Whether the triangle's box lies apart from the box [min, max].</summary>
    public bool BoxApart(int index, Vector3 min, Vector3 max)
    {
        var lo = boxes[index * 2];
        var hi = boxes[index * 2 + 1];
        return lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z;
    }

    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = corners[index * 3];
        b = corners[index * 3 + 1];
        c = corners[index * 3 + 2];
    }

    private int Build(int start, int count, Vector3[] centroids)
    {
        var index = nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < start + count; i++)
        {
            var t = order[i];
            for (var k = 0; k < 3; k++)
            {
                min = Vector3.Min(min, corners[t * 3 + k]);
                max = Vector3.Max(max, corners[t * 3 + k]);
            }

            cmin = Vector3.Min(cmin, centroids[t]);
            cmax = Vector3.Max(cmax, centroids[t]);
        }

        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }

        var ext = cmax - cmin;
        var axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var half = count / 2;
        var span = order.AsSpan(start, count);
        var keys = new float[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = centroids[span[i]][axis];
        }

        keys.AsSpan().Sort(span);
        nodes[index].Count = 0;
        nodes[index].Start = Build(start, half, centroids);
        nodes[index].Right = Build(start + half, count - half, centroids);
        return index;
    }

    /// <summary>Adds the triangles whose own boxes touch <paramref name="box"/>.</summary>
    public void Query(Bounds box, List<int> into)
    {
        if (order.Length == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        var qMin = box.Min;
        var qMax = box.Max;
        while (sp > 0)
        {
            ref var n = ref nodes[stack[--sp]];
            if (n.Min.X > qMax.X || n.Max.X < qMin.X || n.Min.Y > qMax.Y || n.Max.Y < qMin.Y || n.Min.Z > qMax.Z || n.Max.Z < qMin.Z)
            {
                continue;
            }

            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                {
                    var t = order[i];
                    if (!BoxApart(t, qMin, qMax))
                    {
                        into.Add(t);
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = n.Start;
                stack[sp++] = n.Right;
            }
        }
    }

    /// <summary>Nearest triangle hit by a ray (unit direction) within <paramref name="maxDistance"/>.
    /// Children are visited nearer first, so a hit found early prunes the rest.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int triangle)
    {
        distance = maxDistance;
        triangle = -1;
        if (order.Length == 0)
        {
            return false;
        }

        var inv = Geometry.SafeInverse(direction);
        Span<int> stack = stackalloc int[64];
        Span<float> enters = stackalloc float[64];
        var sp = 0;
        if (!Geometry.RaySlab(origin, inv, nodes[0].Min, nodes[0].Max, distance, out var rootEnter))
        {
            return false;
        }

        enters[sp] = rootEnter;
        stack[sp++] = 0;
        while (sp > 0)
        {
            sp--;
            if (enters[sp] > distance)
            {
                continue;
            }

            ref var n = ref nodes[stack[sp]];
            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                {
                    var t = order[i];
                    if (Geometry.RayTriangle(origin, direction, corners[t * 3], corners[t * 3 + 1], corners[t * 3 + 2], out var d) && d <= distance)
                    {
                        distance = d;
                        triangle = t;
                    }
                }

                continue;
            }

            ref var l = ref nodes[n.Start];
            ref var r = ref nodes[n.Right];
            var hitL = Geometry.RaySlab(origin, inv, l.Min, l.Max, distance, out var el);
            var hitR = Geometry.RaySlab(origin, inv, r.Min, r.Max, distance, out var er);
            if (sp + 2 > stack.Length)
            {
                continue;
            }

            // Push the farther child first so the nearer one is popped next.
            if (hitL && hitR)
            {
                var nearLeft = el <= er;
                enters[sp] = nearLeft ? er : el;
                stack[sp++] = nearLeft ? n.Right : n.Start;
                enters[sp] = nearLeft ? el : er;
                stack[sp++] = nearLeft ? n.Start : n.Right;
            }
            else if (hitL)
            {
                enters[sp] = el;
                stack[sp++] = n.Start;
            }
            else if (hitR)
            {
                enters[sp] = er;
                stack[sp++] = n.Right;
            }
        }

        return triangle >= 0;
    }
}
