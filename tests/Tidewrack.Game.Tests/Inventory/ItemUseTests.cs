/*
 * Drives the inventory's actions on a selected cell and compares the grids, sounds, popups, log
 * and dropped objects afterwards. A test sets up prototypes first, then builds the grids with
 * StartWithGrids, selects a cell, and calls a single action such as UseItemInBackpack or
 * TakeAllFromContainer. The actions read the selection and not an argument, so selecting has to
 * come after the grids exist and before the call. Where sounds are checked, SoundsStarted is
 * called once before the action to discard earlier ones.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Using, eating, dropping, destroying, taking everything and splitting, on selected cells.</summary>
public sealed class ItemUseTests : ItemActionTest
{
    /// <summary>
    /// In the swap row the item in hand (8x2) lands in the backpack cell that the weapon left, and
    /// the weapon takes quick bar slot 1. With a full bar and no slot selected there is nothing to
    /// swap with, so the weapon returns to the first free backpack cell: it starts in cell 1 and
    /// ends in cell 0.
    /// </summary>
    [Theory]
    [InlineData("weapon into the free quick bar, in hand", "6@100,_", 0, "_,_", -1, "_,_", "6x1@100,_", "6x1@100")]
    [InlineData("weapon swaps with the item in hand", "6@100,_", 0, "7@100,8x2@100", 1, "8x2@100,_", "7x1@100,6x1@100", "6x1@100")]
    [InlineData("weapon back to the backpack, bar full, no selection", "_,6@100", 1, "7@100,8x2@100", -1, "6x1@100,_", "7x1@100,8x2@100", "_")]
    [InlineData("a tool moves like a weapon", "8x3@50,_", 0, "_,_", -1, "_,_", "8x3@50,_", "8x3@50")]
    [InlineData("clothes do nothing", "80@50,_", 0, "_,_", -1, "80x1@50,_", "_,_", "_")]
    [InlineData("a resource does nothing", "5x4,_", 0, "_,_", -1, "5x4,_", "_,_", "_")]
    [InlineData("a quest item does nothing", "40x2,_", 0, "_,_", -1, "40x2,_", "_,_", "_")]
    [InlineData("nothing selected", "6@100,_", -1, "_,_", -1, "6x1@100,_", "_,_", "_")]
    public void Using_a_backpack_item_moves_weapons_and_tools_to_the_hand(string what, string backpack, int selected, string quickbar,
        int inHand, string backpackAfter, string quickbarAfter, string handAfter)
    {
        StartWithGrids(backpack: backpack, quickbar: quickbar);
        // An index of -1 leaves that grid without a selection, which is a different case from
        // selecting an empty cell.
        if (inHand >= 0)
        {
            Select(Inventory.inventoryQuickbar!, inHand);
        }

        if (selected >= 0)
        {
            Select(Inventory.inventoryBackpack!, selected);
        }

        Inventory.UseItemInBackpack();

        // The row's description stands on both sides of the comparison, so it never decides the
        // result but names the row when the assertion fails.
        Assert.Equal((what, backpackAfter, quickbarAfter, handAfter),
            (what, Render(Inventory.inventoryBackpack!), Render(Inventory.inventoryQuickbar!), InHand));
    }

    /// <summary>
    /// One unit is used per call, and using the last one empties the slot. The rows that feed play
    /// the eating sound even when they also water; the row with water alone plays the drinking
    /// sound. A negative heal takes health away: 30 with -5 ends at 25.
    /// </summary>
    [Theory]
    [InlineData(false, "30x2@60", 6f, 2f, 0f, "30x1@60", "event:/Player/Eat")]
    [InlineData(false, "30@60", 6f, 2f, 0f, "_", "event:/Player/Eat")]
    [InlineData(true, "30@60", 0f, 20f, 0f, "_", "event:/Player/Drink")]
    [InlineData(true, "30x3@60", 3f, 0f, -5f, "30x2@60", "event:/Player/Eat")]
    public void Eating_one_unit_feeds_waters_and_heals_from_either_bar(bool fromQuickbar, string slot, float food, float water, float heal,
        string after, string sound)
    {
        var berries = Database.GetItemById(Berries)!;
        (berries.foodAmount, berries.waterAmount, berries.healAmount) = (food, water, heal);
        // The food lies in one grid only, so a change in that grid must come from the matching use
        // method.
        StartWithGrids(backpack: fromQuickbar ? "_" : slot, quickbar: fromQuickbar ? slot : "_");
        // The three starting values differ from each other, so an amount added to the wrong one
        // would show.
        var p = Stats.parameters;
        (p.foodCurrent, p.waterCurrent, p.healthCurrent) = (50f, 40f, 30f);
        var bar = fromQuickbar ? Inventory.inventoryQuickbar! : Inventory.inventoryBackpack!;
        Select(bar, 0);
        // Drops the sounds started during setup and selection, so that the later call returns the
        // eating sound alone.
        SoundsStarted();

        if (fromQuickbar)
        {
            Inventory.UseItemInQuickslot(Button());
        }
        else
        {
            Inventory.UseItemInBackpack(null);
        }

        Assert.Equal(after, Render(bar));
        Assert.Equal((50f + food, 40f + water, 30f + heal), (p.foodCurrent, p.waterCurrent, p.healthCurrent));
        Assert.Equal([sound], SoundsStarted());
        // Eating also marks the item as researched.
        Assert.True(Database.isIDResearched(Berries));
    }

    /// <summary>
    /// Chances of 100 and 0 take the luck out of the result. With a single backpack cell the unit
    /// left over (30x1) still fills it, so the stone has to go to the ground; with a second cell it
    /// goes there. Food eaten from the quick bar still gives its stone to the backpack.
    /// </summary>
    [Theory]
    [InlineData(100, false, "30x2@60,_", "30x1@60,5x1", "")]
    [InlineData(100, false, "30x2@60", "30x1@60", "5x1")]
    [InlineData(100, true, "_,_", "5x1,_", "")]
    [InlineData(0, false, "30x2@60,_", "30x1@60,_", "")]
    public void Some_food_gives_something_back_by_chance_into_the_backpack_or_onto_the_ground(int chance, bool fromQuickbar,
        string backpack, string backpackAfter, string lying)
    {
        var berries = Database.GetItemById(Berries)!;
        (berries.itemSpawnAfterEat, berries.itemSpawnAfterEatChance) = (Stone, chance);
        // The stone needs a pickable template, or the row with a full backpack would have nothing
        // to lay down.
        Database.GetItemById(Stone)!.worldRepresentationPrefab = PickableTemplate("StoneLying");
        StartWithGrids(backpack: backpack, quickbar: fromQuickbar ? "30x2@60" : "_");
        Select(fromQuickbar ? Inventory.inventoryQuickbar! : Inventory.inventoryBackpack!, 0);

        if (fromQuickbar)
        {
            Inventory.UseItemInQuickslot(null);
        }
        else
        {
            Inventory.UseItemInBackpack();
        }

        Assert.Equal((backpackAfter, lying), (Render(Inventory.inventoryBackpack!), Lying()));
    }

    /// <summary>
    /// The item used is a weapon whose slot carries a text, so one call covers both halves: the
    /// text opens the note, and the weapon stays in its slot.
    /// </summary>
    [Fact]
    public void A_note_shows_and_stays_and_the_quick_bar_ignores_weapons()
    {
        var note = new GameObject("Note");
        note.SetActive(false);
        Hub.uiNote = note;
        Hub.uiNoteText = new GameObject("NoteText").AddComponent<Text>();
        StartWithGrids(quickbar: "6@100");
        // The text is set on the slot itself after the grid is built, not on the prototype in the
        // database.
        Inventory.inventoryQuickbar!.Content[0].textNote = "Meet me at the pier";
        Select(Inventory.inventoryQuickbar, 0);

        Inventory.UseItemInQuickslot(Button());

        Assert.True(note.ActiveSelf);
        Assert.Equal("Meet me at the pier", Hub.uiNoteText.Value);
        Assert.Equal("6x1@100", Render(Inventory.inventoryQuickbar));
    }

    /// <summary>
    /// In the second row the known list is already filled by 61, so the recipe stays in the bag
    /// with both units and no popup appears. The third row starts with 60 still on offer, and
    /// learning it must also clear it from the learnable list.
    /// </summary>
    [Theory]
    [InlineData(false, "60x1,_", "_", "_,_", "_,_", "60x1", "_,_", "+ New recipe: Knife")]
    [InlineData(false, "60x2,_", "61", "_,_", "60x2,_", "61x1", "_,_", "")]
    [InlineData(true, "60", "_", "60,_", "_", "60x1", "_,_", "+ New recipe: Knife")]
    public void A_used_recipe_item_becomes_known_unless_there_is_no_room_for_it(bool fromQuickbar, string bag, string known,
        string learnable, string bagAfter, string knownAfter, string learnableAfter, string popup)
    {
        StartWithGrids(backpack: fromQuickbar ? "_" : bag, quickbar: fromQuickbar ? bag : "_", recipes: known, learnable: learnable);
        var used = fromQuickbar ? Inventory.inventoryQuickbar! : Inventory.inventoryBackpack!;
        Select(used, 0);

        if (fromQuickbar)
        {
            Inventory.UseItemInQuickslot(Button());
        }
        else
        {
            Inventory.UseItemInBackpack(Button());
        }

        Assert.Equal((bagAfter, knownAfter, learnableAfter), (Render(used), Render(Inventory.inventoryRecepies!), Render(Inventory.inventoryRecepiesAll!)));
        // Joining the popups makes a missing, an extra or a repeated one fail the same comparison.
        Assert.Equal(popup, string.Join("|", Popups()));
        // This holds for the row without room too: a refused recipe is left where it is and is not
        // logged as an error, unlike one given to Additem.
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// The first row needs both a model and a selection. Taking away either one leaves both stacks
    /// as they were, with no object on the ground and no sound.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "_,5x1", "5x4", new[] { "event:/Env/DropItem" })]
    [InlineData(false, 0, "5x4,5x1", "", new string[0])]
    [InlineData(true, -1, "5x4,5x1", "", new string[0])]
    public void Dropping_lays_the_whole_stack_at_the_player_when_the_item_has_a_world_model(bool model, int selected, string after,
        string lying, string[] sounds)
    {
        if (model)
        {
            Database.GetItemById(Stone)!.worldRepresentationPrefab = PickableTemplate("StoneLying");
        }

        // The player stands away from the origin, so an object left at a default position would
        // fail the check at the end.
        PlayerObject.Transform.Position = new System.Numerics.Vector3(2, 0, 3);
        StartWithGrids(backpack: "5x4,5x1");
        if (selected >= 0)
        {
            Select(Inventory.inventoryBackpack!, selected);
        }

        SoundsStarted();

        Inventory.DropItemFromBackpack();

        Assert.Equal((after, lying), (Render(Inventory.inventoryBackpack!), Lying()));
        Assert.Equal(sounds, SoundsStarted());
        var warned = LogCapture.Texts.Contains("There is no world representation model to drop this item!");
        // The warning is expected exactly when nothing was laid down. That includes the row with
        // no selection, although the stone has a model there.
        Assert.Equal(lying == "", warned);
        if (lying != "")
        {
            // Single also proves that the 4 units lie in one object and were not split into
            // several.
            var dropped = GameObject.FindObjectsOfType<CPickableItem>(includeInactive: true).Single();
            Assert.Equal((Stone, 4, new System.Numerics.Vector3(2, 0, 3)), (dropped.item!.id, dropped.item.count, dropped.Transform.Position));
        }
    }

    [Fact]
    public void A_quest_item_is_neither_dropped_nor_destroyed()
    {
        // The note gets a world model, so the refusal comes from its being a quest item and not
        // from a missing model. The absent warning below confirms that the drop stopped before the
        // model check.
        Database.GetItemById(Note)!.worldRepresentationPrefab = PickableTemplate("NoteLying");
        StartWithGrids(backpack: "40x2");
        Select(Inventory.inventoryBackpack!, 0);

        Inventory.DropItemFromBackpack();
        Inventory.DestroyItemFromBackpack();

        Assert.Equal(("40x2", ""), (Render(Inventory.inventoryBackpack!), Lying()));
        Assert.DoesNotContain("There is no world representation model to drop this item!", LogCapture.Texts);
    }

    /// <summary>
    /// The count makes no difference: both berries go in one call. The wardrobe has its own method
    /// and selection but plays the same sound, and without a selection nothing is cleared or heard.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "5x4,_", new[] { "event:/Env/DestroyItem" })]
    [InlineData(false, -1, "5x4,30x2@60", new string[0])]
    [InlineData(true, 0, "_,81x1@50", new[] { "event:/Env/DestroyItem" })]
    public void Destroying_clears_the_whole_selected_stack(bool wardrobe, int selected, string after, string[] sounds)
    {
        // Both containers are filled in each row, and only the one under test gets a selection.
        StartWithGrids(backpack: "5x4,30x2@60", clothes: "80@50,81@50");
        var container = wardrobe ? Inventory.inventoryClothes! : Inventory.inventoryBackpack!;
        if (selected >= 0)
        {
            Select(container, selected);
        }

        SoundsStarted();

        if (wardrobe)
        {
            Inventory.DestroyItemFromClothes();
        }
        else
        {
            Inventory.DestroyItemFromBackpack();
        }

        Assert.Equal(after, Render(container));
        Assert.Equal(sounds, SoundsStarted());
    }

    /// <summary>
    /// Stacks are taken in slot order. In the third row the backpack is full and the quick bar has
    /// one cell, so 5x3 takes it and the other two stacks stay in their chest slots. The second and
    /// fifth rows empty the chest too, but into the quick bar, and there the screen-switch sound is
    /// not counted.
    /// </summary>
    [Theory]
    // The first open-backpack sound comes from a full first slot; the second from switching to the backpack screen once all went.
    [InlineData("5x3,8x2@100", "_,_", "_,_", "_,_", "5x3,8x2@100", "_,_", 2)]
    [InlineData("5x3,8x2@100", "6@100", "_,_", "_,_", "6x1@100", "5x3,8x2@100", 1)]
    [InlineData("5x3,8x2@100,30x2@60", "6@100", "_", "_,8x2@100,30x2@60", "6x1@100", "5x3", 1)]
    [InlineData("_,5x3", "_", "_", "_,_", "5x3", "_", 1)]
    [InlineData("_,5x3", "6@100", "_", "_,_", "6x1@100", "5x3", 0)]
    public void Taking_everything_fills_the_backpack_then_the_quick_bar_and_leaves_what_fits_nowhere(string chest, string backpack,
        string quickbar, string chestAfter, string backpackAfter, string quickbarAfter, int sounds)
    {
        StartWithGrids(backpack: backpack, quickbar: quickbar);
        // The chest is made the nearest container by hand, as TakeAllFromContainer takes from that
        // field and no trigger runs here.
        Inventory.nearestContainer = Container(chest);
        SoundsStarted();

        Inventory.TakeAllFromContainer();

        Assert.Equal((chestAfter, backpackAfter, quickbarAfter),
            (Render(Inventory.nearestContainer), Render(Inventory.inventoryBackpack!), Render(Inventory.inventoryQuickbar!)));
        // Comparing whole sequences checks the number of sounds and also that no other sound was
        // started.
        Assert.Equal(Enumerable.Repeat("event:/Env/OpenBackpack", sounds), SoundsStarted());
    }

    /// <summary>
    /// A single unit cannot be divided, so the dialog opens from a count of 2; an empty cell keeps
    /// it shut as well.
    /// </summary>
    [Theory]
    [InlineData("5x2", true)]
    [InlineData("5x1", false)]
    [InlineData("_", false)]
    public void The_split_dialog_opens_on_a_stack_of_two_or_more(string slot, bool opens)
    {
        var dialog = new GameObject("Splitter");
        // Starts hidden, so that an active dialog can only be the work of ShowSplitter.
        dialog.SetActive(false);
        Inventory.splitter = dialog.AddComponent<BUISplitter>();
        StartWithGrids(backpack: slot);
        Select(Inventory.inventoryBackpack!, 0);

        Inventory.ShowSplitter();
        Assert.Equal(opens, dialog.ActiveSelf);

        // Runs in the rows where the dialog never opened too, so hiding a hidden dialog must do no
        // harm.
        Inventory.HideSplitter();
        Assert.False(dialog.ActiveSelf);
    }
}
