using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;

namespace Tidewrack.Bench;

/// <summary>Queries on a full island: 10,000 static boxes and spheres scattered over 250 × 250 units,
/// with ground tiles of 2-unit quads under them, as the game's tap ray and melee overlap see it.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private const float Island = 250f;
    private Tidewrack.Engine.Engine engine = null!;
    private Vector3[] origins = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        engine = BuildIsland();
        var rand = new Random(11);
        origins = new Vector3[256];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(20f + rand.NextSingle() * 210f, 1f, 20f + rand.NextSingle() * 210f);
        }
    }

    /// <summary>A fresh engine holding the island described above. Colliders beyond the first 10,000 go round it at
    /// the same density, in a square as much wider as it takes; the island itself and its ground stay the same.</summary>
    internal static Tidewrack.Engine.Engine BuildIsland(int colliders = 10_000)
    {
        Log.ToConsole = false;
        var engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = Path.GetTempPath(), PersistentDataPath = Path.GetTempPath() });
        var rand = new Random(7);
        var side = Island * MathF.Sqrt(MathF.Max(1f, colliders / 10_000f));
        var outside = new Random(13);
        for (var i = 0; i < colliders; i++)
        {
            var go = new GameObject("thing" + i) { Layer = i % 4 == 0 ? 12 : 11 };
            var spot = new Vector3(rand.NextSingle() * Island, rand.NextSingle() * 2f, rand.NextSingle() * Island);
            while (i >= 10_000 && spot.X < Island && spot.Z < Island)
            {
                spot = new Vector3(outside.NextSingle() * side, spot.Y, outside.NextSingle() * side);
            }

            go.Transform.Position = spot;
            go.Transform.Rotation = Quat.Euler(0, rand.NextSingle() * 360f, 0);
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rand.NextSingle() * 2f, 1f + rand.NextSingle() * 3f, 0.5f + rand.NextSingle() * 2f);
            }
            else
            {
                go.AddComponent<SphereCollider>().Radius = 0.3f + rand.NextSingle();
            }
        }

        // Four ground tiles of 63 × 63 quads of 2 units each cover the island.
        for (var tx = 0; tx < 2; tx++)
        {
            for (var tz = 0; tz < 2; tz++)
            {
                var tile = new GameObject("tile") { Layer = 0 };
                tile.AddComponent<MeshCollider>().Mesh = Tile(tx * 125f, tz * 125f, 63);
            }
        }

        PhysicsWorld.Of(engine).SyncTransforms();
        return engine;
    }

    private static Mesh Tile(float x0, float z0, int cells)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (var x = 0; x < cells; x++)
        {
            for (var z = 0; z < cells; z++)
            {
                var v = verts.Count;
                verts.Add(new Vector3(x0 + x * 2, 0, z0 + z * 2));
                verts.Add(new Vector3(x0 + x * 2 + 2, 0, z0 + z * 2));
                verts.Add(new Vector3(x0 + x * 2 + 2, 0, z0 + z * 2 + 2));
                verts.Add(new Vector3(x0 + x * 2, 0, z0 + z * 2 + 2));
                tris.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
            }
        }

        return new Mesh("tile") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private Vector3 NextOrigin() => origins[next++ & (origins.Length - 1)];

    /// <summary>A tap ray from a camera 30 units up, slanting down onto the island, at most 250 units.</summary>
    [Benchmark]
    public bool RaycastFromCamera()
    {
        var target = NextOrigin();
        var eye = target + new Vector3(-20f, 30f, -20f);
        return Physics.Raycast(eye, target - eye, out _, 250f, 1 << 11 | 1 << 12);
    }

    /// <summary>A level ray across the island: the longest walk through the grid.</summary>
    [Benchmark]
    public int RaycastAllAcross()
    {
        var o = NextOrigin();
        return Physics.RaycastAll(new Vector3(0f, 1f, o.Z), Vector3.UnitX, 250f).Length;
    }

    /// <summary>The melee swing's sphere: radius 1.5 on the attackable layer.</summary>
    [Benchmark]
    public int OverlapSphereSwing() => Physics.OverlapSphere(NextOrigin(), 1.5f, 1 << 12).Length;

    /// <summary>A gun alarm's sphere: radius 25, every layer.</summary>
    [Benchmark]
    public int OverlapSphereAlarm() => Physics.OverlapSphere(NextOrigin(), 25f).Length;
}
