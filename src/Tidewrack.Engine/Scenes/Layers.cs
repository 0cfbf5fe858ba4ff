using System.Collections.Concurrent;

namespace Tidewrack.Engine;

/// <summary>Names of the layers 0–31, read once per data folder from "layers.json" (an object of layer number
/// to name). Without that file only the engine's own layers are named.</summary>
public static class Layers
{
    public const string FileName = "layers.json";

    private static readonly ConcurrentDictionary<string, string[]> Tables = new();

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Table(), name);

    /// <summary>The name of a layer, "" for an unnamed or out-of-range number.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Table()[layer] : "";

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Error($"Layers.GetMask: unknown layer '{name}'.");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    private static string[] Table()
    {
        var folder = Application.DataPath;
        return Tables.GetOrAdd(folder, static f => Load(Path.Combine(f, FileName)));
    }

    /// <summary>The 32 names from one layers file; a bad file or entry is logged with the file's path.</summary>
    internal static string[] Load(string path)
    {
        var names = new string[32];
        Array.Fill(names, "");
        Dictionary<int, string>? table = null;
        try
        {
            table = JsonRecords.FromJson<Dictionary<int, string>>(File.ReadAllText(path))
                ?? throw new JsonRecordException("$", "the file holds null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonRecordException)
        {
            Log.Error($"Layer names could not be read from {path} ({ex.Message}); only the engine's layers are named.");
        }

        table ??= new Dictionary<int, string> { [0] = "Default", [1] = "TransparentFX", [2] = "Ignore Raycast", [4] = "Water", [5] = "UI" };
        foreach (var (layer, name) in table)
        {
            if (layer is < 0 or > 31 || string.IsNullOrEmpty(name))
            {
                Log.Error($"{path}: layer {layer} '{name}' is ignored: layers are 0 to 31 with a name.");
                continue;
            }

            names[layer] = name;
        }

        return names;
    }
}
