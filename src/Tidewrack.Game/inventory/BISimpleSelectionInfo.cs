/*
 * Turns one item record into a rich-text description, a type label and a set of visible buttons.
 * SelectedCellWithItem resets the buttons, remembers the record and lets the panel's mode pick how
 * the text is built; the Describe methods append to one StringBuilder and may also set the label
 * or show more buttons. Recipe modes look up ingredients in the item database and compare them
 * with the backpack, both reached through the game manager. The record is kept by reference, so
 * OnEnable and ShowAgain redraw its current values.
 */
using System.Globalization;
using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Inventory;

/// <summary>An item information panel: a rich-text description of one item in the panel's mode and the action
/// buttons that fit it. The buttons are wired in the scene to the inventory, which acts on the selected slot;
/// the panel only shows or hides them. Its texts are id-keyed in its own <see cref="translations"/>, so one id
/// can mean different texts in different panels.</summary>
public class BISimpleSelectionInfo : Component
{
    /// <summary>
    /// Ends the last ingredient's line and leaves two empty lines before the workbench text.
    /// </summary>
    public const string WorkbenchLineBreak = "\n\n\n ";

    /// <summary>Text ids of the panel's own set.</summary>
    public const int StackSizeText = 1;
    public const int HealText = 2;
    public const int FoodText = 3;
    public const int WaterText = 4;
    public const int FoodTypeText = 5;
    public const int FightDamageText = 6;
    public const int GatheringDamageText = 7;
    public const int WeaponTypeText = 8;
    public const int BuildingTypeText = 9;
    public const int QuestTypeText = 10;
    public const int ResourceTypeText = 11;
    public const int RecipeTypeText = 12;
    public const int RecipePanelTypeText = 14;
    public const int NothingTypeText = 15;
    public const int DurabilityText = 16;
    public const int RepairsDoneText = 17;
    public const int NotRepairableText = 18;
    public const int FreshnessText = 19;
    public const int AfterFreshnessText = 20;
    public const int WorkbenchNearText = 21;
    public const int WorkbenchMissingText = 22;

    /// <summary>In the learning panel the same ids mean other things.</summary>
    public const int BuyTypeText = 5;
    /// <summary>
    /// 17 is also RepairsDoneText, so a panel in buyrecipe mode needs a translation set of its own;
    /// with a simple panel's set a free recipe would carry the repairs label.
    /// </summary>
    public const int BuyFreeText = 17;
    public const int BuyExperienceText = 18;
    public const int BuyLevelText = 19;

    /// <summary>What a creative game shows as the backpack's count of every ingredient.</summary>
    public const int CreativeHave = 999;

    public Text? typeText;
    public Text? infoText;
    /// <summary>
    /// The panel's mode, which picks the layout; the kind of item is the separate BIItem.itemType.
    /// </summary>
    public ESelectionInfoType itemType;
    public BIItemCollectionTranslations? translations;
    /// <summary>
    /// Ingredients looks here first. If the field is not set beforehand, OnCreate fills it from the
    /// manager.
    /// </summary>
    public BIItemCollection? collection;
    public CGameManager? gameManager;
    /// <summary>
    /// The last record passed in, not a copy. It is set even when the item turns out to have no
    /// usable name.
    /// </summary>
    public BIItem? itemLast;
    public RectTransform? rectTransform;
    public GameObject? uiRepairButton;
    public GameObject? uiUseButton;
    public GameObject? uiEatButton;
    public GameObject? uiDropButton;
    public GameObject? uiDestroyButton;
    public GameObject? uiSplitButton;

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds to whole numbers for display only: 12.6 reads 13, and 0.4 reads 0 although the item
    /// is not yet worn out.
    /// </summary>
    private static string Durability(float value) => value.ToString("F0", CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        // Must be set before the collection lookup below, because Hub tries this field first and
        // only then the static manager.
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        if (!collection.IsAlive())
        {
            collection = Hub?.objectsCollection;
        }

        rectTransform = GetComponent<RectTransform>();
    }

    /// <summary>Shown again, the panel reflects what changed while it was hidden.</summary>
    protected override void OnEnable()
    {
        // Redraws with buttons, whatever the last call hid, so a caller that wants none must call
        // SelectedCellWithItem after activating the panel, as BIUICell.ShowInfoAboutItem does. A
        // record emptied meanwhile is skipped and the earlier texts stay.
        if (itemLast != null && itemLast.count > 0)
        {
            SelectedCellWithItem(itemLast, false);
        }
    }

    /// <summary>
    /// Resolved again at each use, so it also works before OnCreate has run or once the cached
    /// manager is gone. It can be null, and callers must allow for that.
    /// </summary>
    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>The grid message: the item with the panel's buttons.</summary>
    public void SelectedCellWithItem(BIItem item) => SelectedCellWithItem(item, false);

    /// <summary>The grid message: the item without buttons.</summary>
    public void SelectedCellWithItem_NOButtons(BIItem item) => SelectedCellWithItem(item, true);

    /// <summary>
    /// Unlike OnEnable this does not check the count, so a record that has dropped to zero is
    /// redrawn as well.
    /// </summary>
    public void ShowAgain()
    {
        if (itemLast != null)
        {
            SelectedCellWithItem(itemLast, false);
        }
    }

    /// <summary>The description becomes <paramref name="s"/>; nothing else changes (the quest log writes here).</summary>
    public void ShowText(string s)
    {
        // itemLast still points at the earlier record, so the next redraw replaces this text with
        // that item's description.
        if (infoText != null)
        {
            infoText.Value = s;
        }
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Describes the live slot record <paramref name="item"/> and shows the buttons that fit it.</summary>
    public virtual void SelectedCellWithItem(BIItem item, bool hideButtons)
    {
        // Everything is switched off first because the later steps mostly just switch on what
        // fits; without the reset, buttons of the previous item would remain.
        SetShown(uiRepairButton, false);
        SetShown(uiUseButton, false);
        SetShown(uiEatButton, false);
        SetShown(uiDropButton, false);
        SetShown(uiDestroyButton, !hideButtons);
        // Splitting needs at least two units of a real item: a count of 1 hides the button, 2
        // shows it.
        SetShown(uiSplitButton, !hideButtons && item.id >= 1 && item.count >= 2);
        itemLast = item;
        if (!hideButtons && item.worldRepresentationPrefab.IsAlive())
        {
            SetShown(uiDropButton, true);
        }

        // Simple mode accepts a one-letter name, the other modes need two letters; a null name
        // counts as length 0. A shorter name gets the "nothing" label and an empty description,
        // while the buttons stay as set above.
        var shortest = itemType == ESelectionInfoType.simple ? 1 : 2;
        if ((item.name ?? "").Length < shortest)
        {
            SetType(T(NothingTypeText));
            SetDescription("");
            return;
        }

        var text = new StringBuilder();
        // The onlyname and pets modes do not set the type label, so it keeps its previous text. A
        // mode without a case ends in an empty description.
        switch (itemType)
        {
            case ESelectionInfoType.simple:
                DescribeSimple(item, hideButtons, text);
                break;
            case ESelectionInfoType.pets:
                DescribePet(item, text);
                break;
            case ESelectionInfoType.recipe:
                DescribeRecipe(item, text);
                break;
            case ESelectionInfoType.shortrecipe:
                DescribeShortRecipe(item, text);
                break;
            case ESelectionInfoType.onlyname:
                text.Append(item.name).Append(" x ").Append(Number(item.count));
                break;
            case ESelectionInfoType.buyrecipe:
                DescribeRecipeForSale(item, text);
                break;
        }

        SetDescription(text.ToString());
    }

    private void DescribeSimple(BIItem item, bool hideButtons, StringBuilder text)
    {
        text.Append(' ').Append(item.name).Append(" \n <size=70><color=yellow>").Append(item.localizedDescription)
            .Append(" </color>\n  x<color=yellow>").Append(Number(item.count)).Append("</color> ( ").Append(T(StackSizeText))
            .Append(' ').Append(Number(item.stackMaxSize)).Append(")</size> \n");
        if (item.itemType == EBIItemType.Food)
        {
            DescribeFood(item, hideButtons, text);
        }

        // Runs after the food block, so a food with damageFight 3 shows both blocks and ends up
        // labelled as a weapon. The return keeps the switch below from relabelling, say, a
        // building that deals damage.
        if (item.itemType == EBIItemType.Weapon || item.damageFight > 0f)
        {
            DescribeFight(item, hideButtons, text);
            return;
        }

        switch (item.itemType)
        {
            case EBIItemType.Resource:
                // A resource can be used only when it carries a note to read.
                SetShown(uiUseButton, !hideButtons && !string.IsNullOrEmpty(item.textNote));
                SetType(T(ResourceTypeText));
                break;
            case EBIItemType.Building:
                SetType(T(BuildingTypeText));
                break;
            case EBIItemType.Recipe:
            case EBIItemType.AutoRecipe:
                SetShown(uiUseButton, !hideButtons);
                SetType(T(RecipeTypeText));
                break;
            case EBIItemType.Quest:
                SetType(T(QuestTypeText));
                break;
        }
    }

    /// <summary>What eating gives shows only once such food was eaten.</summary>
    private void DescribeFood(BIItem item, bool hideButtons, StringBuilder text)
    {
        SetShown(uiEatButton, !hideButtons);
        // Research is asked of the manager's database, not of the panel's own collection field.
        // Without a live database the food counts as not yet eaten and its effects stay hidden.
        var database = Hub?.objectsCollection;
        string separator;
        if (database.IsAlive() && database.isIDResearched(item.id))
        {
            text.Append('\n');
            AppendAmount(text, T(HealText), item.healAmount, "</color>\n");
            AppendAmount(text, T(FoodText), item.foodAmount, "</color> \n");
            // Closes without a line break because the separator supplies it. With heal 5, food 0
            // and water -2 the text has a heal line, a water line, then freshness directly below.
            AppendAmount(text, T(WaterText), item.waterAmount, "</color>");
            separator = "\n";
        }
        else
        {
            text.Append("\n  ");
            separator = "\n\n";
        }

        // For food, durability is shown as freshness; a maximum of 0 means the food has none to
        // show.
        if (item.durability > 0f)
        {
            text.Append(separator).Append(T(FreshnessText)).Append(": ").Append(Durability(item.durabilityCurrent)).Append(" / ")
                .Append(Durability(item.durability)).Append(' ').Append(T(AfterFreshnessText));
        }

        SetType(T(FoodTypeText));
    }

    /// <summary>
    /// A zero amount leaves no line at all; a negative one is red and keeps its minus sign, so -5
    /// reads as a loss.
    /// </summary>
    private static void AppendAmount(StringBuilder text, string label, float amount, string closing)
    {
        if (amount != 0f)
        {
            text.Append(label).Append(amount > 0f ? ": <color=yellow>" : ": <color=red>").Append(Number(amount)).Append(closing);
        }
    }

    private void DescribeFight(BIItem item, bool hideButtons, StringBuilder text)
    {
        text.Append("\n ").Append(T(FightDamageText)).Append(": <color=yellow>").Append(Number(item.damageFight)).Append("\n</color> ")
            .Append(T(GatheringDamageText)).Append(": <color=yellow>").Append(Number(item.damageGathering)).Append("</color>");
        if (item.durability > 0f)
        {
            text.Append("\n ").Append(T(DurabilityText)).Append(": <color=yellow>").Append(Durability(item.durabilityCurrent)).Append(" (")
                .Append(Durability(item.durability)).Append(")</color> ");
        }

        if (item.repairsDone > 0)
        {
            text.Append("\n ").Append(T(RepairsDoneText)).Append(": ").Append(Number(item.repairsDone));
        }

        // The repair button needs actual wear: 60 of 100 shows it, 100 of 100 does not. The "not
        // repairable" note appears just for items that have durability, since others cannot wear
        // out.
        if (item.couldBeRepaired)
        {
            SetShown(uiRepairButton, !hideButtons && item.durabilityCurrent < item.durability);
        }
        else if (item.durability > 0f)
        {
            text.Append("\n ").Append(T(NotRepairableText));
        }

        SetShown(uiUseButton, !hideButtons);
        SetType(T(WeaponTypeText));
    }

    private void DescribePet(BIItem item, StringBuilder text)
    {
        text.Append(' ').Append(item.name).Append(" \n\n <size=65><color=yellow>").Append(item.localizedDescription).Append(" </color></size>");
        // A weapon gets its damage line even at 0; other items need a damage above 0.
        if (item.itemType == EBIItemType.Weapon || item.damageFight > 0f)
        {
            text.Append("\n ").Append(T(FightDamageText)).Append(": <color=yellow>").Append(Number(item.damageFight)).Append("\n</color>");
        }
    }

    private void DescribeRecipe(BIItem recipe, StringBuilder text)
    {
        text.Append(' ').Append(recipe.name).Append(" \n <size=45><color=yellow>").Append(recipe.localizedDescription).Append("</color></size>\n");
        foreach (var (ingredient, needed) in Ingredients(recipe))
        {
            // Red means too few: with 4 needed, 3 in the backpack is red and 4 is yellow. This
            // mode shows the real count in a creative game too, unlike DescribeShortRecipe.
            var have = BackpackCount(ingredient);
            text.Append('\n').Append(ingredient.name).Append(" x ").Append(Number(needed))
                .Append(have < needed ? " (<color=red>" : " (<color=yellow>").Append(Number(have)).Append("</color>) ");
        }

        AppendWorkbenchLine(recipe, text);
        SetType(T(RecipePanelTypeText));
    }

    private void DescribeShortRecipe(BIItem recipe, StringBuilder text)
    {
        text.Append(recipe.name).Append(" \n ");
        var creative = CMainMenu.Instance.IsAlive() && CMainMenu.Instance.isCreativeEnabled;
        foreach (var (ingredient, needed) in Ingredients(recipe))
        {
            var have = creative ? CreativeHave : BackpackCount(ingredient);
            // The extra creative test matters for large needs: 1200 needed against the shown 999
            // would otherwise turn red.
            text.Append(ingredient.name).Append(" x ").Append(Number(needed))
                .Append(have >= needed || creative ? " (<color=yellow>" : " (<color=red>").Append(Number(have)).Append("</color>)  ");
        }

        AppendWorkbenchLine(recipe, text);
        SetType(T(RecipePanelTypeText));
    }

    private void DescribeRecipeForSale(BIItem recipe, StringBuilder text)
    {
        text.Append(' ').Append(recipe.name).Append(" \n <size=65><color=yellow>").Append(recipe.localizedDescription)
            .Append(" </color></size> \n").Append("<size=60>");
        foreach (var (ingredient, needed) in Ingredients(recipe))
        {
            text.Append(ingredient.name).Append(" x ").Append(Number(needed)).Append(" (").Append(Number(BackpackCount(ingredient))).Append(")  ");
        }

        text.Append("</size>\n");
        // The experience price alone decides between the requirement lines and the "free" text; at
        // 0 the level needed is not shown.
        if (recipe.experienceNeeded != 0)
        {
            var player = Hub?.playerStats;
            // Without a live player both values fall back to 0, so any positive requirement shows
            // red.
            var level = player.IsAlive() ? player.parameters.level : 0;
            var experience = player.IsAlive() ? player.parameters.experience : 0;
            text.Append(T(BuyLevelText)).Append(' ').Append(Number(recipe.levelNeeded))
                .Append(level < recipe.levelNeeded ? " (<color=red>" : " (<color=yellow>").Append(Number(level)).Append("</color>) \n");
            text.Append(T(BuyExperienceText)).Append(' ').Append(Number(recipe.experienceNeeded))
                .Append(experience < recipe.experienceNeeded ? " (<color=red>" : " (<color=yellow>").Append(Number(experience)).Append("</color>) \n");
        }
        else
        {
            text.Append(T(BuyFreeText));
        }

        SetType(T(BuyTypeText));
    }

    /// <summary>The work bench line: yellow while the player stands at one, red anywhere else (a science
    /// machine included).</summary>
    private void AppendWorkbenchLine(BIItem recipe, StringBuilder text)
    {
        // Recipes of any other tech type get no bench line.
        if (recipe.techType != EBIItemTechType.workbench)
        {
            return;
        }

        var hub = Hub;
        // Prefers the manager's own interaction and falls back to the one held by the inventory.
        // If neither is alive the player counts as away from a bench.
        var controller = hub?.playerInteraction.IsAlive() == true ? hub.playerInteraction
            : hub?.playerInventory.IsAlive() == true ? hub.playerInventory.c_interaction : null;
        var atBench = controller.IsAlive() && controller.techLevelAround == EBIItemTechType.workbench;
        // No colour tag is added here, so the colour has to come from the two translated texts.
        text.Append(WorkbenchLineBreak).Append(T(atBench ? WorkbenchNearText : WorkbenchMissingText));
    }

    /// <summary>Each ingredient's prototype with the count needed; ids the database lacks are left out.</summary>
    private IEnumerable<(BIItem Prototype, int Needed)> Ingredients(BIItem recipe)
    {
        // As an iterator this runs when the caller's loop starts, not at the call. Without a
        // database or an ingredient list the loop simply has no rounds.
        var database = collection.IsAlive() ? collection : Hub?.objectsCollection;
        if (!database.IsAlive() || recipe.craftingIngridients == null)
        {
            yield break;
        }

        foreach (var entry in recipe.craftingIngridients)
        {
            var prototype = entry == null ? null : database.GetItemById(entry.id);
            if (prototype != null)
            {
                // The amount comes from the recipe's entry; the prototype supplies the name and
                // serves as the key for counting.
                yield return (prototype, entry!.count);
            }
        }
    }

    /// <summary>
    /// Counts the backpack container alone. With no live inventory the result is 0, which the
    /// coloured lists show as lacking.
    /// </summary>
    private int BackpackCount(BIItem ingredient)
    {
        var backpack = Hub?.playerInventory.IsAlive() == true ? Hub.playerInventory.inventoryBackpack : null;
        return backpack.IsAlive() ? backpack.CountItems(ingredient) : 0;
    }

    /// <summary>The panel's own text of that id in the current language; "" when its set lacks it.</summary>
    private string T(int id) => translations.IsAlive() ? translations.GetTranslationNameFor(id) : "";

    private void SetType(string text)
    {
        if (typeText != null)
        {
            typeText.Value = text;
        }
    }

    private void SetDescription(string text)
    {
        if (infoText != null)
        {
            infoText.Value = text;
        }
    }

    /// <summary>
    /// Lets a scene leave out buttons: an unset or destroyed one is skipped, so callers need no
    /// check of their own.
    /// </summary>
    private static void SetShown(GameObject? button, bool shown)
    {
        if (button.IsAlive())
        {
            button.SetActive(shown);
        }
    }
}
