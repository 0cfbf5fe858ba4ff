/*
 * Checks the shipped item data against the templates and scenes that use it. Two tests read the
 * rows of Items.json directly and look up the template each chosen row names, so a row and its
 * template must be changed together. The other two load a scene and check the outcome in play: a
 * crafted axe with its popups and a worn hat, and berries eaten through the eat button. The fixed
 * totals of rows are part of the check and have to follow the content when items are added or
 * removed.
 */
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The shipped item content: every item's lying and worn templates, the player's head and vest points, the
/// starter berries in the quick bar and the eat button beside it, in both game scenes.</summary>
public sealed class ItemContentTests : EngineTest
{
    public ItemContentTests()
    {
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    private IEnumerable<JsonElement> ItemRows()
    {
        // The document is deliberately left undisposed: its JsonElement rows read from its memory
        // and would throw once it was disposed.
        var items = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataPath, "GameData", "Items.json")));
        // The root object holds one array per property, and these are flattened into a single
        // list, so a row no longer tells which array it came from.
        return items.RootElement.EnumerateObject().SelectMany(array => array.Value.EnumerateArray().ToArray()).ToArray();
    }

    /// <summary>
    /// Gives null both for a missing field and for a JSON null; a value that is not a string
    /// throws.
    /// </summary>
    private static string? Asset(JsonElement row, string field) => row.TryGetProperty(field, out var v) ? v.GetString() : null;

    [Fact]
    public void Every_item_lies_in_the_world_as_a_pickable_of_itself()
    {
        // A row without the field yields null, which is not equal to true, so it is left out
        // instead of failing.
        var rows = ItemRows().Where(r => Asset(r, "worldRepresentationPrefab")?.StartsWith("Pickable_", StringComparison.Ordinal) == true).ToArray();
        // Without a fixed total, a filter that matched nothing would let the loop below pass
        // without checking anything.
        Assert.Equal(89, rows.Length);
        foreach (var row in rows)
        {
            var template = Templates.Get(Asset(row, "worldRepresentationPrefab")!);
            var pickable = template.IsAlive() ? template.GetComponent<CPickableItem>() : null;
            Assert.True(pickable != null, Asset(row, "worldRepresentationPrefab") + " is no pickable template");
            // The template must carry the id of the very row that names it, so a template copied
            // from another item with its old id fails here.
            Assert.Equal((row.GetProperty("id").GetInt32(), "PickableItem", "PickableItems"), (pickable.itemId, template!.Tag, Layers.LayerToName(template.Layer)));
            Assert.True(template.GetComponent<BoxCollider>() is { IsTrigger: true } && pickable.graphicObject.IsAlive(), template.Name);
        }

        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void Every_piece_of_clothing_has_its_worn_model_and_hats_wear_with_time()
    {
        var clothes = ItemRows().Where(r => r.GetProperty("itemType").GetInt32() == (int)EBIItemType.Clothes).ToArray();
        Assert.Equal(8, clothes.Length);
        foreach (var row in clothes)
        {
            var model = Templates.Get(Asset(row, "handsRepresentationPrefab") ?? "");
            Assert.True(model.IsAlive(), row.GetProperty("name").GetString() + " has no worn model");
            // A row without clothesType counts as a hat.
            var hat = !row.TryGetProperty("clothesType", out var type) || type.GetInt32() == (int)EBIItemClothesType.hat;
            // The equality works in both directions: a hat must have the decay component, and any
            // other piece must not.
            Assert.Equal(hat, model.GetComponent<CHatDurablilityDecay>() != null);
        }
    }

    [Fact]
    public void The_craft_test_scene_crafts_the_hand_axe_from_wood_and_stone_with_the_hat_on()
    {
        Assert.True(Engine.Scenes.LoadNow("CraftTest"));
        GameObject.Find("Driver")!.GetComponent<CCraftTestDriver>()!.holdPictureAt = 0f;

        Host.StepSeconds(1f);

        var inventory = CGameManager.manager!.playerInventory!;
        // Empty slots are dropped before comparing, so the list fixes the order and counts of the
        // items but not their slot numbers.
        Assert.Equal("40x7,41x4,42x5,120x2,200x1", string.Join(",", inventory.inventoryBackpack!.Content.Where(s => s.id != 0).Select(s => s.id + "x" + s.count)));
        // Sorted because the order in which objects are found is no part of the check; the
        // expected texts must therefore be listed in sorted order.
        var popups = Engine.FindObjectsOfType<FloatingText>().Select(p => p.animator!.GetComponent<Text>()!.Value).Order();
        Assert.Equal(["+ 1 Hand Axe", "+ 10 XP"], popups);
        // Single fails on a bare head as well as on two hats worn at once.
        Assert.Equal("Worn_StrawHat", inventory.HeadTransform!.Transform.Children.Single().GameObject.Name);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData("MainIslandScene")]
    [InlineData("HomeIsland")]
    public void Berries_selected_in_the_quick_bar_are_eaten_with_the_eat_button(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.Step();
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;
        var stats = hub.playerStats!;
        var eat = hub.uiButtonEat!;
        Assert.Same(hub.playerObject!.Transform.Find("HUD/EatButton")!.GameObject, eat);
        Assert.Same(hub.playerObject.Transform.Find("Model/HeadTransform")!.GameObject, inventory.HeadTransform);
        Assert.Same(hub.playerObject.Transform.Find("Model/VestTransform")!.GameObject, inventory.VestTransform);
        Assert.False(eat.ActiveSelf);
        // With no berries in the backpack, the ones eaten below can only come from the quick bar.
        Assert.DoesNotContain(inventory.inventoryBackpack!.Content, s => s.id == 100);
        var pointer = new PointerScript(Host);
        var grid = inventory.uiQuickbar!;
        var berries = Array.FindIndex(inventory.inventoryQuickbar!.Content, s => s.id == 100);
        // The three clicks on the eat button below use up exactly these three berries.
        Assert.Equal(3, inventory.inventoryQuickbar.Content[berries].count);

        pointer.Click(grid.cells![berries].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
        Host.Step();
        Assert.True(eat.ActiveSelf);
        Assert.Equal("Eat", eat.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);

        // A known food level makes the gain readable: one berry adds 6, so 50 becomes 56 while the
        // stack goes from 3 to 2.
        stats.parameters.foodCurrent = 50f;
        var button = eat.GetComponent<RectTransform>()!.ScreenRect!.Value.Center;
        pointer.Click(button);
        Assert.Equal((2, 56f), (inventory.inventoryQuickbar.Content[berries].count, stats.parameters.foodCurrent));
        pointer.Click(button);
        pointer.Click(button);
        Host.Step();

        // The last two clicks take the stack from 2 to 0, and with nothing edible left in the
        // selected slot the button must hide again.
        Assert.Equal(0, inventory.inventoryQuickbar.Content[berries].count);
        Assert.False(eat.ActiveSelf);
        Assert.Empty(LogCapture.Errors);
    }
}
