using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Generation;

namespace Tidewrack.Bench;

/// <summary>Steady headless frames of the shipped home island scene (island seed 2024, 30 frames a second, the player
/// walking as the scene has him), after the island stands and a few hundred frames of warm-up; one operation is a
/// frame, so the allocated column is the bytes a frame.</summary>
[MemoryDiagnoser]
public class HomeIslandFrameBench
{
    private const int Frames = 100;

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

        host.Step(300);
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
