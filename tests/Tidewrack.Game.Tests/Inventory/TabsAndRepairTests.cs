/*
 * Works three pieces of interface with a scripted pointer: the inventory's tab bar, the repair
 * dialog and a view that turns a model when dragged across. BuildBar and BuildRepair assemble
 * their widgets on an inactive object, so that the components find their fields filled when they
 * are enabled. The bar is switched on at the end of BuildBar, but the repair dialog stays off
 * until a test has selected a cell, because it reads the selection on opening. Expected positions
 * are in pixels, and repaired items are compared as id x count@durability.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The tab bar, the repair dialog and turning a model by dragging across it, each worked with the pointer.</summary>
public sealed class TabsAndRepairTests : ScreenTest
{
    private static readonly Color Up = new(1f, 0.8f, 0.3f);
    private static readonly Color Down = new(0.2f, 0.2f, 0.2f);

    private CUIInventoryMenu bar = null!;
    private readonly Dictionary<EUIInventoryMenuButtonTypes, Button> tabs = new();

    private void BuildBar()
    {
        var go = new GameObject("TabBar");
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // Anchored to the top centre, so the bar's y is a distance from the screen's upper edge
        // and negative values lie below it.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(40, 0);
        rect.SizeDelta = new Vector2(1000, 50);
        bar = go.AddComponent<CUIInventoryMenu>();
        (bar.buttonUpPosY, bar.buttonDownPosY, bar.buttonUpColor, bar.buttonDownColor) = (0f, -6f, Up, Down);
        bar.descriptionText = Child<Text>(go, "Caption");
        bar.descriptionText.Value = "before";
        var i = 0;
        foreach (var tab in Enum.GetValues<EUIInventoryMenuButtonTypes>())
        {
            var button = Child<Button>(go, tab.ToString());
            button.GameObject.AddComponent<Image>();
            var at = button.GetComponent<RectTransform>()!;
            at.AnchorMin = at.AnchorMax = at.Pivot = new Vector2(0f, 1f);
            at.AnchoredPosition = new Vector2(100 + (i++ * 80), -6);
            at.SizeDelta = new Vector2(76, 40);
            // The loop variable is new in each round, so every button activates its own tab.
            button.OnClick.AddListener(() => bar.Activate(tab));
            tabs[tab] = button;
            // Fills the bar's public field by name, such as objButtonLearn for the tab learn. A
            // tab without a matching field makes GetField return null and the build of the bar
            // fail here, so enum and fields must be kept in step.
            typeof(CUIInventoryMenu).GetField("objButton" + Capitalised(tab))!.SetValue(bar, button.GameObject);
        }

        go.SetActive(true);
        Host.Step();
    }

    private static string Capitalised(EUIInventoryMenuButtonTypes tab) => char.ToUpperInvariant(tab.ToString()[0]) + tab.ToString()[1..];

    private float BarY => bar.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void ATabIsRaisedAndTintedAndTheOthersLowered()
    {
        BuildBar();
        // The bar opens on the building tab. Its y is 315 less the screen height, here 315 - 720 =
        // -405.
        Assert.Equal(("Building", 315f - 720f), (bar.descriptionText!.Value, BarY));
        Press(tabs[EUIInventoryMenuButtonTypes.learn]);
        foreach (var (tab, button) in tabs)
        {
            var up = tab == EUIInventoryMenuButtonTypes.learn;
            Assert.Equal((up ? 0f : -6f, up ? Up : Down), (button.Transform.LocalPosition.Y, button.GetComponent<Image>()!.Color));
        }

        // Other tabs put the bar at -55. The x of 40 given in BuildBar must survive, since a tab
        // change moves the bar in height alone.
        Assert.Equal(("Learn", -55f, 40f), (bar.descriptionText.Value, BarY, bar.GetComponent<RectTransform>()!.AnchoredPosition.X));
    }

    [Fact]
    public void OnADisplay1080PixelsHighTheBuildingBarSitsAtMinus765()
    {
        // The size is set before the bar is built, and 315 - 1080 gives -765. Visiting the
        // backpack first shows that the building position is worked out again on return.
        Screen.SetSize(1920, 1080);
        BuildBar();
        Press(tabs[EUIInventoryMenuButtonTypes.backpack]);
        Assert.Equal(-55f, BarY);
        Press(tabs[EUIInventoryMenuButtonTypes.build]);
        Assert.Equal(-765f, BarY);
    }

    /// <summary>
    /// The bar opens with the building caption in the chosen language. The stats, clothes and
    /// library tabs have no caption of their own here, so that one stays, while the others replace
    /// it.
    /// </summary>
    [Theory]
    [InlineData(TextAutoTranslateLanguageTag.EN, EUIInventoryMenuButtonTypes.craft, "Craft")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EUIInventoryMenuButtonTypes.learn, "Изучить")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EUIInventoryMenuButtonTypes.backpack, "Рюкзак")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EUIInventoryMenuButtonTypes.quests, "Квесты")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EUIInventoryMenuButtonTypes.learn, "配方")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EUIInventoryMenuButtonTypes.shop, "商店")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EUIInventoryMenuButtonTypes.pets, "宠物")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EUIInventoryMenuButtonTypes.stats, "Строительство")]
    [InlineData(TextAutoTranslateLanguageTag.EN, EUIInventoryMenuButtonTypes.clothes, "Building")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EUIInventoryMenuButtonTypes.library, "建造")]
    public void TheCaptionIsInThePlayersLanguageAndSomeTabsKeepIt(TextAutoTranslateLanguageTag language, EUIInventoryMenuButtonTypes tab, string caption)
    {
        Hub.currentLanguage = language;
        BuildBar();
        Press(tabs[tab]);
        Assert.Equal(caption, bar.descriptionText!.Value);
    }

    // --- repair ------------------------------------------------------------------------------------------------

    private CUIItemRepairDialogue dialog = null!;
    private Button confirm = null!;
    private GameObject failed = null!;
    private BIUIItemContainer grid = null!;
    private BISimpleSelectionInfoProbe info = null!;

    /// <summary>Records what the backpack grid sends its information panel.</summary>
    public sealed class BISimpleSelectionInfoProbe : BISimpleSelectionInfo
    {
        public readonly List<string> shown = new();

        /// <summary>
        /// Stores the rendered text and not the item, so later changes to the same item can't alter
        /// what was recorded.
        /// </summary>
        public override void SelectedCellWithItem(BIItem item, bool hideButtons) => shown.Add(Render(item));
    }

    /// <summary>The spear (100) is repaired from the knife's recipe list, here the spear's own recipe.</summary>
    private void BuildRepair(string backpack, BIItemIngridient[]? cost)
    {
        // Changes the shared database entry, so the cost passed in is what the dialog will find
        // for the spear. A null cost stands for a recipe without a list, which differs from an
        // empty one.
        var recipe = Database.GetItemById(OtherRecipe)!;
        recipe.craftingIngridients = cost;
        var spear = Database.GetItemById(Spear)!;
        (spear.durability, spear.durabilityCurrent) = (100f, 100f);
        Start(backpack: backpack);
        var infoObject = new GameObject("Info");
        info = infoObject.AddComponent<BISimpleSelectionInfoProbe>();
        // The information panel is attached in the callback because Grid runs it before switching
        // the grid on.
        grid = Grid(Inventory.inventoryBackpack!, new Vector2(-300, 150), 4, g => g.SelectionInfoObject = infoObject);

        var go = new GameObject("RepairDialog");
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        dialog = go.AddComponent<CUIItemRepairDialogue>();
        dialog.container = Inventory.inventoryBackpack;
        dialog.header = Child<Text>(go, "Header");
        dialog.description = Child<Text>(go, "Cost");
        failed = new GameObject("Failed");
        failed.SetActive(false);
        dialog.uiRepairProcessFailed = failed;
        confirm = Child<Button>(go, "Confirm");
        confirm.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -60);
        confirm.GameObject.AddComponent<Image>();
        confirm.OnClick.AddListener(dialog.TryRepairItem);
    }

    private void OpenAndConfirm(int cell = 0)
    {
        // The cell has to be selected before the dialog is switched on, and Press steps a frame
        // first so that the button has been laid out.
        Tap(grid, cell);
        dialog.GameObject.SetActive(true);
        Press(confirm);
    }

    private BIItem SpearSlot => Inventory.inventoryBackpack!.Content[0];

    private static BIItemIngridient[] Stones(int count) => [new BIItemIngridient { id = Stone, count = count }];

    [Fact]
    public void EachRepairRestoresTheToolAndLowersItsMaximumByAPowerOfOneAndAHalf()
    {
        BuildRepair("7@20,5x10,_,_", Stones(3));
        // The k-th repair divides the maximum by 1.5 to the power k: 100 / 1.5 = 66.67, then /
        // 2.25 = 29.63, then / 3.375 = 8.78. The worn value of 20 plays no part. Three stones go
        // each time, from 10 to 7, 4 and 1.
        var expected = new[] { ("7x1@66.67", "5x7"), ("7x1@29.63", "5x4"), ("7x1@8.78", "5x1") };
        for (var k = 0; k < 3; k++)
        {
            OpenAndConfirm();
            Assert.Equal(expected[k], (Render(SpearSlot), Render(Inventory.inventoryBackpack!.Content[1])));
            // The current durability equals the lowered maximum, so the tool is as good as new
            // within its new limit.
            Assert.Equal((k + 1, SpearSlot.durability), (SpearSlot.repairsDone, SpearSlot.durabilityCurrent));
            Assert.False(dialog.GameObject.ActiveSelf);
            // The panel's latest entry must already show the repaired values, so the repair has to
            // refresh it.
            Assert.Equal(expected[k].Item1, info.shown[^1]);
        }

        Assert.False(failed.ActiveSelf);
    }

    /// <summary>
    /// The number needed is red when the backpack holds too few and yellow when it holds enough,
    /// with the held amount in brackets.
    /// </summary>
    [Theory]
    [InlineData("7@20,5x2,_,_", "\nStone x <color=red>3</color> (2) ", false, "7x1@20,5x2,_,_")]
    [InlineData("7@20,5x5,_,_", "\nStone x <color=yellow>3</color> (5) ", true, "7x1@66.67,5x2,_,_")]
    public void TheCostShowsWhatTheBackpackHoldsAndAShortfallRefuses(string backpack, string cost, bool repaired, string after)
    {
        // Ingredient 999 is unknown to the database. It is left out of the text and does not stop
        // the repair, as the second row shows.
        BuildRepair(backpack, [.. Stones(3), new BIItemIngridient { id = 999, count = 4 }]);
        Tap(grid, 0);
        dialog.GameObject.SetActive(true);
        Assert.Equal(("Spear", cost, repaired), (dialog.header!.Value, dialog.description!.Value, dialog.couldRepair));
        Press(confirm);
        // A refusal shows the failure object and takes nothing, but the dialog closes in both
        // cases.
        Assert.Equal((after, !repaired, false), (Render(Inventory.inventoryBackpack!), failed.ActiveSelf, dialog.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheBackpackIsCountedAgainWhenTheRepairIsConfirmed()
    {
        BuildRepair("7@20,5x5,_,_", Stones(3));
        Tap(grid, 0);
        dialog.GameObject.SetActive(true);
        Assert.True(dialog.couldRepair);
        // Removes four of the five stones after the dialog has judged the repair possible. One is
        // left against a cost of three, so the confirmation must count again and not rely on
        // couldRepair.
        Assert.True(Inventory.inventoryBackpack!.TakeItem(Item("5x4"), 1));
        Press(confirm);
        Assert.Equal(("7x1@20,5x1,_,_", true), (Render(Inventory.inventoryBackpack), failed.ActiveSelf));
    }

    [Fact]
    public void AnEmptyCostRepairsForFreeAndNoCostListDoesNothing()
    {
        // An empty list is a cost of nothing, so the repair goes through and the stones stay.
        BuildRepair("7@20,5x5,_,_", []);
        OpenAndConfirm();
        Assert.Equal("7x1@66.67,5x5,_,_", Render(Inventory.inventoryBackpack!));

        Database.GetItemById(OtherRecipe)!.craftingIngridients = null;
        OpenAndConfirm();
        // Without a list the confirmation ends early: the dialog stays open, no failure is shown
        // and the spear is unchanged.
        Assert.Equal(("7x1@66.67,5x5,_,_", true, false), (Render(Inventory.inventoryBackpack!), dialog.GameObject.ActiveSelf, failed.ActiveSelf));
    }

    [Fact]
    public void AnItemWithoutARecipeOrNoSelectionIsRefused()
    {
        BuildRepair("7@20,5x5,_,_", Stones(3));
        // Cell 1 holds the stones, which can't be repaired, so the failure object appears and the
        // worn spear beside them is left as it was.
        OpenAndConfirm(1);
        Assert.True(failed.ActiveSelf);
        Assert.Equal("7x1@20,5x5,_,_", Render(Inventory.inventoryBackpack!));
    }

    // --- turning a model ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(-40f, -40f)]
    public void DraggingAcrossTheViewTurnsTheModelAboutItsPivot(float dx, float yaw)
    {
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(1, 0, 0);
        var view = new GameObject("View");
        view.Transform.SetParent(Canvas.Transform, false);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        view.AddComponent<Image>();
        var rotation = view.AddComponent<CDragRotation>();
        rotation.rotateObject = model.Transform;
        rotation.rotateAround = new GameObject("Pivot").Transform;
        Host.Step();

        // The drag starts at the middle of the view and spreads over 4 steps, whose turns must add
        // up to the whole distance.
        Pointer.Drag(new Vector2(640, 360), new Vector2(640 + dx, 360), 4);

        // One pixel turns by one degree. From (1, 0, 0) around a pivot at the origin, 40 pixels
        // either way give x = cos 40° = 0.766, and the direction shows in the sign of z.
        var expected = Vector3.Transform(new Vector3(1, 0, 0), Quat.Euler(0, yaw, 0));
        Assert.Equal(expected.X, model.Transform.Position.X, 3);
        Assert.Equal(expected.Z, model.Transform.Position.Z, 3);
    }
}
