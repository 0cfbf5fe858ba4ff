using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Bench;

/// <summary>Loading a saved game: the shipped game scene with slot 1 holding its home island (250 × 250 cells) grown to
/// 20,000 records, from the moment the scene is loaded to the moment the controls are shown, frames run back to back.</summary>
[MemoryDiagnoser]
public class GameLoadBench
{
    private const int Records = 20_000;

    private Tidewrack.Engine.Engine engine = null!;
    private HeadlessHost host = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "tidewrack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = DataFolders.FindDataFolder(), PersistentDataPath = folder });
        host = new HeadlessHost(engine);
        SceneLoader.Install(engine, GameAssembly.Assembly);
        Rand.Seed(7);
        var controls = LoadGame();
        host.StepUntil(() => controls.ActiveSelf, 3000);

        // Grow the new island to the benchmark's size with records of its own catalogs, then save it.
        var world = CGameManager.manager!.world!;
        var catalogs = world.gatheringItems!.Concat(world.otherSpawnableItems!).Concat(world.aiobjects!).ToArray();
        var count = world.cells.SelectMany(c => c).Sum(c => c.objects.Count);
        var rand = new Random(7);
        for (; count < Records; count++)
        {
            var template = catalogs[rand.Next(catalogs.Length)];
            var (x, y) = (rand.Next(world.worldSize), rand.Next(world.worldSize));
            world.cells[x][y].AddObject(new CWorldGameObject(template)
            {
                prefabName = template.prefab!.Name,
                poolLocation = template,
                position = new Vector3(x * world.cellSize, 0f, y * world.cellSize),
                parameters = new CWorldObjectBaseParameters { health = 10 + rand.Next(90) },
            });
        }

        world.QuickSave(null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>Loads the game scene; the returned object stands for its controls, shown once play begins.</summary>
    private GameObject LoadGame()
    {
        engine.Scenes.LoadNow("MainIslandScene");
        var controls = new GameObject("Controls");
        controls.SetActive(false);
        CGameManager.manager!.playerControlUI = controls;
        return controls;
    }

    [Benchmark]
    public int LoadToFirstFrame()
    {
        var controls = LoadGame();
        var frames = 0;
        while (!controls.ActiveSelf && frames < 3000)
        {
            host.Step();
            frames++;
        }

        return frames;
    }
}
