using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>What a hit is divided by, with the worn hat and vest, and closing every panel.</summary>
public sealed class WornClothesTests : InventoryTest
{
    public WornClothesTests()
    {
        Inventory.inventoryHat = Container("_");
        Inventory.inventoryVest = Container("_");
        Start();
    }

    [Theory]
    [InlineData(0f, 0f, false, 3f, 3f, "80x1")]
    [InlineData(100f, 5f, true, 3f, 2f, "80x1@-15")]
    [InlineData(100f, 5f, false, 2f, 2f, "_")]
    public void The_hat_and_vest_multiply_and_a_worn_out_hat_protects_no_more(float durability, float current, bool repairable,
        float firstDivisor, float secondDivisor, string hatAfter)
    {
        Fill(Inventory.inventoryHat!, "80");
        Fill(Inventory.inventoryVest!, "80");
        var hat = Inventory.inventoryHat!.Content[0];
        (hat.durability, hat.durabilityCurrent, hat.couldBeRepaired, hat.clothesDamageReduction) = (durability, current, repairable, 1.5f);
        var vest = Inventory.inventoryVest!.Content[0];
        (vest.durability, vest.clothesDamageReduction) = (0f, 2f);

        var first = Inventory.GetClothesDamageReduction(20f);
        var second = Inventory.GetClothesDamageReduction(20f);

        Assert.Equal((firstDivisor, secondDivisor), (first, second));
        Assert.Equal(hatAfter, Render(Inventory.inventoryHat));
    }

    [Fact]
    public void Without_a_hat_or_vest_container_nothing_divides_the_hit()
    {
        Inventory.inventoryVest = null;

        Assert.Equal(1f, Inventory.GetClothesDamageReduction(30f));
    }

    [Fact]
    public void Closing_everything_hides_the_panels_there_are_and_releases_the_locks()
    {
        Inventory.uiInventory = new GameObject("Inventory");
        Inventory.uiMap = new GameObject("Map");
        Inventory.uiLearn = new GameObject("Learn");
        Hub.uiStore = new GameObject("Store");
        Controller.LockActions(true);
        Controller.LockMouse(true);
        Controller.LockMouseRaycastNow(true);

        Inventory.CloseAll();

        Assert.False(Inventory.uiInventory.ActiveSelf || Inventory.uiMap.ActiveSelf || Inventory.uiLearn.ActiveSelf || Hub.uiStore.ActiveSelf);
        Assert.False(Controller.actionsLock || Controller.mouseLock || Controller.mouseLockRaycast);
    }
}
