using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests;

/// <summary>A fresh engine per test with a temporary persistent folder and a log capture.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        TempDir = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        Log.ToConsole = false;
        LogCapture = Log.Capture();
        Engine = new Engine(new EngineOptions { PersistentDataPath = TempDir, DataPath = DataDir });
        Host = new HeadlessHost(Engine);
    }

    /// <summary>The repository's data/ folder.</summary>
    protected static string DataDir { get; } = DataFolders.FindDataFolder();

    protected string TempDir { get; }

    protected Engine Engine { get; }

    protected HeadlessHost Host { get; }

    protected LogCapture LogCapture { get; }

    public virtual void Dispose()
    {
        Engine.Dispose();
        LogCapture.Dispose();
        try
        {
            Directory.Delete(TempDir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
