/*
 * Keeps a build function under each scene name and runs it at every BuildScene call, where an
 * unknown name gives null.
 */
namespace Tidewrack.Engine.Tests.Core;

/// <summary>A scene source that builds scenes from code, as the data loader would from files.</summary>
public sealed class FixtureScene : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<GameObject>>> scenes = new();

    public FixtureScene Add(string name, Func<IReadOnlyList<GameObject>> build)
    {
        scenes[name] = build;
        return this;
    }

    public IReadOnlyList<GameObject>? BuildScene(string sceneName) =>
        scenes.TryGetValue(sceneName, out var build) ? build() : null;

    /// <summary>
    /// The object is made as a template, so the label is in place before a callback can write it to
    /// the journal.
    /// </summary>
    public static GameObject Object<T>(string name, string label, bool active = true)
        where T : Recorder, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<T>().label = label;
        go.SetActive(active);
        return go;
    }
}
