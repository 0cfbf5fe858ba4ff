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
    /// <param name="persistentFolder">The persistent folder relative to <see cref="TempDir"/>; TempDir itself
    /// when empty. A folder further down lets a test see files written beside or above it.</param>
    protected EngineTest(bool ownDataFolder, string persistentFolder = "")
    {
        TempDir = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        DataPath = ownDataFolder ? Path.Combine(TempDir, "data") : DataDir;
        Directory.CreateDirectory(DataPath);
        PersistentPath = persistentFolder.Length == 0 ? TempDir : Path.Combine(TempDir, persistentFolder);
        Directory.CreateDirectory(PersistentPath);
        Log.ToConsole = false;
        LogCapture = Log.Capture();
        Engine = new Engine(new EngineOptions { PersistentDataPath = PersistentPath, DataPath = DataPath });
        Host = new HeadlessHost(Engine);
    }

    /// <summary>The repository's data/ folder.</summary>
    protected static string DataDir { get; } = DataFolders.FindDataFolder();

    /// <summary>The data folder of this test's engine.</summary>
    protected string DataPath { get; }

    protected string TempDir { get; }

    /// <summary>The persistent folder of this test's engine.</summary>
    protected string PersistentPath { get; }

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
