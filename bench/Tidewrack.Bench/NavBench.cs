/*
 * Times a full navigation mesh refresh and one corner-to-corner path query over the same synthetic
 * terrain. Setup gathers ground tiles, walls and boxes into one source list, builds the mesh data
 * from it and registers that data with NavMesh. The rebuild benchmark then feeds the same list and
 * settings back into the same data object, while the path benchmark queries the registered mesh
 * into a reused path.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;

namespace Tidewrack.Bench;

/// <summary>The local navigation mesh around the player: an 80 × 20 × 80 box over island ground
/// (16 tiles of 20 × 20 one-unit quads, gently rolling), shore walls and scattered box obstacles.</summary>
[MemoryDiagnoser]
public class NavBench
{
    /// <summary>
    /// Centred on the origin, so it reaches from -40 to 40 in x and z, which the four by four tiles
    /// of 20 units fill exactly.
    /// </summary>
    private static readonly Bounds BuildBox = new(Vector3.Zero, new Vector3(80f, 20f, 80f));

    private readonly List<NavMeshBuildSource> sources = new();
    private readonly NavMeshPath path = new();
    private NavMeshBuildSettings settings = null!;
    private NavMeshData data = null!;
    private Tidewrack.Engine.Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = Path.GetTempPath(), PersistentDataPath = Path.GetTempPath() });
        settings = NavMesh.GetSettingsById(0);
        for (var tx = 0; tx < 4; tx++)
        {
            for (var tz = 0; tz < 4; tz++)
            {
                sources.Add(GroundTile(-40f + tx * 20f, -40f + tz * 20f));
            }
        }

        // Shore walls along two edges, as upright quads with no top.
        sources.Add(Wall(new Vector3(-38f, -1f, -38f), new Vector3(38f, -1f, -38f)));
        sources.Add(Wall(new Vector3(-38f, -1f, -38f), new Vector3(-38f, -1f, 38f)));

        // The fixed seed gives the same obstacles in each run, so timings compare.
        var random = new Random(7);
        for (var i = 0; i < 30; i++)
        {
            var size = new Vector3(random.Next(1, 5), 2.5f, random.Next(1, 5));
            // Rotation comes before translation, so a box turns about its own centre; at 1.25,
            // half its height, its base rests at y = 0.
            var at = Matrix4x4.CreateRotationY(random.NextSingle() * MathF.PI) *
                     Matrix4x4.CreateTranslation(random.Next(-34, 34), 1.25f, random.Next(-34, 34));
            sources.Add(NavMeshBuildSource.FromBox(size, at));
        }

        data = NavMeshBuilder.BuildNavMeshData(settings, sources, BuildBox, Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(data);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int RebuildIsland()
    {
        NavMeshBuilder.UpdateNavMeshData(data, settings, sources, BuildBox);
        return data.CellCount;
    }

    [Benchmark]
    public int PathAcrossIsland()
    {
        NavMesh.CalculatePath(new Vector3(-35f, 0f, -35f), new Vector3(35f, 0f, 35f), NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    private static NavMeshBuildSource GroundTile(float x0, float z0)
    {
        const int n = 20;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                var wx = x0 + x;
                var wz = z0 + z;
                // Vertices are local to the tile but the height uses world coordinates, so
                // neighbouring tiles meet without a step: x = 20 of the tile at -40 and x = 0 of
                // the next both sample -20.
                verts[x + z * (n + 1)] = new Vector3(x, 0.6f * MathF.Sin(wx * 0.19f) * MathF.Cos(wz * 0.23f), z);
            }
        }

        var tris = new int[n * n * 6];
        var k = 0;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Rows hold n + 1 = 21 vertices, so v + 21 is the next row and v + 22 the opposite
                // corner. Both triangles are wound to face up.
                var v = x + z * (n + 1);
                tris[k++] = v;
                tris[k++] = v + n + 2;
                tris[k++] = v + 1;
                tris[k++] = v;
                tris[k++] = v + n + 1;
                tris[k++] = v + n + 2;
            }
        }

        return NavMeshBuildSource.FromMesh(verts, tris, Matrix4x4.CreateTranslation(x0, 0f, z0));
    }

    private static NavMeshBuildSource Wall(Vector3 a, Vector3 b)
    {
        // From a base at -1, below the ground's lowest possible -0.6, the wall rises to 4 and
        // leaves no gap beneath.
        var up = new Vector3(0f, 5f, 0f);
        return NavMeshBuildSource.FromMesh(new[] { a, b, b + up, a + up }, new[] { 0, 1, 2, 0, 2, 3 }, Matrix4x4.Identity);
    }
}
