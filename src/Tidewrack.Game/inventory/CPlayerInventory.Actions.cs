using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Inventory;

/// <summary>What the player does with items from the inventory screen: use (eat, equip, build, learn, read),
/// buy a recipe with experience, craft, drop, destroy, take everything from a container and split a stack.
/// Each operation works on the selected slot of a container, the slot at its main grid's selected cell.</summary>
public partial class CPlayerInventory
{
    public const string NoWorldModelToDropMessage = "There is no world representation model to drop this item!";

    /// <summary>Interface text "New recipe:".</summary>
    public const int RecipeLearnedTextId = 31;

    /// <summary>Experience for every crafted item.</summary>
    public const int CraftExperience = 10;

    /// <summary>Floating texts at a button start this far to its left.</summary>
    public const float ButtonTextShift = 100f;

    /// <summary>A note shorter than this is no note.</summary>
    public const int NoteMinimumLength = 2;

    /// <summary>The query record of the ingredient tests, reused: the craft grid asks for every recipe cell.</summary>
    [NotCopied]
    private BIItem? ingredientQuery;

    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>The double tap in the backpack grid: use without a button.</summary>
    public virtual void UseItemInBackpack() => UseItemInBackpack(null);

    /// <summary>Uses the selected backpack item; <paramref name="button"/> places the floating text, none shows none.</summary>
    public void UseItemInBackpack(RectTransform? button)
    {
        if (Usable(inventoryBackpack) is not { } item)
        {
            return;
        }

        switch (item.itemType)
        {
            case EBIItemType.Food when item.count >= 1:
                Eat(item, inventoryBackpack!);
                break;
            case EBIItemType.Weapon:
                MoveToQuickbar(item);
                break;
            case EBIItemType.Building:
                OpenPlacement();
                SwitchToPlacingInPlacementMenu();
                if (uiBuildingInventoryBackpackUI.IsAlive() && uiBuildingInventoryBackpackUI.itemContainer.IsAlive())
                {
                    uiBuildingInventoryBackpackUI.itemContainer.UpdateSelection();
                }

                break;
            case EBIItemType.Recipe:
            case EBIItemType.AutoRecipe:
                LearnRecipeItem(item, inventoryBackpack!, button);
                break;
            default:
                // Tools and anything else that fights go to the hand like weapons.
                if (item.damageFight > 0f)
                {
                    MoveToQuickbar(item);
                }

                break;
        }
    }

    /// <summary>Uses the selected quick-bar item: eat, learn, build; weapons are in hand already.</summary>
    public void UseItemInQuickslot(RectTransform? button)
    {
        if (Usable(inventoryQuickbar) is not { } item)
        {
            return;
        }

        switch (item.itemType)
        {
            case EBIItemType.Recipe:
            case EBIItemType.AutoRecipe:
                LearnRecipeItem(item, inventoryQuickbar!, button);
                break;
            case EBIItemType.Food when item.count >= 1:
                Eat(item, inventoryQuickbar!);
                break;
            case EBIItemType.Building:
                OpenPlacement();
                SwitchToPlacingInPlacementMenu();
                break;
        }
    }

    /// <summary>A copy of the selected slot; an empty item (type Any) when nothing is selected.</summary>
    private static BIItem SelectedCopy(BITemContainer? container)
    {
        var item = new BIItem();
        var slot = container.IsAlive() ? container.GetSelectedItem() : null;
        if (slot != null)
        {
            item.CopyValuesFrom(slot);
        }

        return item;
    }

    /// <summary>A copy of the selected slot to use, its note shown first; none for a quest item.</summary>
    private BIItem? Usable(BITemContainer? container)
    {
        var item = SelectedCopy(container);
        if (item.itemType == EBIItemType.Quest)
        {
            return null;
        }

        ShowNote(item);
        return item;
    }

    private static int SelectedSlot(BITemContainer container) =>
        container.uiContainer.IsAlive() ? container.uiContainer.currentSelectionAlt : -1;

    private void ShowNote(BIItem item)
    {
        var hub = Hub;
        if (item.textNote.Length < NoteMinimumLength || hub == null)
        {
            return;
        }

        if (hub.uiNoteText != null)
        {
            hub.uiNoteText.Value = item.textNote;
        }

        Show(hub.uiNote);
    }

    /// <summary>One unit: health, food and water change by the item's amounts; some food gives something back.</summary>
    private void Eat(BIItem item, BITemContainer from)
    {
        var database = Database;
        if (database.IsAlive())
        {
            database.ResearchID(item.id);
        }

        item.count = 1;
        var stats = Hub?.playerStats;
        if (stats.IsAlive())
        {
            stats.Heal(item.healAmount);
            stats.Eat(item.foodAmount);
            stats.Water(item.waterAmount);
        }

        from.TakeItem(item, SelectedSlot(from));
        Play(item.foodAmount > 0f ? SoundEventInstance_pl_eat : SoundEventInstance_pl_drink);
        if (item.itemSpawnAfterEat <= 0 || Rand.Range(0, 100) >= item.itemSpawnAfterEatChance)
        {
            return;
        }

        var given = database.IsAlive() ? database.NewItem(item.itemSpawnAfterEat, 1) : null;
        if (given == null)
        {
            Log.Error("Eating item " + item.id.ToString(CultureInfo.InvariantCulture) + " gives back item " +
                      item.itemSpawnAfterEat.ToString(CultureInfo.InvariantCulture) + ", which the item database lacks.");
            return;
        }

        if (inventoryBackpack.IsAlive())
        {
            inventoryBackpack.PutItem(given, out _, false, false);
        }

        SpawnItemIfNoSpace(given);
    }

    /// <summary>A backpack weapon goes into the quick bar and into the hand; with the quick bar full it changes
    /// places with the item in hand.</summary>
    private void MoveToQuickbar(BIItem item)
    {
        if (!inventoryBackpack.IsAlive() || !inventoryQuickbar.IsAlive())
        {
            return;
        }

        inventoryBackpack.TakeItem(item, SelectedSlot(inventoryBackpack));
        inventoryQuickbar.PutItem(item, out var placed, false, false);
        if (placed >= 0)
        {
            SelectInQuickbar(placed);
        }

        if (item.count <= 0)
        {
            return;
        }

        var selected = SelectedSlot(inventoryQuickbar);
        var inHand = SelectedCopy(inventoryQuickbar);
        if (inHand.count <= 0 || selected < 0)
        {
            inventoryBackpack.PutItem(item, out _, false, false);
            return;
        }

        inventoryQuickbar.TakeItem(inHand, selected);
        inventoryQuickbar.PutItem(item, selected);
        inventoryBackpack.PutItem(inHand, out _, false, false);
        SelectInQuickbar(selected);
    }

    private void SelectInQuickbar(int cell)
    {
        if (inventoryQuickbar!.uiContainer.IsAlive())
        {
            inventoryQuickbar.uiContainer.DeselectOther(cell);
        }

        inventoryQuickbar.UpdateUI();
        inventoryQuickbar.UpdateSelection();
    }

    /// <summary>A recipe item becomes a known recipe. With no room among the known recipes it stays where it is.</summary>
    private void LearnRecipeItem(BIItem item, BITemContainer from, RectTransform? button)
    {
        item.count = 1;
        if (!inventoryRecepies.IsAlive() || !HasRoomFor(inventoryRecepies, item))
        {
            return;
        }

        from.TakeItem(item, SelectedSlot(from));
        inventoryRecepies.PutItem(new BIItem(item), out _, false, false);
        ForgetLearnable(item.id);
        AtButton(button, "+ " + HubText(RecipeLearnedTextId) + " " + item.name, Hub?.colorRecipeUsed ?? Color.White);
    }

    /// <summary>A stack of the same id with room, or an empty slot.</summary>
    private static bool HasRoomFor(BITemContainer container, BIItem item)
    {
        foreach (var slot in container.Content ?? [])
        {
            if (slot.id == 0 || (slot.id == item.id && slot.count < slot.stackMaxSize))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Buys the selected learnable recipe with experience. A recipe known already costs nothing and leaves
    /// the list; one without room among the known recipes is refused like a price the player cannot pay.</summary>
    public void LearnSelectedRecipe(RectTransform? button)
    {
        var offer = inventoryRecepiesAll.IsAlive() ? inventoryRecepiesAll.GetSelectedItem() : null;
        if (offer != null && IsRecipeKnown(offer.id))
        {
            ForgetLearnable(offer.id);
            return;
        }

        var stats = Hub?.playerStats;
        if (offer == null || !CheckIfCanLearn(offer) || !stats.IsAlive() || !inventoryRecepies.IsAlive() || !HasRoomFor(inventoryRecepies, offer))
        {
            Play(SoundEventInstance_pl_craft_cannot);
            Show(Hub?.uiInsufficentResources);
            return;
        }

        stats.parameters.experience -= offer.experienceNeeded;
        offer.count = 1;
        inventoryRecepies.PutItem(new BIItem(offer), out _, false, false);
        AtButton(button, "+ " + offer.name, Hub?.colorRecipeUsed ?? Color.White);
        offer.Clear();
        inventoryRecepiesAll!.UpdateUI();
        Play(SoundEventInstance_pl_craft);
    }

    /// <summary>A recipe the player knows already is never sold again.</summary>
    public virtual bool CheckIfCanLearn(BIItem recipe)
    {
        if (recipe == null || recipe.id <= 0 || recipe.experienceNeeded <= 0 || IsRecipeKnown(recipe.id))
        {
            return false;
        }

        var stats = Hub?.playerStats;
        return stats.IsAlive() && stats.parameters.experience >= recipe.experienceNeeded && stats.parameters.level >= recipe.levelNeeded;
    }

    /// <summary>The backpack holds every ingredient (the quick bar does not count), the player stands at the
    /// recipe's station, and the database knows the product and every ingredient.</summary>
    public virtual bool CheckIfCanCraft(BIItem recipe)
    {
        if (recipe?.craftingIngridients is not { Length: > 0 } ingredients || !inventoryBackpack.IsAlive() || !AllKnown(recipe, out _))
        {
            return false;
        }

        var around = c_interaction.IsAlive() ? c_interaction.techLevelAround : EBIItemTechType.none;
        if (recipe.techType != EBIItemTechType.none && recipe.techType != around)
        {
            return false;
        }

        var query = ingredientQuery ??= new BIItem();
        foreach (var ingredient in ingredients)
        {
            query.id = ingredient.id;
            query.count = ingredient.count;
            if (!inventoryBackpack.CheckIfHasItem(query))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The database has the recipe's product and every ingredient; else the first id it lacks.</summary>
    private bool AllKnown(BIItem recipe, out int missing)
    {
        var database = Database;
        missing = recipe.idCraft;
        if (!database.IsAlive() || database.GetItemById(recipe.idCraft) == null)
        {
            return false;
        }

        foreach (var ingredient in recipe.craftingIngridients ?? [])
        {
            if (database.GetItemById(ingredient.id) == null)
            {
                missing = ingredient.id;
                return false;
            }
        }

        return true;
    }

    /// <summary>Crafts the selected known recipe from the backpack: the ingredients go, one product comes (clothes
    /// into the wardrobe, the rest into the backpack, then the quick bar, then the ground) with 10 experience.</summary>
    public void CraftItem(RectTransform? button)
    {
        var recipe = inventoryRecepies.IsAlive() ? inventoryRecepies.GetSelectedItem() : null;
        if (recipe?.craftingIngridients is not { Length: > 0 } ingredients || !inventoryBackpack.IsAlive())
        {
            return;
        }

        if (!AllKnown(recipe, out var missing))
        {
            Log.Error("Recipe " + recipe.id.ToString(CultureInfo.InvariantCulture) + " cannot be crafted: the item database has no item " +
                      missing.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }

        if (!CheckIfCanCraft(recipe))
        {
            return;
        }

        foreach (var ingredient in ingredients)
        {
            inventoryBackpack.TakeItem(new BIItem { id = ingredient.id, count = ingredient.count }, 0);
        }

        var prototype = Database!.GetItemById(recipe.idCraft)!;
        var product = new BIItem(prototype) { count = 1, durabilityCurrent = prototype.durability };
        Put(product.itemType == EBIItemType.Clothes ? inventoryClothes : inventoryBackpack, product);
        if (product.count > 0 && inventoryQuickbar.IsAlive())
        {
            inventoryQuickbar.PutItem(product, out _, false, false);
        }

        var hub = Hub;
        AtButton(button, "+ 1 " + recipe.name, hub?.colorCraftedItem ?? Color.White);
        SpawnItemIfNoSpace(product);
        var reporter = AnalyticsReporter.Instance;
        if (reporter.IsAlive())
        {
            reporter.ReportCraft(product.id, false);
        }

        Play(SoundEventInstance_pl_craft);
        inventoryRecepies!.UpdateUI();
        var stats = hub?.playerStats;
        if (stats.IsAlive())
        {
            stats.AddExperience(CraftExperience);
        }

        AtPlayer("+ " + CraftExperience.ToString(CultureInfo.InvariantCulture) + " " + HubText(ExperienceTextId),
            hub?.colorExperienceRecieved ?? Color.White);
    }

    /// <summary>Drops the whole selected backpack stack at the player as a pickable.</summary>
    public void DropItemFromBackpack()
    {
        var item = SelectedCopy(inventoryBackpack);
        if (item.itemType == EBIItemType.Quest)
        {
            return;
        }

        var slot = inventoryBackpack.IsAlive() ? SelectedSlot(inventoryBackpack) : -1;
        if (slot < 0 || item.count <= 0 || !WorldModelOf(item).IsAlive())
        {
            Log.Warning(NoWorldModelToDropMessage);
            return;
        }

        inventoryBackpack!.ClearItem(slot);
        inventoryBackpack.UpdateUI();
        SpawnItemIfNoSpace(item);
        Play(SoundEventInstance_drop_item);
    }

    /// <summary>The item's world model, else its prototype's (slots loaded from a save carry the prototype's).</summary>
    private GameObject? WorldModelOf(BIItem item)
    {
        if (item.worldRepresentationPrefab.IsAlive())
        {
            return item.worldRepresentationPrefab;
        }

        var database = Database;
        return database.IsAlive() ? database.GetItemById(item.id)?.worldRepresentationPrefab : null;
    }

    /// <summary>Destroys the whole selected backpack stack without asking.</summary>
    public void DestroyItemFromBackpack() => DestroySelected(inventoryBackpack);

    /// <summary>Destroys the selected wardrobe item without asking.</summary>
    public void DestroyItemFromClothes() => DestroySelected(inventoryClothes);

    private void DestroySelected(BITemContainer? container)
    {
        var item = SelectedCopy(container);
        if (item.itemType == EBIItemType.Quest || item.count <= 0 || SelectedSlot(container!) < 0)
        {
            return;
        }

        container!.ClearItem(SelectedSlot(container));
        container.UpdateUI();
        Play(SoundEventInstance_destroy_item);
    }

    /// <summary>Everything of the nearest world container into the backpack, what does not fit into the quick bar.
    /// Only when all of it fitted the first time does the screen switch to the backpack.</summary>
    public void TakeAllFromContainer()
    {
        var container = nearestContainer;
        if (!container.IsAlive())
        {
            return;
        }

        if (container.Content is { Length: > 0 } slots && slots[0].count >= 1)
        {
            Play(SoundEventInstance_env_open_backpack);
        }

        var intoBackpack = MoveEverything(container, inventoryBackpack);
        var intoQuickbar = MoveEverything(container, inventoryQuickbar);
        container.UpdateUI();
        if (inventoryBackpack.IsAlive())
        {
            inventoryBackpack.UpdateUI();
        }

        if (intoBackpack && intoQuickbar)
        {
            OpenInventoryCraft();
        }
    }

    /// <summary>Slot by slot until one does not fit whole; true when every slot went.</summary>
    private static bool MoveEverything(BITemContainer from, BITemContainer? to)
    {
        if (!to.IsAlive())
        {
            return false;
        }

        foreach (var slot in from.Content ?? [])
        {
            if (to.PutItem(slot, out _, false, false).count > 0)
            {
                return false;
            }

            slot.Clear();
        }

        return true;
    }

    /// <summary>Opens the split dialog for the selected backpack stack of two or more.</summary>
    public void ShowSplitter()
    {
        var slot = inventoryBackpack.IsAlive() ? inventoryBackpack.GetSelectedItem() : null;
        if (slot == null || slot.id <= 0 || slot.count <= 1 || !splitter.IsAlive())
        {
            return;
        }

        splitter.GameObject.SetActive(true);
        splitter.Setup(slot, inventoryBackpack!);
    }

    public void HideSplitter()
    {
        if (splitter.IsAlive())
        {
            splitter.GameObject.SetActive(false);
        }
    }

    private string HubText(int id)
    {
        var translations = Hub?.translations;
        return translations.IsAlive() ? translations.GetTranslationNameFor(id) : "";
    }

    /// <summary>A floating text left of the pressed button; none without a button.</summary>
    private static void AtButton(RectTransform? button, string text, Color color)
    {
        var rect = button.IsAlive() ? button.ScreenRect : null;
        if (rect is { } r)
        {
            FloatingTextController.CreateFloatingText(text, new Vector2(r.X - ButtonTextShift, r.Y), color);
        }
    }

    private void AtPlayer(string text, Color color)
    {
        var player = Hub?.playerObject;
        FloatingTextController.CreateFloatingText(text, player.IsAlive() ? player.Transform : Transform, Vector3.Zero, color);
    }
}
