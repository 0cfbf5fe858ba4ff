using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;

namespace Tidewrack.Bench;

/// <summary>Steady headless frames of the shipped home island scene at 22:00 (island seed 2024, 30 frames a
/// second) with a hundred shipped zombies around the standing player on the local navigation mesh: fifty sent at
/// him (chasing, then swinging at him) and fifty roaming, against the same frames without them. One operation is
/// a frame; the difference of the two is what the creatures cost a frame: their steps, paths, steering,
/// animators and moving colliders.</summary>
[MemoryDiagnoser]
public class CreatureBench
{
    private const int Frames = 100;

    private Tidewrack.Engine.Engine engine = null!;
    private HeadlessHost host = null!;
    private string folder = null!;

    [Params(0, 100)]
    public int Zombies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "tidewrack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = DataFolders.FindDataFolder(), PersistentDataPath = folder });
        SceneLoader.Install(engine, GameAssembly.Assembly);
        Rand.Seed(2024);
        if (!engine.Scenes.LoadNow("HomeIsland"))
        {
            throw new InvalidOperationException("The home island scene did not load.");
        }

        UiSystem.Of(engine).Projector = CameraProjector.Instance;
        host = new HeadlessHost(engine, 1f / 30f);
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        if (!host.StepUntil(() => starter.done, 600))
        {
            throw new InvalidOperationException("The home island was not ready after 600 frames.");
        }

        // The player stands, beyond harm, and the night's own spawns stay out, so the hundred are all there is.
        Input.RegisterVirtualAxis("Horizontal");
        Input.RegisterVirtualAxis("Vertical");
        var hub = Tidewrack.Game.Core.CGameManager.manager!;
        hub.dayNightCycle!.currentDayTime = 22f;
        GameObject.Find("NightSpawner")!.SetActive(false);
        var stats = hub.playerStats!;
        stats.parameters.health = stats.parameters.healthCurrent = 1e9f;
        var player = hub.playerObject!;
        var template = Templates.Get("Zombie")!;
        for (var i = 0; i < Zombies; i++)
        {
            var chasing = i % 2 == 0;
            var angle = i * 2.399963f;
            var distance = chasing ? 8f + i % 12 : 18f + i % 15;
            var at = player.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
            var zombie = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<CAIZombie>()!;
            if (chasing)
            {
                zombie.ForceTarget(player);
            }
        }

        host.Step(600);
        var hunters = engine.FindObjectsOfType<CAIZombie>();
        if (hunters.Length < Zombies || hunters.Count(z => z.agent!.IsOnNavMesh) < Zombies * 9 / 10)
        {
            throw new InvalidOperationException($"{hunters.Count(z => z.agent!.IsOnNavMesh)} of {hunters.Length} zombies stand on the mesh.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int SteadyFrame()
    {
        host.Step(Frames);
        return Time.FrameCount;
    }
}
