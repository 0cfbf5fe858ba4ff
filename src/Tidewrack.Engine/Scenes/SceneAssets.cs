using System.Collections.Concurrent;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine;

/// <summary>How scene data turns an asset name into a shared asset for a field: a loader registered for the
/// field's type, else the type's public constructor taking the name (as <see cref="Sprite"/> has).</summary>
public static class SceneAssets
{
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new()
    {
        // Models are built once and shared: every renderer naming one gets the same.
        [typeof(Model)] = ModelLibrary.Get,
    };

    /// <summary>Sets how assets of <typeparamref name="T"/> are found by name; the loader returns null for none.</summary>
    public static void Register<T>(Func<string, T?> load)
        where T : class, ISharedAsset => Loaders[typeof(T)] = load;

    /// <summary>The asset of that name, or null with the reason.</summary>
    public static object? Load(Type type, string name, out string error)
    {
        error = "";
        if (Loaders.TryGetValue(type, out var load))
        {
            var asset = load(name);
            if (asset == null)
            {
                error = $"no {type.Name} named '{name}'";
            }

            return asset;
        }

        var byName = type.GetConstructor(new[] { typeof(string) });
        if (byName == null || type.IsAbstract)
        {
            error = $"a {type.Name} cannot be named in scene data (no loader is registered for it)";
            return null;
        }

        return byName.Invoke(new object[] { name });
    }
}
