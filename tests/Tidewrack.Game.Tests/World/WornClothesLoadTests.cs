/*
 * Checks that a load restores the worn hat as inventory data only, and that StartLevel then puts
 * its model under the head transform. The steps are wear, save, empty, load and start.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>Worn clothes come back from a save with their models, put on by the level's start-up.</summary>
public sealed class WornClothesLoadTests : SaveGameTest
{
    [Fact]
    public void After_a_load_the_level_start_puts_the_worn_hat_and_vest_models_back_on()
    {
        var head = new GameObject("HeadTransform");
        var vest = new GameObject("VestTransform");
        (Inventory.HeadTransform, Inventory.VestTransform) = (head, vest);
        Database.GetItemById(Hat)!.handsRepresentationPrefab = GameObject.CreateTemplate("HatModel");
        Fill(Inventory.inventoryHat!, "80@30");
        SaveAndWait();
        // Emptied after saving, so the hat found later can only come from the save.
        Fill(Inventory.inventoryHat!, "_");
        Host.Step();

        LoadAndWait();
        Assert.Equal("80x1@30", Render(Inventory.inventoryHat!));
        Assert.Empty(head.Transform.Children);
        var level = new GameObject("LEVEL").AddComponent<CGameLevelBase>();
        level.gameManager = Hub;
        level.StartLevel();
        Host.StepSeconds(2f);

        Assert.Equal("HatModel", head.Transform.Children.Single().GameObject.Name);
        // No vest was worn, so its transform must stay empty.
        Assert.Empty(vest.Transform.Children);
    }
}
