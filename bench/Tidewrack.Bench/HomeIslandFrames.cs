using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Generation;

namespace Tidewrack.Bench;

/// <summary>Steady frames of the shipped home island scene running headless at 30 frames a second in an engine of
/// its own (island seed 2024, a temporary persistent folder); one operation is a frame, so the allocated column is
/// the bytes a frame. A benchmark starts the island in its setup and sets the scene up its own way.</summary>
[MemoryDiagnoser]
public abstract class HomeIslandFrames
{
    private const int Frames = 100;

    private string folder = null!;

    protected Tidewrack.Engine.Engine Engine { get; private set; } = null!;

    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>Loads the scene and steps until the island stands.</summary>
    protected void StartIsland()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "tidewrack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = DataFolders.FindDataFolder(), PersistentDataPath = folder });
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Rand.Seed(2024);
        if (!Engine.Scenes.LoadNow("HomeIsland"))
        {
            throw new InvalidOperationException("The home island scene did not load.");
        }

        UiSystem.Of(Engine).Projector = CameraProjector.Instance;
        Host = new HeadlessHost(Engine, 1f / 30f);
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        if (!Host.StepUntil(() => starter.done, 600))
        {
            throw new InvalidOperationException("The home island was not ready after 600 frames.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int SteadyFrame()
    {
        Host.Step(Frames);
        return Time.FrameCount;
    }
}
