namespace Tidewrack.Engine;

/// <summary>Graphs by name, read once from data/animators/NAME.json. A missing or broken graph is logged once
/// and stays <see cref="AnimatorGraph.Empty"/>.</summary>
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

        var path = Path.Combine(Application.DataPath, Folder, name + ".json");
        if (!Cache.TryGetValue(path, out var graph))
        {
            if (File.Exists(path))
            {
                graph = AnimatorGraph.LoadFile(path, name) ?? AnimatorGraph.Empty;
            }
            else
            {
                Log.Error($"Animator graph '{name}' not found: {path}");
                graph = AnimatorGraph.Empty;
            }

            Cache[path] = graph;
        }

        return graph;
    }

    /// <summary>Forgets every graph read so far (after data files changed).</summary>
    public static void Clear() => Cache.Clear();
}
