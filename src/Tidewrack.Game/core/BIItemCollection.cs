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
    public List<int> researchedIDs = new();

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

    public IEnumerable<BIItem> AllItems() => Collections().SelectMany(c => c);

    /// <summary>The shared prototype with that id, searched in the fixed order; null when none.</summary>
    public BIItem? GetItemById(int id)
    {
        foreach (var collection in Collections())
        {
            foreach (var item in collection)
            {
                if (item.id == id)
                {
                    return item;
                }
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="item"/> from the prototype; a weapon comes at full durability.</summary>
    public bool FillItemParameters(int id, BIItem item)
    {
        foreach (var collection in Collections())
        {
            foreach (var proto in collection)
            {
                if (proto.id != id)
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
            if (recipe.idCraft == id)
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

    /// <summary>Recipes carry their product's texts and stack up to 1000.</summary>
    protected void TakeRecipeTextsFromProducts()
    {
        foreach (var recipe in recipesCollection)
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
