using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tidewrack.Engine;

/// <summary>A mesh's triangles cut into runs of <see cref="Length"/> in index order, each with the local bounds of
/// the vertices it uses. A build tests the runs against its box and reads only those that reach it, in the same
/// order as a full read. Kept per mesh until its arrays are replaced or marked changed.</summary>
internal sealed class NavMeshRuns
{
    public const int Length = 32;

    private static readonly ConditionalWeakTable<Mesh, NavMeshRuns> Cache = new();

    private readonly int version;

    private NavMeshRuns(Mesh mesh)
    {
        version = mesh.Version;
        Vertices = mesh.Vertices;
        Triangles = mesh.Triangles;
        var verts = Vertices;
        var tris = Triangles;
        BadIndexAt = -1;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] >= (uint)verts.Length || (uint)tris[t + 1] >= (uint)verts.Length || (uint)tris[t + 2] >= (uint)verts.Length)
            {
                BadIndexAt = t;
                break;
            }
        }

        TriangleCount = BadIndexAt >= 0 ? BadIndexAt / 3 : tris.Length / 3;
        var runs = (TriangleCount + Length - 1) / Length;
        Min = new Vector3[runs];
        Max = new Vector3[runs];
        for (var r = 0; r < runs; r++)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            var end = Math.Min(TriangleCount, (r + 1) * Length) * 3;
            for (var i = r * Length * 3; i < end; i++)
            {
                var v = verts[tris[i]];
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }

            Min[r] = lo;
            Max[r] = hi;
            AllMin = r == 0 ? lo : Vector3.Min(AllMin, lo);
            AllMax = r == 0 ? hi : Vector3.Max(AllMax, hi);
        }
    }

    public Vector3[] Vertices { get; }

    public int[] Triangles { get; }

    /// <summary>Triangles before the first one with an index outside the vertices.</summary>
    public int TriangleCount { get; }

    /// <summary>Offset in <see cref="Triangles"/> of the first triangle with an index out of range; −1 when none.</summary>
    public int BadIndexAt { get; }

    public int RunCount => Min.Length;

    public Vector3[] Min { get; }

    public Vector3[] Max { get; }

    public Vector3 AllMin { get; }

    public Vector3 AllMax { get; }

    public static NavMeshRuns Of(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var runs) && runs.version == mesh.Version)
        {
            return runs;
        }

        runs = new NavMeshRuns(mesh);
        Cache.AddOrUpdate(mesh, runs);
        return runs;
    }
}
