using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The inventory window scene and the game scene's player, loaded headless as the window host loads them.</summary>
public sealed class InventorySceneTests : EngineTest
{
    public InventorySceneTests()
    {
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Screen.ResetSize();
    }

    [Fact]
    public void A_tapped_quick_bar_cell_becomes_the_item_in_hand()
    {
        Assert.True(Engine.Scenes.LoadNow("InventoryTest"));
        Host.StepSeconds(1f);
        Assert.Empty(LogCapture.Errors);
        var inventory = GameObject.Find("Player")!.GetComponent<CPlayerInventory>()!;
        var label = GameObject.Find("HandLabel")!.GetComponent<Text>()!;
        var quickbar = inventory.uiQuickbar!;
        Assert.Equal(("Hand Axe", "In hand: Hand Axe"), (inventory.GetItemFromHands()!.name, label.Value));
        Assert.Equal(5, inventory.inventoryBackpack!.Content.Count(s => s.id != 0));

        var pointer = new PointerScript(Host);
        pointer.Click(quickbar.cells![1].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
        Host.Step();

        Assert.Same(inventory.inventoryQuickbar!.Content[1], inventory.GetItemFromHands());
        Assert.Equal(("In hand: Knife", 214), (label.Value, inventory.prevSelectedId));

        pointer.Click(quickbar.cells[4].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
        Host.Step();
        Assert.Equal("In hand: nothing", label.Value);
    }

    [Fact]
    public void The_game_scene_gives_the_player_twelve_filled_containers_and_the_quest_registry()
    {
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;
        var containers = new[]
        {
            inventory.inventoryBackpack, inventory.inventoryQuickbar, inventory.inventoryQuickbarTool, inventory.inventoryQuest,
            inventory.inventoryHat, inventory.inventoryVest, inventory.inventoryFuelStation, inventory.inventoryReward,
            inventory.inventoryRecepies, inventory.inventoryRecepiesAll, inventory.inventoryQuestCollectedItems, inventory.inventoryClothes,
        };
        Assert.All(containers, c => Assert.True(c.IsAlive()));
        Assert.Equal(12, containers.Distinct().Count());
        Assert.Equal((20, 6), (inventory.inventoryBackpack!.Content.Length, inventory.inventoryQuickbar!.Content.Length));
        Assert.Equal("Wood", inventory.inventoryBackpack.Content[0].name);
        Assert.Same(inventory.questsDataBase, hub.questDataBase);

        // The free recipes are known from the start and the raft recipe is never sold: only the priced ones are listed.
        inventory.InitInventory();
        var learnable = inventory.inventoryRecepiesAll!.Content.Where(s => s.id != 0).ToArray();
        var priced = hub.objectsCollection!.recipesCollection.Count(r => r.experienceNeeded > 0);
        Assert.Equal(priced, learnable.Length);
        Assert.All(learnable, s => Assert.True(s.experienceNeeded > 0));
    }
}
