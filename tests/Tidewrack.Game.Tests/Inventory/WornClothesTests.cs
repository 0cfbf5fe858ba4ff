/*
 * Checks how worn clothes act through the Inventory: the divisor that GetClothesDamageReduction
 * returns, the models under the head and vest points, and the wear from hits and time. The
 * constructor gives the Inventory one-slot containers, the two points and the item models before
 * Start. A test then fills slot 0, calls ReloadClothes or another entry point, and steps Host so
 * that destroyed models are gone before it looks. Hat and vest share one rule, in that their
 * reductions multiply, and durability 0 marks an item that does not wear.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>What a hit is divided by, the worn models at the head and vest points, the hat's wear with time, the
/// clothes panel's figure and closing every panel. The hat (80) and the shirt (81, worn as a vest) have models.</summary>
public sealed class WornClothesTests : InventoryTest
{
    private readonly GameObject head;
    private readonly GameObject vestPoint;

    public WornClothesTests()
    {
        Inventory.inventoryHat = Container("_");
        Inventory.inventoryVest = Container("_");
        head = Point("HeadTransform");
        vestPoint = Point("VestTransform");
        (Inventory.HeadTransform, Inventory.VestTransform) = (head, vestPoint);
        // The hat model wears its hat by 10 every three seconds; the shirt model gets 0 and so no
        // decay component.
        Database.GetItemById(Hat)!.handsRepresentationPrefab = Model("HatModel", 10f);
        var shirt = Database.GetItemById(Shirt)!;
        (shirt.clothesType, shirt.handsRepresentationPrefab) = (EBIItemClothesType.vest, Model("ShirtModel", 0f));
        Start();
    }

    private GameObject Point(string name)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(PlayerObject.Transform, false);
        return point;
    }

    /// <summary>A worn model; one that wears the hat with time when <paramref name="decay"/> is above 0.</summary>
    private static GameObject Model(string name, float decay)
    {
        var template = GameObject.CreateTemplate(name);
        if (decay > 0f)
        {
            template.AddComponent<CHatDurablilityDecay>().decayPer3Sec = decay;
        }

        return template;
    }

    /// <summary>
    /// Lists the living children only, so a model that has been destroyed does not count as shown.
    /// </summary>
    private static string Shown(GameObject point) => string.Join(",", point.Transform.Children.Where(c => c.GameObject.IsAlive()).Select(c => c.GameObject.Name));

    /// <summary>
    /// The reduction is set on the item in the slot after the fill, so each test chooses its own
    /// value whatever the database holds.
    /// </summary>
    private BIItem Worn(BITemContainer container, string slot, float reduction)
    {
        Fill(container, slot);
        container.Content[0].clothesDamageReduction = reduction;
        return container.Content[0];
    }

    /// <summary>
    /// A hit of 20 takes 20 off the hat's current durability. With 5 left, the repairable hat still
    /// protects against the first hit (1.5 * 2 = 3), drops to -15 and then leaves only the vest's
    /// 2. The hat that cannot be repaired is removed by the first hit and already gives nothing for
    /// it. With durability 0 nothing wears and both hits get 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 3f, 3f, "80x1", "HatModel")]
    [InlineData(100f, 5f, true, 3f, 2f, "80x1@-15", "")]
    [InlineData(100f, 5f, false, 2f, 2f, "_", "")]
    public void The_hat_and_vest_multiply_and_a_worn_out_hat_protects_no_more(float durability, float current, bool repairable,
        float firstDivisor, float secondDivisor, string hatAfter, string modelAfter)
    {
        var hat = Worn(Inventory.inventoryHat!, "80", 1.5f);
        (hat.durability, hat.durabilityCurrent, hat.couldBeRepaired) = (durability, current, repairable);
        // Durability 0 keeps the vest from wearing, so any change between the two divisors comes
        // from the hat.
        Worn(Inventory.inventoryVest!, "81", 2f).durability = 0f;
        Inventory.ReloadClothes();
        Host.Step();

        var first = Inventory.GetClothesDamageReduction(20f);
        var second = Inventory.GetClothesDamageReduction(20f);
        Host.Step();

        Assert.Equal((firstDivisor, secondDivisor), (first, second));
        // The hat stays at -15 after two hits, so a worn-out hat is not worn down further.
        Assert.Equal(hatAfter, Render(Inventory.inventoryHat!));
        Assert.Equal((modelAfter, "ShirtModel"), (Shown(head), Shown(vestPoint)));
    }

    [Fact]
    public void A_hit_of_30_through_a_hat_of_1_5_and_a_vest_of_2_is_10()
    {
        Worn(Inventory.inventoryHat!, "80", 1.5f).durability = 0f;
        Worn(Inventory.inventoryVest!, "81", 2f).durability = 0f;

        Stats.TakeDamage(new CDamage(30f));

        // 30 / (1.5 * 2) = 10.
        Assert.Equal(10f, Stats.incomingDamage, 4);
    }

    [Fact]
    public void Without_a_hat_or_vest_container_nothing_divides_the_hit()
    {
        Inventory.inventoryVest = null;

        // 1 is the neutral divisor: the hat slot is empty and the vest container is missing, so
        // the hit passes at full strength.
        Assert.Equal(1f, Inventory.GetClothesDamageReduction(30f));
        Assert.Equal(1f, Inventory.GetClothesDamageReductionSimple());
    }

    /// <summary>
    /// A model appears only for a usable item in its proper place: a hat at 0 shows none, and
    /// neither does a shirt in the hat slot or a hat in the vest slot.
    /// </summary>
    [Theory]
    [InlineData("80@50", "81@50", "HatModel", "ShirtModel")]
    [InlineData("80@0", "_", "", "")]
    [InlineData("81@50", "80@50", "", "")]
    [InlineData("_", "81@50", "", "ShirtModel")]
    public void Worn_models_follow_slot_zero_not_the_grids_selection(string hat, string vest, string hatModel, string vestModel)
    {
        Fill(Inventory.inventoryHat!, hat);
        Fill(Inventory.inventoryVest!, vest);
        Inventory.inventoryHat!.Content[0].couldBeRepaired = true;
        var hatGrid = new GameObject("HatGrid").AddComponent<BIUIItemContainer>();
        (hatGrid.itemContainer, Inventory.uiHat) = (Inventory.inventoryHat, hatGrid);

        // The hat grid reports a selection change with no cell selected, as right after a load.
        Inventory.SelectionChanged(hatGrid);
        Host.Step();

        Assert.Equal((hatModel, vestModel), (Shown(head), Shown(vestPoint)));
    }

    [Fact]
    public void A_model_still_right_stays_and_a_changed_hat_changes_it()
    {
        Fill(Inventory.inventoryHat!, "80@50");
        Inventory.ReloadClothes();
        // Single also proves that one reload hangs exactly one model at the head.
        var model = head.Transform.Children.Single().GameObject;

        // A hit goes through the clothes code again; the same instance must remain, since a model
        // rebuilt on each hit would be a new object.
        Inventory.GetClothesDamageReduction(10f);
        Host.Step();
        Assert.Same(model, head.Transform.Children.Single().GameObject);

        Inventory.inventoryHat!.Content[0].Clear();
        Inventory.RebuildWornModels();
        // The old model is destroyed at the end of the frame, so it is checked after this step.
        Host.Step();
        Assert.False(model.IsAlive());
        Assert.Equal("", Shown(head));
    }

    /// <summary>
    /// Starting at 50 and losing 10 every three seconds, the hat is at 40 after one interval, 20
    /// after three and 0 after five. At 0 a repairable hat stays in the slot without its model and
    /// any other is removed. The extra 0.05 s carries each run just past its interval.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 3.05f, "80x1@40", "HatModel")]
    [InlineData(50f, false, 9.05f, "80x1@20", "HatModel")]
    [InlineData(50f, false, 15.05f, "_", "")]
    [InlineData(50f, true, 15.05f, "80x1@0", "")]
    [InlineData(0f, false, 15.05f, "80x1", "HatModel")]
    public void A_worn_hat_wears_with_time_every_three_seconds(float durability, bool repairable, float seconds, string hatAfter, string model)
    {
        Fill(Inventory.inventoryHat!, "80");
        var hat = Inventory.inventoryHat!.Content[0];
        (hat.durability, hat.durabilityCurrent, hat.couldBeRepaired) = (durability, durability, repairable);
        Inventory.ReloadClothes();

        Host.StepSeconds(seconds);

        Assert.Equal((hatAfter, model), (Render(Inventory.inventoryHat), Shown(head)));
    }

    /// <summary>
    /// The text is rounded, so 1.35 shows as "1.4", while the reduction field keeps the exact
    /// product.
    /// </summary>
    [Theory]
    [InlineData("_", 1f, "_", 1f, "1.0")]
    [InlineData("80", 1.5f, "81", 2f, "3.0")]
    [InlineData("80@0", 1.35f, "_", 1f, "1.4")]
    public void The_clothes_panel_shows_the_divisor_with_one_decimal_whenever_it_opens(string hat, float hatReduction, string vest,
        float vestReduction, string shown)
    {
        Worn(Inventory.inventoryHat!, hat, hatReduction);
        Worn(Inventory.inventoryVest!, vest, vestReduction);
        var panel = new GameObject("Clothes");
        // The panel is inactive until its text is assigned. No step follows the activation, so the
        // figure must be written while the panel is being enabled.
        panel.SetActive(false);
        var readOut = panel.AddComponent<CClothesInventory>();
        readOut.damageReductionText = new GameObject("Reduction").AddComponent<Text>();

        panel.SetActive(true);

        Assert.Equal(shown, readOut.damageReductionText.Value);
        Assert.Equal(hatReduction * vestReduction, readOut.reduction, 4);
    }

    /// <summary>
    /// Only some of the panels exist here, so CloseAll has to cope with the missing ones. The three
    /// locks are taken first, so that their release can be seen.
    /// </summary>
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
