using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Engine.Models;

namespace Tidewrack.Game.Core;

/// <summary>Turns rows of the item database resource into prototypes. A row may hold any item field by its
/// exact name; the short row is a subset. Asset fields are names: sprites and templates are found once each per
/// load (a missing one is reported once and left absent). Faults name the resource.</summary>
public sealed class ItemRowReader
{
    private readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly string label;

    /// <param name="source">The resource the rows come from, as faults name it.</param>
    public ItemRowReader(string source = "") => label = source.Length == 0 ? "Item database" : $"Item database '{source}'";

    /// <summary>The seven arrays of prototypes in lookup order; null (the first bad row logged) when any row
    /// cannot be read.</summary>
    public BIItem[][]? ReadAll(JsonElement root)
    {
        var arrays = new BIItem[CollectionNames.Length][];
        for (var i = 0; i < arrays.Length; i++)
        {
            if (ReadRows(root, CollectionNames[i]) is not { } rows)
            {
                return null;
            }

            arrays[i] = rows;
        }

        return arrays;
    }

    /// <summary>The resource's keys, in the database's lookup order.</summary>
    public static readonly string[] CollectionNames =
    {
        nameof(JItemsData.pickableCollection), nameof(JItemsData.weaponsCollection), nameof(JItemsData.structuresCollection),
        nameof(JItemsData.recipesCollection), nameof(JItemsData.questItemsCollection), nameof(JItemsData.petItemsCollection),
        nameof(JItemsData.clothesItemsCollection),
    };

    private BIItem[]? ReadRows(JsonElement root, string collection)
    {
        if (!root.TryGetProperty(collection, out var rows) || rows.ValueKind != JsonValueKind.Array)
        {
            return Array.Empty<BIItem>();
        }

        var items = new List<BIItem>();
        var index = 0;
        foreach (var row in rows.EnumerateArray())
        {
            if (ReadRow(row, $"{collection}[{index++}]") is not { } item)
            {
                return null;
            }

            items.Add(item);
        }

        return items.ToArray();
    }

    /// <summary>A prototype with the new record's defaults and the row's values; null (logged) for a bad row.</summary>
    public BIItem? ReadRow(JsonElement row, string where)
    {
        if (row.ValueKind == JsonValueKind.Null)
        {
            Log.Error($"{label} {where}: a row is null.");
            return null;
        }

        BIItem item;
        try
        {
            item = (BIItem)JsonRecords.ReadValue(row, typeof(BIItem))!;

            // A row naming only the full durability starts unworn, as a new record does.
            if (row.TryGetProperty(nameof(BIItem.durability), out _) && !row.TryGetProperty(nameof(BIItem.durabilityCurrent), out _))
            {
                item.durabilityCurrent = item.durability;
            }

            item.cellSprite = Sprite(Name(row, nameof(BIItem.cellSprite)), where);
            item.worldRepresentationPrefab = Template(Name(row, nameof(BIItem.worldRepresentationPrefab)), nameof(BIItem.worldRepresentationPrefab));
            item.handsRepresentationPrefab = Template(Name(row, nameof(BIItem.handsRepresentationPrefab)), nameof(BIItem.handsRepresentationPrefab));
            item.buildingRepresentationPrefab = Template(Name(row, nameof(BIItem.buildingRepresentationPrefab)), nameof(BIItem.buildingRepresentationPrefab));
            item.craftRepresentationPrefab = Template(Name(row, nameof(BIItem.craftRepresentationPrefab)), nameof(BIItem.craftRepresentationPrefab));
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"{label} {where}: {ex.Message}");
            return null;
        }

        return item;
    }

    /// <summary>The asset name a row gives under <paramref name="key"/>; null when it gives none.</summary>
    private static string? Name(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw new JsonRecordException("$." + key, "expected the name of an asset (a string)");
        }

        try
        {
            return v.GetString() is { Length: > 0 } s ? s : null;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonRecordException("$." + key, "text that is not valid Unicode: " + ex.Message, ex);
        }
    }

    /// <summary>An item's icon "NAME" is the picture sprites/icons/NAME.png (or sprites/NAME.png, for a name that
    /// gives its folder); without either the items showing it keep a coloured tile, noted once per load.</summary>
    private Sprite? Sprite(string? name, string where)
    {
        if (name == null)
        {
            return null;
        }

        if (!sprites.TryGetValue(name, out var sprite))
        {
            var icon = IconTable.SpriteFolder + "/" + name;
            var found = Engine.Sprite.Exists(icon) ? icon : Engine.Sprite.Exists(name) ? name : null;
            if (found == null)
            {
                Log.Warning($"{label}: no icon '{name}' (sprites/{icon}.png); the items showing it keep a coloured tile.");
            }
            else
            {
                sprite = SceneAssets.Load(typeof(Sprite), found, out var error) as Sprite;
                if (sprite == null)
                {
                    Log.Error($"{label} {where}: {error}");
                }
            }

            sprites[name] = sprite;
        }

        return sprite;
    }

    private GameObject? Template(string? name, string key)
    {
        if (name == null)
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
                Log.Warning($"{label}: no template '{name}' yet; {key} of the items naming it stays empty.");
            }

            templates[name] = template;
        }

        return template;
    }
}
