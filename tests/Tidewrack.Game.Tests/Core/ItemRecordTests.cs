using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Core;

public sealed class ItemRecordTests
{
    private static BIItem Axe() => new()
    {
        id = 305,
        name = "Axe",
        count = 1,
        durability = 100,
        durabilityCurrent = 40,
        itemType = EBIItemType.Weapon,
        weaponType = ZPlayerWeaponType.swordfast,
        SoundEvent_sound = "event:/Weapons/Axe",
        craftingIngridients = new[] { new BIItemIngridient { id = 1, count = 3 } },
        craftingIngridients2 = new[] { 9 },
    };

    public static TheoryData<string, Func<BIItem, object?>, object?, object?> NewVersusCleared => new()
    {
        { "itemType", i => i.itemType, EBIItemType.Any, EBIItemType.Resource },
        { "itemSpawnAfterEat", i => i.itemSpawnAfterEat, -1, 0 },
        { "SoundEvent_sound", i => i.SoundEvent_sound, null, "" },
        { "SoundEvent_sound2", i => i.SoundEvent_sound2, null, "" },
        { "itemSpawnAfterEatChance", i => i.itemSpawnAfterEatChance, 100, 100 },
        { "backstabMultiplyer", i => i.backstabMultiplyer, 2f, 2f },
        { "clothesDamageReduction", i => i.clothesDamageReduction, 1f, 1f },
        { "durabilityCurrent", i => i.durabilityCurrent, 0f, 0f },
        { "name", i => i.name, "", "" },
    };

    [Theory]
    [MemberData(nameof(NewVersusCleared))]
    public void NewAndClearedRecordsDiffer(string field, Func<BIItem, object?> read, object? fresh, object? cleared)
    {
        var a = new BIItem();
        var b = Axe();
        b.Clear();
        Assert.True(Equals(fresh, read(a)), field + " of a new record");
        Assert.True(Equals(cleared, read(b)), field + " of a cleared record");
    }

    [Fact]
    public void ClearLeavesTheUnusedIngredientListAlone()
    {
        var axe = Axe();
        axe.Clear();
        Assert.Equal(0, axe.id);
        Assert.Null(axe.craftingIngridients);
        Assert.Equal(new[] { 9 }, axe.craftingIngridients2);
    }

    [Fact]
    public void CopySharesIngredientsButNotTheUnusedList()
    {
        var proto = Axe();
        var copy = new BIItem(proto);
        Assert.Equal(305, copy.id);
        Assert.Equal(40, copy.durabilityCurrent);
        Assert.Equal(ZPlayerWeaponType.swordfast, copy.weaponType);
        Assert.Same(proto.craftingIngridients, copy.craftingIngridients);
        Assert.Null(copy.craftingIngridients2);

        copy.count = 5;
        Assert.Equal(1, proto.count);

        copy.CopyValuesFrom(null);
        Assert.Equal(305, copy.id);
    }

    [Fact]
    public void SwapExchangesValuesButKeepsEachUnusedList()
    {
        var a = Axe();
        var b = new BIItem { id = 1, name = "Wood", count = 20, craftingIngridients2 = new[] { 1, 2 } };
        a.SwapParameters(b);
        Assert.Equal((1, "Wood", 20), (a.id, a.name, a.count));
        Assert.Equal((305, "Axe", 1), (b.id, b.name, b.count));
        Assert.Equal(new[] { 9 }, a.craftingIngridients2);
        Assert.Equal(new[] { 1, 2 }, b.craftingIngridients2);
    }
}
