/*
 * Pins down the data of item 215 and then plays out its burning. Three of the tests load the main
 * island scene and read what it brought in through Hub: the item, its prefabs, translations,
 * recipe and a chest's loot table. The last loads the small player scene, puts the torch into a
 * quickbar slot, selects it and steps time past its 120 seconds of durability. Load has to come
 * first in each test, because Hub and Torch read the current manager on each access.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The torch of the shipped data: the item, its hand model and light, its texts, its recipe and where a new
/// game finds one, in the game scene; its burning in the player test scene, where no creature disturbs two minutes.</summary>
public sealed class ShippedTorchTests : EngineTest
{
    private const int TorchId = 215;

    public ShippedTorchTests()
    {
        // Set before a scene loads, since the checks of the item's and the recipe's names expect
        // the English "Torch".
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    /// <summary>
    /// Steps twice so that the scene's objects are running before a test reads them. An error
    /// logged on the way fails the test here rather than at some later, less telling assertion.
    /// </summary>
    private void Load(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);
    }

    private static CGameManager Hub => CGameManager.manager!;

    /// <summary>
    /// The database entry itself, looked up anew on each use. The burning test copies its values
    /// into slots, so that wear falls on the slot.
    /// </summary>
    private static BIItem Torch => Hub.objectsCollection!.GetItemById(TorchId)!;

    [Fact]
    public void The_torch_is_a_hand_item_whose_model_burns_with_a_point_light_in_its_flame()
    {
        Load("MainIslandScene");
        var torch = Torch;
        Assert.Equal(("Torch", EBIItemType.Weapon, 1, 120f, 120f), (torch.name, torch.itemType, torch.stackMaxSize, torch.durability, torch.durabilityCurrent));
        Assert.Equal(("Hands_Torch", "Pickable_Torch", "icons/icon_torch"),
            (torch.handsRepresentationPrefab?.Name, torch.worldRepresentationPrefab?.Name, torch.cellSprite?.Name));
        Assert.False(torch.couldBeRepaired);

        // Read from the prefab, not from an instance in hand, so the light is checked before
        // burning has dimmed it.
        var burner = torch.handsRepresentationPrefab!.GetComponent<CItemTorch>()!;
        Assert.Equal(1f, burner.tickrate);
        Assert.Equal((LightType.Point, "Flame"), (burner.torchLight!.Type, burner.torchLight.GameObject.Name));
        Assert.True(burner.torchLight.Shines);
        Assert.Equal(TorchId, torch.worldRepresentationPrefab!.GetComponent<CPickableItem>()!.itemId);
    }

    [Theory]
    [InlineData(TextAutoTranslateLanguageTag.EN, "Torch", "A stick with a burning head. Lights the way for two minutes.")]
    [InlineData(TextAutoTranslateLanguageTag.RU, "Ручной факел", "Палка с горящей паклей. Две минуты освещает путь.")]
    [InlineData(TextAutoTranslateLanguageTag.CN, "手持火把", "顶端燃烧的木棍，可照亮道路两分钟。")]
    public void The_torch_has_its_name_and_description_in_each_language(TextAutoTranslateLanguageTag language, string name, string description)
    {
        Load("MainIslandScene");
        // The language is passed in, so the "EN" setting from the constructor does not decide
        // these cases.
        var text = Hub.translations!.GetTranslationFor(TorchId, language)!;
        Assert.Equal((name, description), (text.name, text.description));
    }

    [Fact]
    public void A_torch_is_made_from_a_stick_and_two_fibres_for_a_small_price_and_the_camps_supply_chest_holds_one()
    {
        Load("MainIslandScene");
        var recipe = Hub.objectsCollection!.GetItemRecipeById(TorchId)!;
        Assert.Equal((449, EBIItemType.Recipe, EBIItemType.Weapon, 30, 0), (recipe.id, recipe.itemType, recipe.recipeType, recipe.experienceNeeded, recipe.levelNeeded));
        Assert.Equal([(43, 1), (42, 2)], recipe.craftingIngridients!.Select(i => (i.id, i.count)));
        Assert.Equal("Torch", recipe.name);

        // A priced recipe is for sale from the start, not known.
        var inventory = Hub.playerInventory!;
        inventory.InitInventory();
        Assert.False(inventory.IsRecipeKnown(449));
        Assert.Contains(inventory.inventoryRecepiesAll!.Content, s => s.id == 449);

        // Single also fails on a second row for the torch, so the pair checked below is the
        // torch's whole share in this table.
        var loot = Templates.Get("SupplyChest")!.GetComponent<CChestContainer>()!.lootTable.Single(r => r.itemID == TorchId);
        Assert.Equal((100f, 1), (loot.dropChance, loot.count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_torch_taken_into_hand_shines_dims_as_it_burns_and_goes_out_unless_a_spare_takes_over(bool spare)
    {
        Load("PlayerTest");
        var inventory = Hub.playerInventory!;
        var quickbar = inventory.inventoryQuickbar!;
        var backpack = inventory.inventoryBackpack!;
        // An id of 0 marks an empty slot. With a full quickbar FindIndex gives -1 and the next
        // line throws.
        var slot = Array.FindIndex(quickbar.Content, s => s.id == 0);
        quickbar.Content[slot].CopyValuesFrom(Torch);
        // Set after the copy, so the slot holds one torch whatever count the database entry
        // carries.
        quickbar.Content[slot].count = 1;
        if (spare)
        {
            // The spare lies in the backpack, so taking over means moving from one container to
            // another.
            var free = backpack.Content.First(s => s.id == 0);
            free.CopyValuesFrom(Torch);
            free.count = 1;
        }

        quickbar.RefreshGrids();
        // Selecting the slot brings the torch into the hand; its model is looked for only after
        // the next step.
        quickbar.uiContainer!.DeselectOther(slot);
        Host.Step();

        var burner = inventory.RHand!.GetComponentInChildren<CItemTorch>()!;
        var light = burner.torchLight!;
        Assert.Equal("Hands_Torch", burner.GameObject.Name);
        Assert.True(light.IsActiveAndEnabled && light.Shines);
        Assert.Equal((1.6f, 9f), (light.Intensity, light.Range));

        // The extra half second keeps the check clear of the 60th tick. Sixty ticks of 1 take
        // durability from 120 to 60; there the intensity is half of 1.6 and the range three
        // quarters of 9.
        Host.StepSeconds(60.5f);
        Assert.Equal(60f, quickbar.Content[slot].durabilityCurrent);
        Assert.Equal((0.8f, 6.75f), (MathF.Round(light.Intensity, 3), MathF.Round(light.Range, 3)));

        // Now 120.5 seconds in, just after the last of the 120 is spent and before a spare has
        // lost its first point.
        Host.StepSeconds(60f);
        if (spare)
        {
            Assert.Equal((TorchId, 1, 120f), (quickbar.Content[slot].id, quickbar.Content[slot].count, quickbar.Content[slot].durabilityCurrent));
            Assert.DoesNotContain(backpack.Content, s => s.id == TorchId);
            // This is still the component found at the start, so the takeover keeps the model in
            // hand and sets its light back to full.
            Assert.True(burner.IsAlive() && light.IsActiveAndEnabled && light.Shines);
            Assert.Equal((1.6f, 9f), (light.Intensity, light.Range));
        }
        else
        {
            Assert.Equal(0, quickbar.Content[slot].id);
            // The slot is empty already; the model in the hand gets one more step to disappear.
            Host.Step();
            Assert.Null(inventory.RHand.GetComponentInChildren<CItemTorch>());
            // Searches the enabled lights beyond the hand too, so a flame left burning elsewhere
            // would be caught.
            Assert.DoesNotContain(Light.AllEnabled, l => l.Shines && l.GameObject.Name == "Flame");
        }

        Assert.Empty(LogCapture.Errors);
    }
}
