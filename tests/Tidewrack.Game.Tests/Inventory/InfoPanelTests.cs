/*
 * Shows items in an information panel and compares its type label, text and visible buttons
 * exactly, colour tags and spaces included. The constructor prepares the item data; Build then
 * makes a panel of one mode with six buttons and ties it to a four-cell grid, so it has to run
 * before anything is shown. Show fills the first slot and taps its cell, and the grid passes the
 * item on to the panel. The expectations for the modes stand in the Cases table, which a theory
 * runs by name under two cultures, while the other tests cover languages, leftover labels and
 * reopening.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The item information panel with the shipped panel texts, shown by tapping a grid cell: its type
/// label, description and buttons in every mode.</summary>
public sealed class InfoPanelTests : ScreenTest
{
    /// <summary>
    /// Id of an item named "X". The simple panel shows so short a name, while the recipe panel
    /// treats the item as empty.
    /// </summary>
    public const int OneLetter = 90;
    /// <summary>
    /// Id of the one structure in the item data of these tests.
    /// </summary>
    public const int Wall = 95;

    private BISimpleSelectionInfo panel = null!;
    private BIUIItemContainer grid = null!;
    /// <summary>
    /// Filled by Build in a fixed order, which is also the order of names in the expected button
    /// lists.
    /// </summary>
    private readonly Dictionary<string, GameObject> buttons = new();

    public InfoPanelTests()
    {
        // The menu instance is static; one left behind could switch creative mode on and change
        // the ingredient counts.
        CMainMenu.Instance = null;
        // Appended, so that the shared items used throughout the table stay available.
        Database.pickableCollection = [.. Database.pickableCollection, Proto(OneLetter, "X", EBIItemType.Resource, 10)];
        Database.structuresCollection = [Proto(Wall, "Wall", EBIItemType.Building, 10)];
        Describe(Stone, "A rough stone.");
        Describe(Berries, "Wild berries.");
        Describe(Knife, "A short blade.");
        Describe(Recipe, "Makes a knife.");
        // A negative, a fractional and a zero value: -5 is printed in red, 12.5 keeps its decimal
        // point, and water at 0 gets no line.
        var berries = Database.GetItemById(Berries)!;
        (berries.healAmount, berries.foodAmount, berries.waterAmount) = (-5f, 12.5f, 0f);
        var knife = Database.GetItemById(Knife)!;
        (knife.damageFight, knife.damageGathering) = (15f, 2.5f);
        // A full durability of 50 makes "7@50" an undamaged spear and "7@10" a worn one that
        // offers the repair button.
        var spear = Database.GetItemById(Spear)!;
        (spear.durability, spear.durabilityCurrent) = (50f, 50f);
        var recipe = Database.GetItemById(Recipe)!;
        recipe.techType = EBIItemTechType.workbench;
        // The backpack holds two stones and one torch, so stone is short of 3 and printed red,
        // while torch is covered and yellow. Id 999 has no item, and its line is left out of the
        // recipe text.
        recipe.craftingIngridients =
        [
            new BIItemIngridient { id = Stone, count = 3 },
            new BIItemIngridient { id = 999, count = 2 },
            new BIItemIngridient { id = Torch, count = 1 },
        ];
        // Stone alone is given a world model here, and the stone cases are the ones that list the
        // drop button.
        GiveWorldModel(Stone);
    }

    /// <summary>
    /// The id must already be in the database; an unknown one ends in a null reference.
    /// </summary>
    private void Describe(int id, string text) => Database.GetItemById(id)!.localizedDescription = text;

    /// <summary>A panel of the mode with its six buttons and the shipped texts of its kind.</summary>
    private void Build(ESelectionInfoType mode, bool withButtons = true)
    {
        var texts = new GameObject("Texts");
        texts.SetActive(false);
        // The resource name is set while the object is inactive, so it is there when the texts
        // start up. Recipes for sale use a text set of their own.
        texts.AddComponent<BIItemCollectionTranslations>().translationsResource =
            mode == ESelectionInfoType.buyrecipe ? "GameData/LearnPanelTexts" : "GameData/InfoPanelTexts";
        texts.SetActive(true);

        var go = new GameObject("Panel");
        // Inactive until the texts, labels and buttons are all assigned.
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        // Placed at 300 and the grid at -300, which keeps the panel away from the cell that is
        // tapped.
        go.AddComponent<RectTransform>().AnchoredPosition = new Vector2(300, 0);
        panel = go.AddComponent<BISimpleSelectionInfo>();
        panel.itemType = mode;
        panel.translations = texts.GetComponent<BIItemCollectionTranslations>();
        panel.typeText = Child<Text>(go, "Type");
        panel.infoText = Child<Text>(go, "Info");
        foreach (var name in new[] { "use", "eat", "drop", "destroy", "split", "repair" })
        {
            var button = new GameObject(name);
            button.Transform.SetParent(go.Transform, false);
            buttons[name] = button;
        }

        (panel.uiUseButton, panel.uiEatButton, panel.uiDropButton, panel.uiDestroyButton, panel.uiSplitButton, panel.uiRepairButton) =
            (buttons["use"], buttons["eat"], buttons["drop"], buttons["destroy"], buttons["split"], buttons["repair"]);
        go.SetActive(true);

        // These amounts are the owned counts in the recipe texts: two stones and one torch.
        Start(backpack: "5x2,8@100,_,_", quickbar: "_", recipes: "_,_,_,_");
        // The grid shows the recipe container, and ordinary items are put there too, so each case
        // takes the same route to the panel.
        grid = Grid(Inventory.inventoryRecepies!, new Vector2(-300, 0), 4, g =>
        {
            if (withButtons)
            {
                g.SelectionInfoObject = go;
            }
            else
            {
                // Through this reference the grid tells the panel to hide its buttons, so the same
                // text comes with an empty button list.
                g.SelectionInfoObjectNoButtons = go;
            }
        });
    }

    /// <summary>Taps a cell showing the slot; "_" is an empty slot.</summary>
    private void Show(string slot)
    {
        // Fills before showing; tests that must change the slot in between call Fill and ShowSlot
        // themselves.
        Fill(Inventory.inventoryRecepies!, slot);
        ShowSlot();
    }

    private void ShowSlot()
    {
        // Redraws the cells from the changed slots, so that the tap meets the current item.
        grid.LoadContainerContents();
        Tap(grid, 0);
    }

    /// <summary>
    /// Names of the active buttons in the order Build added them, such as "drop,destroy,split";
    /// empty when all are hidden.
    /// </summary>
    private string Shown() =>
        string.Join(",", buttons.Where(b => b.Value.ActiveSelf).Select(b => b.Key));

    private (string Type, string Text, string Buttons) Panel() => (panel.typeText!.Value, panel.infoText!.Value, Shown());

    /// <summary>
    /// Before runs once the panel is built and the slot is filled, but ahead of the tap, so it can
    /// alter the slot, the player or the game state.
    /// </summary>
    public sealed record Case(ESelectionInfoType Mode, bool WithButtons, string Slot, Action<InfoPanelTests> Before, string Type, string Text, string Buttons);

    private static readonly Action<InfoPanelTests> Nothing = _ => { };

    /// <summary>
    /// Shared openings of the expected texts. Each is tied to one count and stack limit, 7 of 10
    /// here, so it fits just the cases whose slot matches.
    /// </summary>
    private const string StoneHead = " Stone \n <size=70><color=yellow>A rough stone. </color>\n  x<color=yellow>7</color> ( Stack 10)</size> \n";
    private const string BerriesHead = " Berries \n <size=70><color=yellow>Wild berries. </color>\n  x<color=yellow>3</color> ( Stack 10)</size> \n";
    private const string KnifeHead = " Knife \n <size=70><color=yellow>A short blade. </color>\n  x<color=yellow>1</color> ( Stack 1)</size> \n";
    /// <summary>
    /// The spear has no description, which leaves a single space between the colour tags.
    /// </summary>
    private const string SpearHead = " Spear \n <size=70><color=yellow> </color>\n  x<color=yellow>1</color> ( Stack 1)</size> \n";
    /// <summary>
    /// Names the product, Knife, not the recipe. Each ingredient shows the amount needed and, in
    /// brackets, the amount owned.
    /// </summary>
    private const string RecipeHead = " Knife \n <size=45><color=yellow>Makes a knife.</color></size>\n\nStone x 3 (<color=red>2</color>) \nTorch x 1 (<color=yellow>1</color>) ";

    /// <summary>
    /// Keys double as test names. Some pairs differ in one condition: berries show their effects
    /// only after being researched, with 45.6 s of freshness rounded to 46, and the work bench
    /// turns yellow when the player is at one but stays red at a science machine. A creative game
    /// reports 999 of each ingredient, yet the bench is still marked as missing.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a resource stack"] = new(ESelectionInfoType.simple, true, "5x7", Nothing, "Resource", StoneHead, "drop,destroy,split"),
        ["a resource stack without buttons"] = new(ESelectionInfoType.simple, false, "5x7", Nothing, "Resource", StoneHead, ""),
        ["an empty slot"] = new(ESelectionInfoType.simple, true, "_", Nothing, "Empty", "", "destroy"),
        ["a single unit shows no split"] = new(ESelectionInfoType.simple, true, "5x1", Nothing, "Resource",
            " Stone \n <size=70><color=yellow>A rough stone. </color>\n  x<color=yellow>1</color> ( Stack 10)</size> \n", "drop,destroy"),
        ["a one-letter name"] = new(ESelectionInfoType.simple, true, "90x2", Nothing, "Resource",
            " X \n <size=70><color=yellow> </color>\n  x<color=yellow>2</color> ( Stack 10)</size> \n", "destroy,split"),
        ["a one-letter name in a recipe panel"] = new(ESelectionInfoType.recipe, true, "90x2", Nothing, "Empty", "", "destroy,split"),
        ["food never eaten"] = new(ESelectionInfoType.simple, true, "30x3@45.6", Nothing, "Food",
            BerriesHead + "\n  \n\nFreshness: 46 / 60 s", "eat,destroy,split"),
        ["food eaten once"] = new(ESelectionInfoType.simple, true, "30x3@45.6", t => t.Database.ResearchID(Berries), "Food",
            BerriesHead + "\nHealth: <color=red>-5</color>\nFood: <color=yellow>12.5</color> \n\nFreshness: 46 / 60 s", "eat,destroy,split"),
        ["a weapon that cannot be repaired"] = new(ESelectionInfoType.simple, true, "6@100", Nothing, "Weapon",
            KnifeHead + "\n Damage: <color=yellow>15\n</color> Gathering: <color=yellow>2.5</color>\n Durability: <color=yellow>100 (100)</color> \n Cannot be repaired",
            "use,destroy"),
        ["a repairable weapon at full durability"] = new(ESelectionInfoType.simple, true, "7@50", Nothing, "Weapon",
            SpearHead + "\n Damage: <color=yellow>0\n</color> Gathering: <color=yellow>0</color>\n Durability: <color=yellow>50 (50)</color> ", "use,destroy"),
        ["a worn repairable weapon repaired twice"] = new(ESelectionInfoType.simple, true, "7@10", t => t.Inventory.inventoryRecepies!.Content[0].repairsDone = 2,
            "Weapon", SpearHead + "\n Damage: <color=yellow>0\n</color> Gathering: <color=yellow>0</color>\n Durability: <color=yellow>10 (50)</color> \n Repairs: 2",
            "use,destroy,repair"),
        ["a building"] = new(ESelectionInfoType.simple, true, "95x3", Nothing, "Building",
            " Wall \n <size=70><color=yellow> </color>\n  x<color=yellow>3</color> ( Stack 10)</size> \n", "destroy,split"),
        ["a quest item"] = new(ESelectionInfoType.simple, true, "40", Nothing, "Quest item",
            " Note \n <size=70><color=yellow> </color>\n  x<color=yellow>1</color> ( Stack 10)</size> \n", "destroy"),
        ["a recipe item"] = new(ESelectionInfoType.simple, true, "60", Nothing, "Recipe",
            " Knife \n <size=70><color=yellow>Makes a knife. </color>\n  x<color=yellow>1</color> ( Stack 1000)</size> \n", "use,destroy"),
        ["a recipe away from the work bench"] = new(ESelectionInfoType.recipe, true, "60", Nothing, "Recipe",
            RecipeHead + "\n\n\n Needs a <color=red>work bench</color> to make", "destroy"),
        ["a recipe at the work bench"] = new(ESelectionInfoType.recipe, true, "60", t => t.Controller.techLevelAround = EBIItemTechType.workbench, "Recipe",
            RecipeHead + "\n\n\n Needs a <color=yellow>work bench</color> to make", "destroy"),
        ["a recipe at a science machine"] = new(ESelectionInfoType.recipe, true, "60", t => t.Controller.techLevelAround = EBIItemTechType.sciencemachine, "Recipe",
            RecipeHead + "\n\n\n Needs a <color=red>work bench</color> to make", "destroy"),
        ["a short recipe"] = new(ESelectionInfoType.shortrecipe, true, "60", Nothing, "Recipe",
            "Knife \n Stone x 3 (<color=red>2</color>)  Torch x 1 (<color=yellow>1</color>)  \n\n\n Needs a <color=red>work bench</color> to make", "destroy"),
        ["a short recipe in a creative game"] = new(ESelectionInfoType.shortrecipe, true, "60",
            _ => new GameObject("Menu").AddComponent<CMainMenu>().isCreativeEnabled = true, "Recipe",
            "Knife \n Stone x 3 (<color=yellow>999</color>)  Torch x 1 (<color=yellow>999</color>)  \n\n\n Needs a <color=red>work bench</color> to make", "destroy"),
        ["a pet"] = new(ESelectionInfoType.pets, true, "6@100", Nothing, "",
            " Knife \n\n <size=65><color=yellow>A short blade. </color></size>\n Damage: <color=yellow>15\n</color>", "destroy"),
        ["only the name"] = new(ESelectionInfoType.onlyname, true, "5x7", Nothing, "", "Stone x 7", "drop,destroy,split"),
        ["a recipe for sale"] = new(ESelectionInfoType.buyrecipe, true, "60", t =>
            {
                // The level falls short, 1 against 2, and is red; the experience is enough, 350
                // against 300, and is yellow. The next case leaves both unset and reads "Free".
                var recipe = t.Inventory.inventoryRecepies!.Content[0];
                (recipe.experienceNeeded, recipe.levelNeeded) = (300, 2);
                (t.Stats.parameters.level, t.Stats.parameters.experience) = (1, 350);
            },
            "Recipe", " Knife \n <size=65><color=yellow>Makes a knife. </color></size> \n<size=60>Stone x 3 (2)  Torch x 1 (1)  </size>\n" +
                      "Level 2 (<color=red>1</color>) \nExperience 300 (<color=yellow>350</color>) \n", "destroy"),
        ["a free recipe for sale"] = new(ESelectionInfoType.buyrecipe, true, "60", Nothing, "Recipe",
            " Knife \n <size=65><color=yellow>Makes a knife. </color></size> \n<size=60>Stone x 3 (2)  Torch x 1 (1)  </size>\nFree", "destroy"),
    };

    /// <summary>
    /// Passes names instead of Case objects, and doubles each one. Russian culture writes a decimal
    /// comma, so the second run proves that "12.5" and "2.5" do not follow the machine's settings.
    /// </summary>
    public static TheoryData<string, string> CaseNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, "en-US");
            data.Add(name, "ru-RU");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachModeDescribesTheItemAndShowsTheButtonsThatFit(string name, string culture)
    {
        var c = Cases[name];
        // Kept so that the finally block can restore it even when the assertion fails.
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Build(c.Mode, c.WithButtons);
            Fill(Inventory.inventoryRecepies!, c.Slot);
            // Has to follow Fill, since some cases edit the item in the first slot, and come
            // before the tap that writes the text.
            c.Before(this);
            ShowSlot();
            Assert.Equal((c.Type, c.Text, c.Buttons), Panel());
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }
    }

    [Theory]
    [InlineData(TextAutoTranslateLanguageTag.EN, EBIItemTechType.workbench, "\n\n\n Needs a <color=yellow>work bench</color> to make")]
    [InlineData(TextAutoTranslateLanguageTag.EN, EBIItemTechType.none, "\n\n\n Needs a <color=red>work bench</color> to make")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EBIItemTechType.workbench, "\n\n\n Нужен <color=yellow>верстак</color> для изготовления")]
    [InlineData(TextAutoTranslateLanguageTag.RU, EBIItemTechType.none, "\n\n\n Нужен <color=red>верстак</color> для изготовления")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EBIItemTechType.workbench, "\n\n\n 需要 <color=yellow>工作台</color>进行制作")]
    [InlineData(TextAutoTranslateLanguageTag.CN, EBIItemTechType.none, "\n\n\n 需要 <color=red>工作台</color>进行制作")]
    public void TheWorkBenchLineIsInThePlayersLanguage(TextAutoTranslateLanguageTag language, EBIItemTechType around, string line)
    {
        // Set before Build, so that the panel and its texts start out in this language.
        Hub.currentLanguage = language;
        Build(ESelectionInfoType.recipe);
        // Set before the item is shown, because the colour is chosen when the text is written.
        Controller.techLevelAround = around;
        Show("60");
        // Compares the ending alone; the ingredient part above it is covered by the table.
        Assert.EndsWith(line, panel.infoText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void RussianPlayersReadTheLabelsInRussian()
    {
        Hub.currentLanguage = TextAutoTranslateLanguageTag.RU;
        Build(ESelectionInfoType.simple);
        Show("6@100");
        // The name and description stay as the item data gives them, in English; the labels around
        // them change, and 2.5 keeps its point.
        Assert.Equal(("Оружие",
                KnifeHead.Replace("Stack", "Стак", StringComparison.Ordinal) +
                "\n Урон: <color=yellow>15\n</color> Добыча: <color=yellow>2.5</color>\n Прочность: <color=yellow>100 (100)</color> \n Нельзя починить"),
            (panel.typeText!.Value, panel.infoText!.Value));
    }

    [Fact]
    public void ClothesKeepTheTypeLabelOfTheItemShownBefore()
    {
        Build(ESelectionInfoType.simple);
        // The stone comes first to leave "Resource" in the label. A hat sets no type label, so
        // that word stays while the text below it is replaced.
        Show("5x7");
        Show("80@50");
        Assert.Equal(("Resource", " Hat \n <size=70><color=yellow> </color>\n  x<color=yellow>1</color> ( Stack 1)</size> \n"),
            (panel.typeText!.Value, panel.infoText!.Value));
    }

    [Fact]
    public void ShownAgainThePanelReflectsWhatChangedWhileItWasHidden()
    {
        Build(ESelectionInfoType.onlyname);
        Show("5x7");
        panel.Close();
        Assert.False(panel.GameObject.ActiveSelf);
        // Changes the count in the slot itself, with no reload of the grid and no new tap.
        Inventory.inventoryRecepies!.Content[0].count = 4;
        // Becoming active is enough to rewrite the text from the item last shown, so 7 turns into
        // 4.
        panel.GameObject.SetActive(true);
        Assert.Equal("Stone x 4", panel.infoText!.Value);

        // Free text replaces the item's and clears the type label, so no label from an item is
        // left beside it.
        panel.ShowText("A quest's text");
        Assert.Equal(("A quest's text", ""), (panel.infoText.Value, panel.typeText!.Value));
    }

    public override void Dispose()
    {
        // The creative case adds a menu, and the static reference to it would otherwise reach
        // later tests.
        CMainMenu.Instance = null;
        base.Dispose();
    }
}
