/*
 * Pins what happens to a BIItem record when it is created, cleared, copied and swapped. Some tests
 * start from the hand-written Axe and check chosen fields. Two others sweep the record by
 * reflection: Filled gives each public instance field a test value, and the test then compares
 * field by field, so a field added to BIItem is covered without a new assertion.
 * craftingIngridients2 is the exception throughout, because it stays with its own record and is
 * neither cleared, copied nor swapped.
 */
using System.Reflection;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Core;

public sealed class ItemRecordTests
{
    /// <summary>
    /// Builds a new record on each call, so a test may change it freely. The two durabilities
    /// differ (100 and 40), which lets the copy test notice if one were taken for the other.
    /// </summary>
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

    /// <summary>
    /// Each row holds a field name, a reader, the value on a new record and the value after Clear.
    /// The first four rows are fields where the two differ, such as itemSpawnAfterEat with -1 and
    /// 0. The others end at the same value either way, which need not be zero:
    /// itemSpawnAfterEatChance returns to 100.
    /// </summary>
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
        // The values are boxed, so Equals needs the same type as well as the same number: a float
        // field must be listed as 2f, since 2 would not match.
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
        // The copy holds the same array object, so changing an element through one record shows in
        // the other. Plain values such as count are separate, as the next check shows.
        Assert.Same(proto.craftingIngridients, copy.craftingIngridients);
        Assert.Null(copy.craftingIngridients2);

        copy.count = 5;
        Assert.Equal(1, proto.count);

        // A null source must neither throw nor change the record, so the id is still 305.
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
        // The values changed places, but each list stayed with the object it was set on.
        Assert.Equal(new[] { 9 }, a.craftingIngridients2);
        Assert.Equal(new[] { 1, 2 }, b.craftingIngridients2);
    }

    /// <summary>
    /// Covers public instance fields only; a property or a static member would escape both sweeps.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(BIItem).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Every field set to a value that no default has.</summary>
    private static BIItem Filled()
    {
        var item = new BIItem();
        var n = 3;
        foreach (var f in Fields)
        {
            // Raised before use, so the first field gets 4 (or 4.5 as a float) and no two int
            // fields share a value. A copy that crossed two of them would therefore be caught.
            n++;
            // A field type without a case throws and names the field, so a new kind of field fails
            // the sweeps until it gets a test value here.
            object value = f.FieldType switch
            {
                var t when t == typeof(int) => n,
                var t when t == typeof(float) => n + 0.5f,
                var t when t == typeof(bool) => true,
                var t when t == typeof(string) => "s" + f.Name,
                var t when t.IsEnum => Enum.ToObject(t, 2),
                var t when t == typeof(Sprite) => new Sprite("icon"),
                var t when t == typeof(GameObject) => GameObject.CreateTemplate(f.Name),
                var t when t == typeof(BIItemIngridient[]) => new[] { new BIItemIngridient { id = n } },
                var t when t == typeof(int[]) => new[] { n },
                _ => throw new InvalidOperationException("no test value for " + f.Name),
            };
            f.SetValue(item, value);
        }

        return item;
    }

    [Fact]
    public void CopyTakesEveryFieldButTheUnusedList()
    {
        var source = Filled();
        var copy = new BIItem();
        copy.CopyValuesFrom(source);
        foreach (var f in Fields.Where(f => f.Name != nameof(BIItem.craftingIngridients2)))
        {
            // Arrays compare by reference here, so this also proves that the ingredient array is
            // shared and not cloned.
            Assert.True(Equals(f.GetValue(source), f.GetValue(copy)), f.Name + " was not copied");
        }

        Assert.Null(copy.craftingIngridients2);
    }

    [Fact]
    public void ClearResetsEveryFieldButTheUnusedList()
    {
        var item = Filled();
        var unused = item.craftingIngridients2;
        item.Clear();
        // A cleared record equals a new one except in these four fields, so they are set by hand
        // before the comparison.
        var expected = new BIItem { itemType = EBIItemType.Resource, itemSpawnAfterEat = 0, SoundEvent_sound = "", SoundEvent_sound2 = "" };
        foreach (var f in Fields.Where(f => f.Name != nameof(BIItem.craftingIngridients2)))
        {
            Assert.True(Equals(f.GetValue(expected), f.GetValue(item)), f.Name + " was not cleared");
        }

        Assert.Same(unused, item.craftingIngridients2);
    }
}
