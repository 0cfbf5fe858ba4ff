using Tidewrack.Engine.Tests;

namespace Tidewrack.Game.Tests.Core;

/// <summary>An engine reading a data folder of the test's own, filled with small fixtures.</summary>
public abstract class GameDataTest : EngineTest
{
    protected GameDataTest()
        : base(ownDataFolder: true)
    {
    }

    protected void Write(string relative, string text)
    {
        var path = Path.Combine(DataPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
