using System.Text.Json;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>The item database: seven arrays of shared prototypes, looked up by id in a fixed order.
/// Callers copy a prototype before keeping or changing it.</summary>
[ExecutionOrder(-900)]
public class BIItemCollection : Component
{
    public BIItemCollectionTranslations? itemsTranslations;
    public bool loadFromJsonFile;
    public string gameDataFileName = "";
    public string jsonFileForUpdate = "";
    public BIItem[] pickableCollection = Array.Empty<BIItem>();
    public BIItem[] weaponsCollection = Array.Empty<BIItem>();
    public BIItem[] structuresCollection = Array.Empty<BIItem>();
    public BIItem[] recipesCollection = Array.Empty<BIItem>();
    public BIItem[] questItemsCollection = Array.Empty<BIItem>();
    public BIItem[] petItemsCollection = Array.Empty<BIItem>();
    public BIItem[] clothesItemsCollection = Array.Empty<BIItem>();
    private JItemsData? loadedData;
    public List<int> researchedIDs = new();

    public const string LoadFailed = "Cannot load game data!";

    /// <summary>The last parsed resource.</summary>
    public JItemsData? LoadedData => loadedData;

    protected override void OnCreate()
    {
        // Scene data that sets an array to null means an empty one.
        pickableCollection ??= Array.Empty<BIItem>();
        weaponsCollection ??= Array.Empty<BIItem>();
        structuresCollection ??= Array.Empty<BIItem>();
        recipesCollection ??= Array.Empty<BIItem>();
        questItemsCollection ??= Array.Empty<BIItem>();
        petItemsCollection ??= Array.Empty<BIItem>();
        clothesItemsCollection ??= Array.Empty<BIItem>();
        researchedIDs ??= new();
        if (loadFromJsonFile && LoadFromJSON())
        {
            BuildFromLoaded();
        }

        TakeRecipeTextsFromProducts();
    }

    protected override void OnStart() => TranslateItems();

    /// <summary>Reads the resource at <see cref="gameDataFileName"/>; refused as a whole when it has no pickable
    /// row or any row cannot be read.</summary>
    public bool LoadFromJSON()
    {
        staged = null;

        // The file is read and parsed once per load: a scene may hold many copies of the database.
        var root = ResourceCache.Current.Get(gameDataFileName, static path => ParseResource(path) is { } parsed ? new ParsedResource(parsed) : null)?.Root;
        loadedData = root is { } r ? ReadItemsData(r, gameDataFileName) : null;
        if (root is { } rows && loadedData is { pickableCollection.Length: > 0 })
        {
            staged = new ItemRowReader(gameDataFileName).ReadAll(rows);
        }
        else if (loadedData != null)
        {
            Log.Error($"Item database '{gameDataFileName}' has no pickable row.");
        }

        if (staged == null)
        {
            Log.Error(LoadFailed);
            return false;
        }

        return true;
    }

    /// <summary>Developer reload: parses <see cref="jsonFileForUpdate"/> into the loaded data only.</summary>
    public void UpdateDataFromJSON()
    {
        if (jsonFileForUpdate == null || jsonFileForUpdate.Length < 3)
        {
            return;
        }

        loadedData = ParseResource(jsonFileForUpdate) is { } root ? ReadItemsData(root, jsonFileForUpdate) : null;
    }

    /// <summary>Gives every prototype its name and description in the current language, once.</summary>
    public void TranslateItems()
    {
        if (!itemsTranslations.IsAlive())
        {
            return;
        }

        foreach (var collection in Collections())
        {
            foreach (var item in collection.Where(i => i != null))
            {
                var key = ReferenceEquals(collection, recipesCollection) ? item.idCraft : item.id;
                var entry = itemsTranslations.GetTranslationFor(key);
                if (entry != null)
                {
                    item.name = entry.name;
                    item.localizedName = entry.name;
                    item.localizedDescription = entry.description;
                }
            }
        }
    }

    /// <summary>The seven arrays in lookup order.</summary>
    public IEnumerable<BIItem[]> Collections()
    {
        yield return pickableCollection;
        yield return weaponsCollection;
        yield return structuresCollection;
        yield return recipesCollection;
        yield return questItemsCollection;
        yield return petItemsCollection;
        yield return clothesItemsCollection;
    }

    public IEnumerable<BIItem> AllItems() => Collections().SelectMany(c => c).Where(i => i != null);

    /// <summary>The shared prototype with that id, searched in the fixed order; null when none.</summary>
    public BIItem? GetItemById(int id)
    {
        foreach (var collection in Collections())
        {
            foreach (var item in collection)
            {
                if (item != null && item.id == id)
                {
                    return item;
                }
            }
        }

        return null;
    }

    /// <summary>A fresh copy of the prototype holding <paramref name="count"/> units, for queries and payloads
    /// that must not write into the shared prototype; null for an unknown id.</summary>
    public BIItem? NewItem(int id, int count)
    {
        var item = new BIItem();
        if (!FillItemParameters(id, item))
        {
            return null;
        }

        item.count = count;
        return item;
    }

    /// <summary>Fills <paramref name="item"/> from the prototype; a weapon comes at full durability.</summary>
    public bool FillItemParameters(int id, BIItem item)
    {
        foreach (var collection in Collections())
        {
            foreach (var proto in collection)
            {
                if (proto == null || proto.id != id)
                {
                    continue;
                }

                item.CopyValuesFrom(proto);
                if (ReferenceEquals(collection, weaponsCollection))
                {
                    item.durabilityCurrent = item.durability;
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>The recipe that produces item <paramref name="id"/>.</summary>
    public BIItem? GetItemRecipeById(int id)
    {
        foreach (var recipe in recipesCollection)
        {
            if (recipe != null && recipe.idCraft == id)
            {
                return recipe;
            }
        }

        return null;
    }

    public bool isIDResearched(int id) => researchedIDs.Contains(id);

    public void ResearchID(int id)
    {
        if (!researchedIDs.Contains(id))
        {
            researchedIDs.Add(id);
        }
    }

    private BIItem[][]? staged;

    /// <summary>A parsed resource as the per-load cache keeps it.</summary>
    private sealed record ParsedResource(JsonElement Root);

    private static JsonElement? ParseResource(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var text = TextResources.LoadText(path, out var problem);
        if (text == null)
        {
            Log.Error($"Item database '{path}': the file {problem}.");
            return null;
        }

        try
        {
            return JsonRecords.Parse(text);
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Item database '{path}': {ex.Message}");
            return null;
        }
    }

    private static JItemsData? ReadItemsData(JsonElement root, string path)
    {
        try
        {
            return (JItemsData?)JsonRecords.ReadValue(root, typeof(JItemsData))
                ?? throw new JsonRecordException("$", "the resource holds null");
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Item database '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>One new prototype per row, in row order, for each of the seven arrays.</summary>
    private void BuildFromLoaded()
    {
        if (staged == null)
        {
            return;
        }

        pickableCollection = staged[0];
        weaponsCollection = staged[1];
        structuresCollection = staged[2];
        recipesCollection = staged[3];
        questItemsCollection = staged[4];
        petItemsCollection = staged[5];
        clothesItemsCollection = staged[6];
        staged = null;
    }

    /// <summary>Recipes carry their product's texts and stack up to 1000.</summary>
    protected void TakeRecipeTextsFromProducts()
    {
        foreach (var recipe in recipesCollection.Where(r => r != null))
        {
            var product = GetItemById(recipe.idCraft);
            if (product != null)
            {
                recipe.name = product.name;
                recipe.localizedName = product.localizedName;
                recipe.localizedDescription = product.localizedDescription;
            }

            recipe.stackMaxSize = 1000;
        }
    }
}
