using System.Text.Json;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Turns rows of the item database resource into prototypes. A row may hold any item field by its
/// exact name; the short row is a subset. Asset fields are names: sprites by name, templates found once each
/// per load (a missing one is noted once and left absent).</summary>
public sealed class ItemRowReader
{
    private readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);

    /// <summary>The seven arrays of prototypes in lookup order; null when any row cannot be read (each logged).</summary>
    public BIItem[][]? ReadAll(JsonElement root)
    {
        var ok = true;
        var arrays = CollectionNames.Select(name => ReadRows(root, name, ref ok)).ToArray();
        return ok ? arrays : null;
    }

    /// <summary>The resource's keys, in the database's lookup order.</summary>
    public static readonly string[] CollectionNames =
    {
        nameof(JItemsData.pickableCollection), nameof(JItemsData.weaponsCollection), nameof(JItemsData.structuresCollection),
        nameof(JItemsData.recipesCollection), nameof(JItemsData.questItemsCollection), nameof(JItemsData.petItemsCollection),
        nameof(JItemsData.clothesItemsCollection),
    };

    private BIItem[] ReadRows(JsonElement root, string collection, ref bool ok)
    {
        if (!root.TryGetProperty(collection, out var rows) || rows.ValueKind != JsonValueKind.Array)
        {
            return Array.Empty<BIItem>();
        }

        var items = new List<BIItem>();
        var index = 0;
        foreach (var row in rows.EnumerateArray())
        {
            var item = ReadRow(row, $"{collection}[{index++}]");
            ok &= item != null;
            if (item != null)
            {
                items.Add(item);
            }
        }

        return items.ToArray();
    }

    /// <summary>A prototype with the new record's defaults and the row's values; null (logged) for a bad row.</summary>
    public BIItem? ReadRow(JsonElement row, string where)
    {
        if (row.ValueKind == JsonValueKind.Null)
        {
            Log.Error($"Item database {where}: a row is null.");
            return null;
        }

        BIItem item;
        try
        {
            item = (BIItem)JsonRecords.ReadValue(row, typeof(BIItem))!;
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Item database {where}: {ex.Message}");
            return null;
        }

        // A row naming only the full durability starts unworn, as a new record does.
        if (row.TryGetProperty(nameof(BIItem.durability), out _) && !row.TryGetProperty(nameof(BIItem.durabilityCurrent), out _))
        {
            item.durabilityCurrent = item.durability;
        }

        if (Name(row, nameof(BIItem.cellSprite)) is { } sprite)
        {
            item.cellSprite = SceneAssets.Load(typeof(Sprite), sprite, out var error) as Sprite;
            if (item.cellSprite == null)
            {
                Log.Error($"Item database {where}: {error}");
            }
        }

        item.worldRepresentationPrefab = Template(row, nameof(BIItem.worldRepresentationPrefab));
        item.handsRepresentationPrefab = Template(row, nameof(BIItem.handsRepresentationPrefab));
        item.buildingRepresentationPrefab = Template(row, nameof(BIItem.buildingRepresentationPrefab));
        item.craftRepresentationPrefab = Template(row, nameof(BIItem.craftRepresentationPrefab));
        return item;
    }

    private static string? Name(JsonElement row, string key) =>
        row.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    private GameObject? Template(JsonElement row, string key)
    {
        if (Name(row, key) is not { } name)
        {
            return null;
        }

        if (!templates.TryGetValue(name, out var template))
        {
            // Items may name templates not made yet: a note, not an error; a template that exists but is
            // refused is still reported by the loader as an error.
            var exists = Templates.Exists(name);
            template = exists ? Templates.Get(name) : null;
            if (!exists)
            {
                Log.Warning($"Item database: no template '{name}' yet; {key} of the items naming it stays empty.");
            }

            templates[name] = template;
        }

        return template;
    }
}
