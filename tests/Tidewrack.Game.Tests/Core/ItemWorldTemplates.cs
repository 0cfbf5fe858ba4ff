using System.Text.Json;

namespace Tidewrack.Game.Tests.Core;

/// <summary>What the shipped item database names for its items lying in the world.</summary>
public static class ItemWorldTemplates
{
    /// <summary>Item id to the template name of its world object, for the rows that name one.</summary>
    public static Dictionary<int, string> Names(string dataPath)
    {
        using var items = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataPath, "GameData", "Items.json")));
        return items.RootElement.EnumerateObject()
            .SelectMany(array => array.Value.EnumerateArray())
            .Where(row => row.TryGetProperty("worldRepresentationPrefab", out _))
            .ToDictionary(row => row.GetProperty("id").GetInt32(), row => row.GetProperty("worldRepresentationPrefab").GetString()!);
    }
}
