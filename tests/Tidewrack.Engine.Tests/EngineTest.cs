using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests;

/// <summary>A fresh engine per test with a temporary persistent folder and a log capture.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
        : this(ownDataFolder: false)
    {
    }

    /// <param name="ownDataFolder">Read data from an empty "data" folder inside <see cref="TempDir"/>
    /// instead of the repository's data/.</param>
    protected EngineTest(bool ownDataFolder)
    {
        TempDir = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        DataPath = ownDataFolder ? Path.Combine(TempDir, "data") : DataDir;
        Directory.CreateDirectory(DataPath);
        Log.ToConsole = false;
        LogCapture = Log.Capture();
        Engine = new Engine(new EngineOptions { PersistentDataPath = TempDir, DataPath = DataPath });
        Host = new HeadlessHost(Engine);
    }

    /// <summary>The repository's data/ folder.</summary>
    protected static string DataDir { get; } = DataFolders.FindDataFolder();

    /// <summary>The data folder of this test's engine.</summary>
    protected string DataPath { get; }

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
