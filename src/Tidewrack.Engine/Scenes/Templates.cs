namespace Tidewrack.Engine;

/// <summary>Object templates: data/templates/**/NAME.json, each one object tree, found by file name ("Crab")
/// or by path under data/templates without extension ("Creatures/Crab"). They are built once per engine and
/// never join the scene; <see cref="GameObject.Instantiate(GameObject)"/> copies them.</summary>
public static class Templates
{
    /// <summary>The template's root, or null with a logged error when it is missing, ambiguous or refused.</summary>
    public static GameObject? Get(string? nameOrPath)
    {
        var root = TemplateCache.For(Engine.Current).GetComplete(nameOrPath, out var error);
        if (root == null)
        {
            Log.Error($"Template '{nameOrPath}' is not available: {error}");
        }

        return root;
    }

    /// <summary>Whether a template file answers to the name (by file name or path), without building it or logging.</summary>
    public static bool Exists(string? nameOrPath) => TemplateCache.For(Engine.Current).Exists(nameOrPath);
}
