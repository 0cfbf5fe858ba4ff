namespace Tidewrack.Engine;

/// <summary>Graphs by name, read once from data/animators/NAME.json. A missing or broken graph, or a name that
/// leaves the folder, is logged once and stays <see cref="AnimatorGraph.Empty"/>.</summary>
public static class AnimatorGraphs
{
    public const string Folder = "animators";

    private static readonly Dictionary<string, AnimatorGraph> Cache = new(StringComparer.Ordinal);

    public static AnimatorGraph Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return AnimatorGraph.Empty;
        }

        var key = Path.Join(Application.DataPath, Folder, name + ".json");
        if (!Cache.TryGetValue(key, out var graph))
        {
            var path = DataFiles.Resolve(Path.Combine(Application.DataPath, Folder), name, ".json", "Animator graph");
            if (path == null)
            {
                graph = AnimatorGraph.Empty;
            }
            else if (File.Exists(path))
            {
                graph = AnimatorGraph.LoadFile(path, name) ?? AnimatorGraph.Empty;
            }
            else
            {
                Log.Error($"Animator graph '{name}' not found: {path}");
                graph = AnimatorGraph.Empty;
            }

            Cache[key] = graph;
        }

        return graph;
    }

    /// <summary>Forgets every graph read so far (after data files changed).</summary>
    public static void Clear() => Cache.Clear();
}
