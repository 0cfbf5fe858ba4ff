using Tidewrack.Engine;

namespace Tidewrack.Game.Tests.World;

/// <summary>Records the scene loads asked for instead of making them, so the test's objects stay.</summary>
internal sealed class SceneRecorder : ISceneSource
{
    public readonly List<string> Loaded = new();

    public IReadOnlyList<GameObject>? BuildScene(string sceneName)
    {
        Loaded.Add(sceneName);
        return null;
    }
}
