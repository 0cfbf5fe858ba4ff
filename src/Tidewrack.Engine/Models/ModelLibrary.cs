namespace Tidewrack.Engine.Models;

/// <summary>Models by name, each read and built once from data/models/NAME.json (a name may hold folders:
/// "trees/Broadleaf"). A missing or broken model, or a name that leaves the folder, is logged once and stays
/// <see cref="Model.Empty"/>. Scene data names models by the same names.</summary>
public static class ModelLibrary
{
    public const string Folder = "models";

    private static readonly Dictionary<string, Model> Cache = new(StringComparer.Ordinal);

    // Models being built, innermost last, so a model that includes itself is caught.
    private static readonly List<string> Building = new();

    public static Model Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return Model.Empty;
        }

        var folder = Path.Combine(Application.DataPath, Folder);
        var key = Path.Join(folder, name);
        if (Cache.TryGetValue(key, out var model))
        {
            return model;
        }

        var path = DataFiles.Resolve(folder, name, ".json", "Model");
        if (path == null)
        {
            model = Model.Empty;
        }
        else if (!File.Exists(path))
        {
            Log.Error($"Model '{name}' not found: {path}");
            model = Model.Empty;
        }
        else
        {
            Building.Add(key);
            try
            {
                model = Model.LoadFile(path, name) ?? Model.Empty;
            }
            finally
            {
                Building.RemoveAt(Building.Count - 1);
            }
        }

        Cache[key] = model;
        return model;
    }

    /// <summary>Whether a model of that name exists as a file (it may still be malformed).</summary>
    public static bool Exists(string name) =>
        TextResources.SafePath(Path.Combine(Application.DataPath, Folder), name, out _) is { } full && File.Exists(full + ".json");

    /// <summary>Forgets every model built so far (after data files changed).</summary>
    public static void Clear() => Cache.Clear();

    /// <summary>The model a part includes: faults of the name (refused, missing, itself) are faults of the including
    /// file at <paramref name="path"/>; a broken included file is its own logged error, and null here.</summary>
    internal static Model? Include(string name, string path)
    {
        var folder = Path.Combine(Application.DataPath, Folder);
        var full = TextResources.SafePath(folder, name, out var problem);
        if (full == null)
        {
            throw new ModelException(path, problem);
        }

        if (Building.Contains(Path.Join(folder, name)))
        {
            throw new ModelException(path, $"model '{name}' includes itself");
        }

        if (!File.Exists(full + ".json"))
        {
            throw new ModelException(path, $"no model '{name}' ({full}.json)");
        }

        var model = Get(name);
        return model.IsEmpty ? null : model;
    }
}
