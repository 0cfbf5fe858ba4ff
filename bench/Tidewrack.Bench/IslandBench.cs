using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Bench;

/// <summary>The shipped home island (250 × 250 cells) and one twice as wide: a whole new island from its data
/// (colour map, monuments, population, shore and ground meshes), and one rebuild of the local navigation mesh
/// around the player on it. The island's random seed is fixed so runs compare.</summary>
[MemoryDiagnoser]
public class IslandBench
{
    private Tidewrack.Engine.Engine engine = null!;
    private CWorld world = null!;
    private LocalNavMeshBuilder builder = null!;

    [Params(250, 500)]
    public int IslandSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = DataFolders.FindDataFolder(), PersistentDataPath = Path.GetTempPath() });
        SceneLoader.Install(engine, GameAssembly.Assembly);
        world = GameObject.Instantiate(Templates.Get("HomeIslandWorld")!).GetComponent<CWorld>()!;
        builder = world.navMeshBuilder!;
        world.worldSize = IslandSize;
        Rand.Seed(14);
        Generate();
        var player = new GameObject("Player");
        player.Transform.Position = world.monumentsObjects[0].position + new System.Numerics.Vector3(10, 1, 10);
        builder.m_Tracked = player.Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Takes the last island's tiles and monuments away so every run starts from an empty world.</summary>
    [IterationSetup(Target = nameof(NewIsland))]
    public void Clear()
    {
        foreach (var parent in new[] { world.groundNavTransform!, world.monumentsTransform! })
        {
            while (parent.ChildCount > 0)
            {
                GameObject.DestroyImmediate(parent.GetChild(parent.ChildCount - 1).GameObject);
            }
        }

        world.monumentsObjects.Clear();
        world.CreateCells(world.worldSize);
    }

    [Benchmark]
    public int NewIsland() => Generate();

    [Benchmark]
    public int NavRebuildAroundPlayer()
    {
        builder.UpdateNavMesh(false);
        return builder.m_NavMesh!.CellCount;
    }

    private int Generate()
    {
        var steps = world.CreateNewLevel();
        var n = 0;
        while (steps.MoveNext())
        {
            n++;
        }

        return n;
    }
}
