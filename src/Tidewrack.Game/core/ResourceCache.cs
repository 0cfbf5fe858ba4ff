using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Data resources parsed once per scene load and shared by every component that reads them, so a scene
/// holding many copies of one component reads and parses each file once (and logs a bad one once). Emptied when
/// the scene unloads; what it hands out is shared, so callers copy before they change it.</summary>
public sealed class ResourceCache : IEngineSystem
{
    private readonly Dictionary<(string Path, Type Type), object?> parsed = new();

    /// <summary>The cache of the running engine.</summary>
    public static ResourceCache Current => Tidewrack.Engine.Engine.Current.GetOrAddSystem(() => new ResourceCache());

    /// <summary>What <paramref name="parse"/> makes of the resource at <paramref name="path"/>, parsed on the first
    /// ask of this load; a failure (null) is kept too.</summary>
    public T? Get<T>(string path, Func<string, T?> parse)
        where T : class
    {
        var key = (path, typeof(T));
        if (!parsed.TryGetValue(key, out var value))
        {
            value = parse(path);
            parsed[key] = value;
        }

        return (T?)value;
    }

    public void SceneUnloaded() => parsed.Clear();
}
