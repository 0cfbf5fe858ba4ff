/*
 * Loads the shipped item database through a real BIItemCollection component and checks its sprites
 * against the notes in the log, the raw JSON rows and the icon table. ShippedDatabase builds the
 * component, RowIcon turns an item into its icon name, and both tests walk AllItems. ModelLibrary
 * holds static state, so it is cleared before and after each test to keep models from carrying
 * over into the next one.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Models;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

/// <summary>The shipped item database and its icons: every item shows a picture, or a tile with a note saying so.</summary>
public sealed class ItemIconTests : EngineTest
{
    private const string NoIcon = "Item database 'GameData/Items': no icon '";

    public ItemIconTests()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        ModelLibrary.Clear();
    }

    public override void Dispose()
    {
        ModelLibrary.Clear();
        base.Dispose();
    }

    private static BIItemCollection ShippedDatabase()
    {
        var go = new GameObject("OBJECTS_COLLECTION");
        // The object stays inactive until both fields are set, because activation starts the
        // component and it must find the file name by then.
        go.SetActive(false);
        var db = go.AddComponent<BIItemCollection>();
        db.loadFromJsonFile = true;
        db.gameDataFileName = "GameData/Items";
        go.SetActive(true);
        return db;
    }

    [Fact]
    public void EveryItemHasItsIconOrIsNamedOnceInTheNoteOfItemsWithout()
    {
        var items = ShippedDatabase().AllItems().ToList();
        Assert.Empty(LogCapture.Errors);
        // Cuts the icon name out of each note: the text between the end of the prefix and the next
        // quote.
        var noted = LogCapture.Texts.Where(t => t.StartsWith(NoIcon, StringComparison.Ordinal)).Select(t => t[NoIcon.Length..t.IndexOf('\'', NoIcon.Length)]).ToList();
        // Equality with its own distinct list means that no icon name was noted twice, even if
        // several items share it.
        Assert.Equal(noted.Distinct(), noted);

        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            var name = RowIcon(item);
            Assert.True(item.cellSprite != null || noted.Contains(name), $"item {item.id} ({item.name}): no icon '{name}' and no note about it");
            if (item.cellSprite != null)
            {
                Assert.Equal($"{IconTable.SpriteFolder}/{name}", item.cellSprite.Name);
                Assert.True(Sprite.Exists(item.cellSprite.Name), item.cellSprite.Name);
            }
        }
    }

    // The icon name the database row gives (the sprite keeps it after the folder).
    private static string RowIcon(BIItem item) =>
        item.cellSprite?.Name[(IconTable.SpriteFolder.Length + 1)..] ?? ShippedIconNames.Value[item.id];

    /// <summary>
    /// Read on first use, which is the first item without a sprite. ToDictionary throws on a
    /// repeated key, so an id must be unique across all arrays of the JSON object.
    /// </summary>
    private static readonly Lazy<Dictionary<int, string>> ShippedIconNames = new(() =>
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "GameData", "Items.json")));
        return doc.RootElement.EnumerateObject().SelectMany(c => c.Value.EnumerateArray())
            .ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("cellSprite").GetString()!);
    });

    [Fact]
    public void AnIconIsDrawnFromTheModelItsItemShowsInTheWorldOrInTheHand()
    {
        var table = IconTable.Load(Path.Combine(DataDir, ModelLibrary.Folder, IconTable.FileName))!.ToDictionary(v => v.Icon, v => v.Model);
        var checkedItems = 0;
        foreach (var item in ShippedDatabase().AllItems().Where(i => i.cellSprite != null))
        {
            foreach (var template in new[] { item.worldRepresentationPrefab, item.handsRepresentationPrefab })
            {
                // Takes the first renderer that has a named model, inactive children included; a
                // template without one is skipped.
                var shown = template?.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Model?.Name).FirstOrDefault(n => n != null);
                if (shown != null)
                {
                    Assert.Equal(shown, table[RowIcon(item)]);
                    checkedItems++;
                }
            }
        }

        // Without this floor the test would pass when no template yields a model, since the loop
        // would compare nothing.
        Assert.True(checkedItems >= 20, $"only {checkedItems} items have a model in a template");
    }
}
