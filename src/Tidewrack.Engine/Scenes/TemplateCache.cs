/*
 * Turns a template name into a key, its path under the templates folder with forward slashes and
 * no extension, and hands out the object tree built for that key. GetComplete and GetForReference
 * both resolve the name through KeyOf and end in Load, which answers from the finished and failed
 * dictionaries before it reads and builds a file. While a build runs, its root sits in a third
 * dictionary, so a template met again during its own build can be pointed at but not copied.
 */
namespace Tidewrack.Engine;

/// <summary>The engine's loaded templates, by their path under data/templates without extension. A template is
/// built once; one that fails is remembered with its error.</summary>
internal sealed class TemplateCache : IEngineSystem
{
    private readonly string dataPath;
    private readonly string folder;
    private readonly Dictionary<string, GameObject> complete = new(StringComparer.Ordinal);
    /// <summary>
    /// Roots of builds in progress: filled by the callback Load passes to SceneBuilder, emptied
    /// again in Load's finally block.
    /// </summary>
    private readonly Dictionary<string, GameObject> building = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> failed = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first lookup by bare name, then kept, so a file added later is found by path
    /// but not by bare name.
    /// </summary>
    private Dictionary<string, List<string>>? byName;

    public TemplateCache(string dataPath)
    {
        this.dataPath = dataPath;
        folder = Path.Combine(dataPath, SceneFiles.TemplatesFolder);
    }

    public static TemplateCache For(Engine engine) => engine.GetOrAddSystem(static e => new TemplateCache(e.DataPath));

    /// <summary>A fully built template, to copy; null with the reason otherwise.</summary>
    public GameObject? GetComplete(string? name, out string error)
    {
        var key = KeyOf(name, out error);
        if (key == null)
        {
            return null;
        }

        // A copy needs a finished tree. Going on to Load here would start the same build again
        // inside itself, since the key is in neither complete nor failed yet.
        if (building.ContainsKey(key))
        {
            error = $"template '{name}' contains a copy of itself";
            return null;
        }

        return Load(key, out error);
    }

    /// <summary>Whether a template file answers to the name, without building it.</summary>
    public bool Exists(string? name) => KeyOf(name, out _) != null;

    /// <summary>A template to point at: one still being built is fine (it may refer to itself).</summary>
    public GameObject? GetForReference(string? name, out string error)
    {
        var key = KeyOf(name, out error);
        if (key == null)
        {
            return null;
        }

        return building.TryGetValue(key, out var root) ? root : Load(key, out error);
    }

    private GameObject? Load(string key, out string error)
    {
        error = "";
        if (complete.TryGetValue(key, out var done))
        {
            return done;
        }

        // A failed template repeats its first message without the file being read again.
        if (failed.TryGetValue(key, out var reason))
        {
            error = reason;
            return null;
        }

        var full = Path.Combine(folder, key + ".json");
        var display = SceneFiles.Display(dataPath, full);
        try
        {
            var json = SceneFiles.Read(full, display);
            // The callback publishes the root under its key, so a reference back to this template
            // later in the build finds it instead of starting a second build.
            var root = SceneBuilder.BuildTemplate(json, display, Path.GetFileName(key), this, r => building[key] = r);
            complete[key] = root;
            return root;
        }
        catch (SceneDataException ex)
        {
            failed[key] = error = ex.Message;
            return null;
        }
        finally
        {
            // Runs after success and failure alike; when the file could not even be read there is
            // no entry, and Remove does nothing.
            building.Remove(key);
        }
    }

    /// <summary>"Creatures/Crab" names a file; "Crab" is looked up among all template files by file name.</summary>
    private string? KeyOf(string? name, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(name))
        {
            error = "a template needs a name";
            return null;
        }

        if (name.Contains('/') || name.Contains('\\'))
        {
            var full = TextResources.SafePath(folder, name, out var problem);
            if (full == null || !File.Exists(full + ".json"))
            {
                error = full == null ? "template " + problem : $"no template '{name}' (expected data/{SceneFiles.TemplatesFolder}/{name}.json)";
                return null;
            }

            // Gives the same form as IndexByName, so "Creatures/Crab" and "Crab" share one key and
            // one build.
            return Path.GetRelativePath(folder, full).Replace(Path.DirectorySeparatorChar, '/');
        }

        byName ??= IndexByName();
        if (!byName.TryGetValue(name, out var keys))
        {
            error = $"no template named '{name}' under data/{SceneFiles.TemplatesFolder}";
            return null;
        }

        // With Creatures/Crab.json and Items/Crab.json present, "Crab" is refused and both paths
        // are listed.
        if (keys.Count > 1)
        {
            error = $"ambiguous template name '{name}': {string.Join(", ", keys)}; use the path";
            return null;
        }

        return keys[0];
    }

    private Dictionary<string, List<string>> IndexByName()
    {
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return index;
        }

        // Sorting keeps the paths in an ambiguity message in the same order whatever the file
        // system returns.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var key = Path.GetRelativePath(folder, file)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            var name = Path.GetFileName(key);
            if (!index.TryGetValue(name, out var list))
            {
                index[name] = list = new List<string>();
            }

            list.Add(key);
        }

        return index;
    }
}
