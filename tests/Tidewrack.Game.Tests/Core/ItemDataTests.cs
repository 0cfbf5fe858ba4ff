/*
 * Loads the item database, the item texts, the data readme and the sound manifest, and checks them
 * against each other. GameData.Load runs through one shared Lazy and keeps each row both as a
 * BIItem and as raw JSON, because asset names are read from the JSON as plain strings. RuleTable
 * maps a rule, written as a sentence, to a function returning its breaches, and DataKeepsTheRule
 * runs once per key and passes when that list is empty. The ids in NamedIds are checked apart from
 * this, for their array and kind.
 */
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Core;

/// <summary>Checks the shipped item database and item texts as one body of game data.</summary>
public sealed class ItemDataTests
{
    /// <summary>
    /// The order counts twice: the file must list its arrays in it, and an array's index here
    /// selects its entry in KindsPerCollection. A new array therefore needs an entry at the same
    /// place in both.
    /// </summary>
    private static readonly string[] CollectionKeys =
    {
        "pickableCollection", "weaponsCollection", "structuresCollection", "recipesCollection",
        "questItemsCollection", "petItemsCollection", "clothesItemsCollection",
    };

    // The kinds each array may hold, in the order of the keys above.
    private static readonly EBIItemType[][] KindsPerCollection =
    {
        new[] { EBIItemType.Resource, EBIItemType.Food },
        new[] { EBIItemType.Weapon },
        new[] { EBIItemType.Building },
        new[] { EBIItemType.Recipe },
        new[] { EBIItemType.Quest },
        new[] { EBIItemType.Pet },
        new[] { EBIItemType.Clothes },
    };

    // Messages the game asks for by id from the shared table.
    private static readonly int[] MessageIds =
        { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 17, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31 };

    /// <summary>
    /// Fields whose strings name assets. The readme rule looks at these alone, so a new asset field
    /// has to be added here to be covered.
    /// </summary>
    private static readonly string[] AssetFields =
    {
        "cellSprite", "worldRepresentationPrefab", "handsRepresentationPrefab",
        "buildingRepresentationPrefab", "craftRepresentationPrefab",
    };

    /// <summary>
    /// Read once, on first use, and shared by the tests, which must not change it. If loading
    /// throws, Lazy keeps the exception and throws it again for each test that asks.
    /// </summary>
    private static readonly Lazy<GameData> Data = new(GameData.Load);

    /// <summary>Ids the game itself gives a meaning to, with the kind that meaning needs.</summary>
    public static TheoryData<int, string, EBIItemType> NamedIds => new()
    {
        { 1, "weaponsCollection", EBIItemType.Weapon }, // held in hand, hides the player
        { 28, "pickableCollection", EBIItemType.Food }, // what spoiled food turns into
        { 211, "weaponsCollection", EBIItemType.Weapon }, // the swing that also hits buildings
        { 301, "structuresCollection", EBIItemType.Building },
        { 305, "structuresCollection", EBIItemType.Building },
        { 306, "structuresCollection", EBIItemType.Building },
        { 309, "structuresCollection", EBIItemType.Building }, // the raft, re-created from its template on load
        { 311, "structuresCollection", EBIItemType.Building },
        { 312, "structuresCollection", EBIItemType.Building },
        { 313, "structuresCollection", EBIItemType.Building },
        { 314, "structuresCollection", EBIItemType.Building },
        { 315, "structuresCollection", EBIItemType.Building },
        { 316, "structuresCollection", EBIItemType.Building },
        { 317, "structuresCollection", EBIItemType.Building },
        { 318, "structuresCollection", EBIItemType.Building },
        { 319, "structuresCollection", EBIItemType.Building },
        { 320, "structuresCollection", EBIItemType.Building },
        { 454, "recipesCollection", EBIItemType.Recipe }, // never offered for learning
    };

    [Theory]
    [MemberData(nameof(NamedIds))]
    public void IdsTheGameNamesHaveTheirRole(int id, string collection, EBIItemType kind)
    {
        var found = Data.Value.Rows.Where(r => r.Item.id == id).ToList();

        // Fails for a missing id as well as for one that occurs twice.
        var row = Assert.Single(found);
        Assert.Equal(collection, row.Collection);
        Assert.Equal(kind, row.Item.itemType);
        if (kind == EBIItemType.Building)
        {
            // A missing name comes back from Asset as null and fails here too.
            Assert.StartsWith("Building_", row.Asset("craftRepresentationPrefab"));
        }
    }

    /// <summary>
    /// Being a property, it reads the keys when asked, after the static initialisers have run;
    /// RuleTable is declared further down and would still be null for a field initialised here.
    /// </summary>
    public static TheoryData<string> Rules => new(RuleTable.Keys);

    [Theory]
    [MemberData(nameof(Rules))]
    public void DataKeepsTheRule(string rule)
    {
        // Most rules are lazy queries, so ToList is where they actually run.
        var problems = RuleTable[rule](Data.Value).ToList();

        // Lists the breaches one per line under the rule's sentence, so a single run shows
        // everything that breaks it.
        Assert.True(problems.Count == 0, rule + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The key is both the test case's argument and the heading of its failure message, and the
    /// function returns one short description per breach, or nothing when the rule holds. Rules run
    /// independently and may meet data that another rule rejects. Some then end in an exception
    /// instead of a list: an array missing from CollectionKeys gives index -1 in the kind rule, and
    /// a recipe without a product makes RowOf throw in the preview rule. Either way the case fails.
    /// </summary>
    private static readonly Dictionary<string, Func<GameData, IEnumerable<string>>> RuleTable = new()
    {
        ["the file holds the seven arrays in order"] = d =>
            d.Keys.SequenceEqual(CollectionKeys) ? Array.Empty<string>() : new[] { string.Join(", ", d.Keys) },

        ["every key is a field of the item record"] = d =>
        {
            // Names are compared with case, so a key "Count" would be reported although the record
            // has a field count.
            var fields = JsonRecords.FieldsOfRecord(typeof(BIItem)).Select(f => f.Name).ToHashSet();
            return d.Rows.SelectMany(r => r.Json.EnumerateObject()
                .Where(p => !fields.Contains(p.Name))
                .Select(p => $"{r.Item.id}: {p.Name}"));
        },

        ["ids are positive and unique across the arrays"] = d =>
            d.Rows.GroupBy(r => r.Item.id).Where(g => g.Key <= 0 || g.Count() > 1).Select(g => $"id {g.Key} x{g.Count()}"),

        ["every item sits in the array of its kind"] = d =>
            d.Rows.Where(r => !KindsPerCollection[Array.IndexOf(CollectionKeys, r.Collection)].Contains(r.Item.itemType))
                .Select(r => $"{r.Item.id} is {r.Item.itemType} in {r.Collection}"),

        ["stack sizes are positive"] = d =>
            d.Rows.Where(r => r.Item.stackMaxSize <= 0).Select(r => $"{r.Item.id}"),

        ["every ingredient exists"] = d =>
            d.Rows.SelectMany(r => (r.Item.craftingIngridients ?? Array.Empty<BIItemIngridient>())
                .Where(i => i.count <= 0 || d.Find(i.id) == null)
                .Select(i => $"{r.Item.id} needs {i.count} of {i.id}")),

        ["every recipe makes an item of its recipe kind"] = d =>
            d.Recipes.Select(r => (r, product: d.Find(r.idCraft)))
                .Where(x => x.product == null || x.product.itemType != x.r.recipeType || x.product.itemType == EBIItemType.Recipe
                    || (x.r.craftingIngridients?.Length ?? 0) == 0)
                .Select(x => $"recipe {x.r.id} -> {x.r.idCraft} ({x.r.recipeType} vs {x.product?.itemType})"),

        ["every tool, weapon, clothes and building has a recipe, except bought ones"] = d =>
            d.Rows.Select(r => r.Item)
                .Where(i => i.itemType is EBIItemType.Weapon or EBIItemType.Building or EBIItemType.Clothes)
                .Where(i => !(i.itemType == EBIItemType.Clothes && i.durability == 0)) // shop hats never wear
                .Where(i => d.Recipes.All(r => r.idCraft != i.id))
                .Select(i => $"{i.id} {i.name}"),

        ["buildings can be previewed and placed from their recipes"] = d =>
            d.Recipes.Where(r => r.recipeType == EBIItemType.Building)
                .Where(r => d.RowOf(r.id).Asset("buildingRepresentationPrefab") != d.RowOf(r.idCraft).Asset("buildingRepresentationPrefab")
                    || d.RowOf(r.idCraft).Asset("buildingRepresentationPrefab") == null)
                .Select(r => $"recipe {r.id}"),

        ["what eating gives back exists"] = d =>
            d.Rows.Where(r => r.Item.itemSpawnAfterEat >= 0 && d.Find(r.Item.itemSpawnAfterEat) == null)
                .Select(r => $"{r.Item.id} gives back {r.Item.itemSpawnAfterEat}"),

        ["worn items start fresh and full"] = d =>
            d.Rows.Where(r => r.Item.durability < 0 || r.Item.durabilityCurrent != r.Item.durability)
                .Select(r => $"{r.Item.id}: {r.Item.durabilityCurrent} of {r.Item.durability}"),

        ["weapons without gathering damage are no universal tool"] = d =>
            d.Rows.Where(r => r.Item.itemType == EBIItemType.Weapon && r.Item.damageGathering == 0
                    && r.Item.itemGatheringGroup == EBIItemGatheringGroup.Any)
                .Select(r => $"{r.Item.id}"),

        ["every gun kind exists, stays when empty and reloads with ammunition"] = d =>
        {
            var kinds = new[] { ZPlayerWeaponType.gunsimple, ZPlayerWeaponType.gunauto, ZPlayerWeaponType.gunshotgun };
            // One entry for each kind that no item in the data uses.
            var missing = kinds.Where(k => d.Rows.All(r => r.Item.weaponType != k)).Select(k => $"no {k}");
            var guns = d.Rows.Select(r => r.Item).Where(i => kinds.Contains(i.weaponType));
            // A gun passes when it can be repaired, has a recipe, that recipe's experienceNeeded
            // is below zero, and its ingredients are resources. The recipe test must come before
            // the last two, since it is what assigns reload. An ingredient id without an item
            // gives a null kind and counts as a breach. The ingredient list is taken to be
            // present; the recipe rule above reports an empty or missing one.
            var wrong = guns.Where(g => !g.couldBeRepaired || d.FirstRecipeOf(g.id) is not { } reload
                    || reload.experienceNeeded >= 0 || reload.craftingIngridients!.Any(i => d.Find(i.id)?.itemType != EBIItemType.Resource))
                .Select(g => $"gun {g.id}");
            return missing.Concat(wrong);
        },

        ["pets are there and come as their creatures"] = d =>
        {
            var pets = d.Rows.Where(r => r.Collection == "petItemsCollection").ToList();
            // Too few pets is a breach of its own, as an empty array would otherwise satisfy the
            // name check. Comparing with true makes a pet without a prefab name fail like one with
            // the wrong prefix.
            return (pets.Count < 2 ? new[] { "fewer than two pets" } : Array.Empty<string>())
                .Concat(pets.Where(p => p.Asset("worldRepresentationPrefab")?.StartsWith("Pet_", StringComparison.Ordinal) != true)
                    .Select(p => $"pet {p.Item.id}"));
        },

        ["a text set per item and message, in all three languages"] = d =>
        {
            // Recipe rows need no texts of their own and are left out. Messages share the table
            // with items, so their ids are checked the same way.
            var ids = d.Rows.Where(r => r.Collection != "recipesCollection").Select(r => r.Item.id).Concat(MessageIds);
            var languages = new[] { TextAutoTranslateLanguageTag.EN, TextAutoTranslateLanguageTag.RU, TextAutoTranslateLanguageTag.CN };
            // Reports each missing pair, such as "28 RU". A name made of spaces counts as missing,
            // and sets with the same id are searched together, since repeated ids are the next
            // rule's concern.
            return ids.SelectMany(id => languages
                .Where(l => !d.Texts.Any(s => s.id == id && s.translations.Any(t => t.languageTag == l && t.name.Trim().Length > 0)))
                .Select(l => $"{id} {l}"));
        },

        ["no two text sets share an id"] = d =>
            d.Texts.GroupBy(s => s.id).Where(g => g.Count() > 1).Select(g => $"{g.Key}"),

        ["every asset name is listed for the templates to come"] = d =>
            d.Rows.SelectMany(r => AssetFields.Select(r.Asset)).OfType<string>().Distinct()
                .Where(name => !d.Readme.Contains("`" + name + "`", StringComparison.Ordinal)),

        ["every sound is an event of the sound manifest"] = d =>
            d.Rows.SelectMany(r => new[] { r.Item.SoundEvent_sound, r.Item.SoundEvent_sound2 }).OfType<string>().Distinct()
                .Where(path => !d.SoundManifest.Contains("\"" + path + "\"", StringComparison.Ordinal)),
    };

    /// <summary>
    /// The record shows what the game would read, and the JSON shows which keys the row really
    /// wrote; defaults hide that difference in the record.
    /// </summary>
    private sealed record Row(string Collection, BIItem Item, JsonElement Json)
    {
        /// <summary>
        /// Null when the key is absent or holds something other than a string, JSON null included.
        /// </summary>
        public string? Asset(string field) =>
            Json.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    private sealed class GameData
    {
        /// <summary>
        /// Array names in file order, recorded even for an array without rows.
        /// </summary>
        public List<string> Keys { get; } = new();

        /// <summary>
        /// Rows of the arrays together, in file order, which decides what Find and FirstRecipeOf
        /// meet first.
        /// </summary>
        public List<Row> Rows { get; } = new();

        public BIItemCollectionTranslationsSet[] Texts { get; private init; } = Array.Empty<BIItemCollectionTranslationsSet>();

        /// <summary>
        /// Searched as plain text for asset names between backticks.
        /// </summary>
        public string Readme { get; private init; } = "";

        /// <summary>
        /// Searched as plain text for the quoted event path, not parsed, so a match anywhere in it
        /// counts.
        /// </summary>
        public string SoundManifest { get; private init; } = "";

        public IEnumerable<BIItem> Recipes => Rows.Where(r => r.Collection == "recipesCollection").Select(r => r.Item);

        /// <summary>
        /// Gives null for an unknown id, which rules use to report dangling references.
        /// </summary>
        public BIItem? Find(int id) => Rows.FirstOrDefault(r => r.Item.id == id)?.Item;

        /// <summary>
        /// Throws for an unknown id, unlike Find, so it suits ids expected to exist.
        /// </summary>
        public Row RowOf(int id) => Rows.First(r => r.Item.id == id);

        /// <summary>
        /// If several recipes make the product, the first in the file is taken.
        /// </summary>
        public BIItem? FirstRecipeOf(int product) => Recipes.FirstOrDefault(r => r.idCraft == product);

        /// <summary>
        /// Catches nothing, so a missing or unreadable file fails the tests that use the data.
        /// </summary>
        public static GameData Load()
        {
            var folder = Path.Combine(DataFolders.FindDataFolder(), "GameData");
            var data = new GameData
            {
                Texts = JsonRecords.FromJson<BIItemCollectionTranslationsSet[]>(File.ReadAllText(Path.Combine(folder, "ItemTexts.json"))),
                Readme = File.ReadAllText(Path.Combine(folder, "README.md")),
                SoundManifest = File.ReadAllText(Path.Combine(DataFolders.FindDataFolder(), "sounds", "manifest.json")),
            };

            var root = JsonRecords.Parse(File.ReadAllText(Path.Combine(folder, "Items.json")));
            // The arrays are walked in the order the file writes them, on which the rule about
            // array order rests.
            foreach (var collection in root.EnumerateObject())
            {
                data.Keys.Add(collection.Name);
                foreach (var row in collection.Value.EnumerateArray())
                {
                    data.Rows.Add(new Row(collection.Name, (BIItem)JsonRecords.ReadValue(row, typeof(BIItem))!, row));
                }
            }

            return data;
        }
    }
}
