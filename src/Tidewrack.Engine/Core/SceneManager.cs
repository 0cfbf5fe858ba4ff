namespace Tidewrack.Engine;

/// <summary>Builds the objects of a scene by name. Returned roots are template-owned and inactive in the
/// engine's eyes; the scene manager adopts and activates them.</summary>
public interface ISceneSource
{
    /// <summary>The scene's root objects, or null (with a logged error) when it cannot be built.</summary>
    IReadOnlyList<GameObject>? BuildScene(string sceneName);
}

/// <summary>Loads scenes by name: every object except those that survive scene loads is destroyed,
/// then the new scene's objects are created and activated in execution order.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private string? pendingName;
    private double pendingAt;

    internal SceneManager(Engine engine) => this.engine = engine;

    public ISceneSource? Source { get; set; }

    public string ActiveSceneName { get; private set; } = "";

    public event Action<string>? SceneLoaded;

    /// <summary>Loads at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(name, 0f);

    /// <summary>Loads at the end of the first frame at least <paramref name="delay"/> seconds of game time from now.</summary>
    public void LoadScene(string name, float delay)
    {
        pendingName = name;
        pendingAt = engine.Clock.time + Math.Max(0f, delay);
    }

    public bool IsLoadPending => pendingName != null;

    internal void ProcessPending()
    {
        if (pendingName != null && engine.Clock.time >= pendingAt)
        {
            var name = pendingName;
            pendingName = null;
            LoadNow(name);
        }
    }

    /// <summary>Unloads the running scene and loads <paramref name="name"/> at once; false when it cannot be built
    /// (the old scene is then already gone, as it would be after a failed load).</summary>
    public bool LoadNow(string name)
    {
        if (Source == null)
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene source is set.");
            return false;
        }

        IReadOnlyList<GameObject>? roots;
        try
        {
            roots = Source.BuildScene(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Scene '{name}' failed to build");
            roots = null;
        }

        if (roots == null)
        {
            Log.Error($"Scene '{name}' could not be loaded.");
            return false;
        }

        engine.UnloadScene();
        ActiveSceneName = name;
        foreach (var root in roots)
        {
            engine.AdoptIntoScene(root);
        }

        engine.MarkLevelLoaded();
        engine.Lifecycle.ActivateLoaded(roots);
        SceneLoaded?.Invoke(name);
        return true;
    }

    /// <summary>Adds already-built template-owned roots to the running scene as if they had been loaded with it.</summary>
    public void AddLoadedObjects(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            engine.AdoptIntoScene(root);
        }

        engine.Lifecycle.ActivateLoaded(roots);
    }
}
