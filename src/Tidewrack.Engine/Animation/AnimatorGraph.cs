namespace Tidewrack.Engine;

/// <summary>A state graph read from data: parameters with defaults and one or more layers.
/// Shared by every animator that uses it.</summary>
public sealed class AnimatorGraph : ISharedAsset
{
    internal AnimatorGraph(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
    }

    /// <summary>No state and no parameter: what an animator runs when its graph is missing or broken.</summary>
    public static AnimatorGraph Empty { get; } = new("", Array.Empty<AnimatorParameter>(), Array.Empty<AnimatorLayer>());

    public string Name { get; }

    /// <summary>The parameters with their default values.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public bool IsEmpty => Layers.Count == 0;

    /// <summary>Reads a graph from JSON text; null (one logged error naming <paramref name="name"/> and every fault) when it is malformed.</summary>
    public static AnimatorGraph? Parse(string json, string name) => AnimatorGraphReader.Read(json, name);

    /// <summary>Reads a graph file; null (logged) when it is missing or malformed.</summary>
    public static AnimatorGraph? LoadFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        return DataFiles.ReadText(path, $"Animator graph '{name}'") is { } text ? AnimatorGraphReader.Read(text, name, path) : null;
    }

    /// <summary>The first state of that name on any layer.</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var layer in Layers)
        {
            var i = layer.IndexOf(stateName);
            if (i >= 0)
            {
                return layer.States[i];
            }
        }

        return null;
    }
}
