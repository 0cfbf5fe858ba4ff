using System.Reflection;

namespace Tidewrack.Engine;

/// <summary>Builds scenes from data/scenes/NAME.json. A file that is refused (unknown type, field, key or
/// layer, a value of the wrong shape, an unresolved reference) is logged with its file and JSON path and not
/// loaded.</summary>
public sealed class SceneLoader : ISceneSource
{
    private readonly Engine engine;

    public SceneLoader(Engine engine) => this.engine = engine;

    /// <summary>Makes this loader the engine's scene source. <paramref name="componentAssemblies"/> are searched
    /// for component types even before anything else has loaded them (the game's assembly).</summary>
    public static SceneLoader Install(Engine engine, params Assembly[] componentAssemblies)
    {
        foreach (var assembly in componentAssemblies)
        {
            ComponentTypes.Register(assembly);
        }

        var loader = new SceneLoader(engine);
        engine.Scenes.Source = loader;
        return loader;
    }

    public IReadOnlyList<GameObject>? BuildScene(string sceneName)
    {
        try
        {
            return Build(sceneName);
        }
        catch (SceneDataException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The scene's template-owned roots; a refused file raises <see cref="SceneDataException"/>.</summary>
    public List<GameObject> Build(string sceneName)
    {
        var folder = Path.Combine(engine.DataPath, SceneFiles.ScenesFolder);
        var full = TextResources.SafePath(folder, sceneName, out var problem);
        var display = $"data/{SceneFiles.ScenesFolder}/{sceneName}.json";
        if (full == null)
        {
            throw new SceneDataException(display, "", "scene " + problem);
        }

        if (!File.Exists(full + ".json"))
        {
            throw new SceneDataException(display, "", "no such scene file");
        }

        return SceneBuilder.BuildScene(SceneFiles.Read(full + ".json", display), display, TemplateCache.For(engine));
    }
}
