/*
 * Follows items from the moment they are collected, by a tap, the pick key, the pick button or on
 * their own, until they are stored, dropped back or hidden. The constructor loads the scene and
 * fetches the player, and Drop then puts a copy of a template beside him. A test usually adjusts
 * that copy, steps once, collects it and steps about 1.1 s, by which time the flight is over and
 * the item delivered. Held counts what reached a container and Lying finds the pickable objects
 * that still exist.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Picking items up in the player test scene (its own items cleared away).</summary>
public sealed class PickupTests : EngineTest
{
    private readonly GameObject player;
    private readonly ZPlayerInteraction control;

    public PickupTests()
    {
        // The screen size is shared state, so it is put back before the scene is loaded rather
        // than left to whatever ran earlier.
        Screen.ResetSize();
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("PlayerTest"));
        Host.Step();
        GameObject.Destroy(GameObject.Find("Items"));
        // Removal takes effect with a step; without it the scene's own items could still be found
        // by the pick button or by Lying.
        Host.Step();
        player = CGameManager.manager!.playerObject!;
        control = player.GetComponent<ZPlayerInteraction>()!;
    }

    /// <summary>
    /// The offset is from the player's current position. No step is taken here, so a caller can
    /// still change the id, count or note before the item's first frame.
    /// </summary>
    private CPickableItem Drop(Vector3 offset, string template = "Pickable_Wood")
    {
        var go = GameObject.Instantiate(Templates.Get(template)!, player.Transform.Position + offset, Quaternion.Identity);
        return go.GetComponent<CPickableItem>()!;
    }

    private CPlayerInventory Inventory => player.GetComponent<CPlayerInventory>()!;

    private BITemContainer Container(string name) => player.Transform.Find("Containers/" + name)!.GameObject.GetComponent<BITemContainer>()!;

    /// <summary>
    /// Sums over all slots, because one item id may be spread over several stacks.
    /// </summary>
    private static int Held(BITemContainer container, int id) => container.Content.Where(c => c.id == id).Sum(c => c.count);

    /// <summary>Full stone stacks in every backpack and quick bar slot; the first backpack slot keeps room
    /// for <paramref name="woodRoom"/> wood when asked.</summary>
    private void FillBackpackAndQuickbar(int woodRoom = 0)
    {
        var database = CGameManager.manager!.objectsCollection!;
        // Makes a new stack on each call, so no two slots share an item and a change to one leaves
        // the others full.
        BIItem Full(int id, int room)
        {
            var item = new BIItem(database.GetItemById(id)!);
            item.count = item.stackMaxSize - room;
            return item;
        }

        foreach (var container in new[] { Inventory.inventoryBackpack!, Inventory.inventoryQuickbar! })
        {
            for (var i = 0; i < container.Content.Length; i++)
            {
                container.Content[i] = Full(41, 0);
            }
        }

        if (woodRoom > 0)
        {
            // Replaces only the first slot. The stone elsewhere is full and of another id, so
            // exactly woodRoom pieces of wood fit.
            Inventory.inventoryBackpack!.Content[0] = Full(40, woodRoom);
        }
    }

    /// <summary>
    /// Counts an object as long as it is alive, so a collected world item that is merely hidden is
    /// included.
    /// </summary>
    private List<CPickableItem> Lying() => Engine.FindObjectsOfType<CPickableItem>().Where(p => p.IsAlive()).ToList();

    /// <summary>
    /// The limit itself still counts: 5.0 is picked and 5.01 is refused.
    /// </summary>
    [Theory]
    [InlineData(5.0f, true)]
    [InlineData(5.01f, false)]
    public void ATapPicksWithinFiveUnits(float distance, bool picked)
    {
        var wood = Drop(Vector3.Zero);
        Host.Step();
        // Moved only after its first step, so the distance is exact when the click arrives.
        wood.Transform.Position = player.Transform.Position + new Vector3(distance, 0, 0);
        wood.GameObject.SendMessage("MouseClick", wood.Transform.Position);
        Assert.Equal(picked, wood.collected);
        Host.Step(2);
        Assert.Equal(picked ? "PickItem" : "Idle", control.animationController!.CurrentStateName);
        // A second click on an item already in flight must do nothing; a second popup would show
        // that it was collected twice.
        wood.GameObject.SendMessage("MouseClick", wood.Transform.Position);
        Assert.Equal(picked ? 1 : 0, Engine.FindObjectsOfType<FloatingText>().Length);
        Host.StepSeconds(0.5f);
        var d = Vector3.Distance(wood.Transform.Position, player.Transform.Position);
        // Halfway through, a picked item must have come more than one unit closer, while a refused
        // one has not moved.
        Assert.True(picked ? d < distance - 1f : Math.Abs(d - distance) < 1e-3f, $"at {d}");
        Host.StepSeconds(0.6f);
        // 1.1 s after the click the flight is over and the picked item is gone.
        Assert.Equal(picked, !wood.IsAlive());
    }

    [Fact]
    public void AStackThatFitsNowhereComesBackWithItsCountAndNote()
    {
        FillBackpackAndQuickbar();
        var wood = Drop(new Vector3(2, 0, 0));
        wood.itemCount = 7;
        wood.parameters.textNote = "Meet me at the lighthouse";
        Host.Step();
        control.PlayerCollectItem(wood, interruptActions: true);
        // A single collected item makes noise 10, twice the 5 of the pick button.
        Assert.Equal(10f, control.attackNoiseLevel);
        Host.StepSeconds(1.1f);
        Assert.False(wood.IsAlive());
        // What lies here is a new object: the collected one is gone, and its count and note have
        // been carried over.
        var back = Assert.Single(Lying());
        Assert.Equal(40, back.itemId);
        Assert.Equal(7, back.itemCount);
        Assert.False(back.collected);
        var item = back.GetItem()!;
        Assert.Equal(7, item.count);
        Assert.Equal("Meet me at the lighthouse", item.textNote);
        // Height is ignored in the comparison; the stack comes back at the player's feet, not
        // where it was found.
        Assert.True(Vector3.Distance(Flat(back.Transform.Position), Flat(player.Transform.Position)) < 0.01f);

        var popup = Engine.FindObjectsOfType<FloatingText>().Single();
        // The popup announces all 7 pieces even though none of them could be kept.
        Assert.StartsWith("+ 7 ", popup.animator!.GetComponent<Text>()!.Value);
        Assert.EndsWith(wood.item!.name, popup.animator.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Each id leads to its own container. In the last row 8 pieces meet room for 8 - 3 = 5, so
    /// five are stored and three come back.
    /// </summary>
    [Theory]
    [InlineData(201, 1, "Quickbar", 0)]
    [InlineData(40, 4, "Backpack", 0)]
    [InlineData(445, 1, "Recipes", 0)]
    [InlineData(600, 1, "Clothes", 0)]
    [InlineData(500, 2, "Quest", 0)]
    [InlineData(40, 8, "Backpack", 3)]
    public void APickedItemLandsInItsContainerAndTheRestThatFitsNowhereIsDroppedBack(int id, int count, string container, int rest)
    {
        if (rest > 0)
        {
            FillBackpackAndQuickbar(woodRoom: count - rest);
        }

        var into = Container(container);
        // Counted beforehand because the container may already hold some of this item; only the
        // gain is checked.
        var before = Held(into, id);
        var picked = Drop(new Vector3(2, 0, 0));
        (picked.itemId, picked.itemCount) = (id, count);
        Host.Step();
        control.PlayerCollectItem(picked, false);
        Host.StepSeconds(1.1f);
        Assert.False(picked.IsAlive());
        Assert.Equal(before + count - rest, Held(into, id));
        if (rest == 0)
        {
            Assert.Empty(Lying());
        }
        else
        {
            var back = Assert.Single(Lying());
            Assert.Equal((id, rest), (back.itemId, back.itemCount));
            Assert.True(Vector3.Distance(Flat(back.Transform.Position), Flat(player.Transform.Position)) < 0.01f);
        }

        // A full container says so; nothing else may complain.
        Assert.All(LogCapture.Errors, e => Assert.StartsWith("Container has no space, you should spawn item in world space", e));
        // The message must appear exactly in the row that overflows, so a silent loss and a
        // needless complaint both fail.
        Assert.Equal(rest > 0, LogCapture.Errors.Any());
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    [Fact]
    public void APickedWeaponIsSelectedInTheQuickBarAndTakenInHand()
    {
        var quickbar = Inventory.inventoryQuickbar!;
        foreach (var slot in quickbar.Content)
        {
            // With the bar emptied, the weapon must land in slot 0, which is the selection
            // expected at the end.
            slot.Clear();
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("QuickbarGrid");
        // Kept inactive until the container, cell prefab and drag cell are wired, and activated
        // only then.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(6 * 84, 84);
        go.AddComponent<HorizontalLayoutGroup>();
        var grid = go.AddComponent<BIUIItemContainer>();
        grid.itemContainer = quickbar;
        grid.cellPrefab = Templates.Get("InventoryCell")!.GetComponent<BIUICell>();
        grid.viewportContent = go.Transform;
        grid.dragCell = new GameObject("Drag").AddComponent<BIUIDrag>();
        quickbar.uiContainer = grid;
        Inventory.uiQuickbar = grid;
        go.SetActive(true);
        Host.Step();
        // Nothing is selected yet, so the later selection can only come from the pickup.
        Assert.Equal(-1, grid.currentSelection);

        var spear = Drop(new Vector3(2, 0, 0));
        (spear.itemId, spear.itemCount) = (201, 1);
        Host.Step();
        control.PlayerCollectItem(spear, false);
        Host.StepSeconds(1.1f);

        Assert.Equal(0, grid.currentSelection);
        Assert.Equal(201, Inventory.GetItemFromHands()!.id);
    }

    /// <summary>
    /// An add item makes the quest active but not done. A complete item works on a quest that is
    /// already active, ends it and marks it done.
    /// </summary>
    [Theory]
    [InlineData(ECQuestItemType.add, false, true, false)]
    [InlineData(ECQuestItemType.complete, true, false, true)]
    public void APickedQuestItemGivesOrCompletesItsQuest(ECQuestItemType action, bool activeBefore, bool activeAfter, bool doneAfter)
    {
        var quests = new GameObject("QUEST_BASE").AddComponent<CQuestDataBase>();
        quests.questsBase.Add(new CQuest { id = 7, name = "The lighthouse" });
        CGameManager.manager!.questDataBase = quests;
        if (activeBefore)
        {
            quests.AddQuest(7, false);
        }

        var note = Drop(new Vector3(2, 0, 0));
        var marker = note.GameObject.AddComponent<CQuestItem>();
        (marker.actionType, marker.questID) = (action, 7);
        Host.Step();
        control.PlayerCollectItem(note, false);
        Host.StepSeconds(1.1f);

        Assert.False(note.IsAlive());
        Assert.Equal((activeAfter, doneAfter), (quests.IsQuestActive(7), quests.IsQuestDone(7)));
    }

    [Fact]
    public void ThePickKeyDoesWhatThePickButtonDoes()
    {
        var near = Drop(new Vector3(1, 0, 0));
        Host.Step();
        // The button is held for one step and then released, so the press is seen in a single
        // frame.
        Input.State.SetButton("PickItems", true);
        Host.Step();
        Input.State.SetButton("PickItems", false);
        Assert.True(near.collected);
        // The same noise as calling PlayerCollectItems directly, which is how the key is known to
        // take the button's path and not a tap's.
        Assert.Equal(5f, control.attackNoiseLevel);
        Host.StepSeconds(1.2f);
        Assert.False(near.IsAlive());
    }

    [Fact]
    public void ThePickButtonGathersEverythingInReachWithOneSoundNoiseAndShortLock()
    {
        // The three lie 1, 2 and about 3.1 units away, in different directions; the fourth at 6 is
        // out of reach.
        var near = new[] { Drop(new Vector3(1, 0, 0)), Drop(new Vector3(0, 0, -2)), Drop(new Vector3(-2.4f, 0, 2)) };
        var far = Drop(new Vector3(6, 0, 0));
        Host.Step();
        control.PlayerCollectItems();
        Assert.All(near, p => Assert.True(p.collected));
        Assert.False(far.collected);
        // Three items still give a single 5, so the noise does not add up per item.
        Assert.Equal(5f, control.attackNoiseLevel);
        Assert.True(control.actionsLock);
        Host.StepSeconds(0.6f);
        // The lock ends within 0.6 s, while the items are gone only by 1.2 s; the player is free
        // before they arrive.
        Assert.False(control.actionsLock);
        Host.StepSeconds(0.6f);
        Assert.All(near, p => Assert.False(p.IsAlive()));
        Host.StepSeconds(1f);
        // 2.2 s after the pick the noise has died away.
        Assert.Equal(0f, control.attackNoiseLevel);
    }

    [Fact]
    public void ThePickButtonTapsTheNearestClickableWhenNothingLiesAround()
    {
        // The layer and the collider are what the search for something to tap has to go by here,
        // as these objects are no pickable items.
        TapReceiver Clickable(Vector3 offset)
        {
            var go = new GameObject("Button") { Layer = Layers.NameToLayer("Clickable") };
            go.Transform.Position = player.Transform.Position + offset;
            go.AddComponent<BoxCollider>();
            return go.AddComponent<TapReceiver>();
        }

        var nearer = Clickable(new Vector3(1.5f, 0, 0));
        var farther = Clickable(new Vector3(0, 0, 2.5f));
        Host.Step();
        control.PlayerCollectItems();
        Assert.Equal(1, nearer.bare);
        Assert.Equal(0, farther.bare);
        // A tap gathers nothing, so the player must not be locked as he is after a pick.
        Assert.False(control.actionsLock);
    }

    [Fact]
    public void AnAutoPickFliesInQuietlyWithoutThePickAnimation()
    {
        var template = Templates.Get("Pickable_Stone")!;
        var go = GameObject.Instantiate(template, player.Transform.Position + new Vector3(2, 0, 0), Quaternion.Identity);
        // Switched off so that autoPick is set before the object is enabled again; that activation
        // starts the pick, as the check without a step shows.
        go.SetActive(false);
        var stone = go.GetComponent<CPickableItem>()!;
        stone.autoPick = true;
        go.SetActive(true);
        Assert.True(stone.collected);
        Assert.Equal(0f, control.attackNoiseLevel);
        Host.StepSeconds(1.1f);
        Assert.False(stone.IsAlive());
        Assert.Equal("Idle", control.animationController!.CurrentStateName);
    }

    [Fact]
    public void ACollectedWorldItemStaysHiddenInPlaceFlaggedInItsRecord()
    {
        var wood = Drop(new Vector3(2, 0, 0));
        wood.isWorldItem = true;
        // With no room anywhere the wood is also dropped back, so the hidden original and a new
        // copy exist side by side.
        FillBackpackAndQuickbar();
        Host.Step();
        control.PlayerCollectItem(wood, false);
        Host.StepSeconds(1.1f);
        Assert.True(wood.IsAlive());
        Assert.True(wood.isDisabled);
        // The object outlives the pick with its model and collider off, and this flag in its
        // parameters records that it was taken.
        Assert.True(wood.parameters.destroyNeeded);
        Assert.False(wood.graphicObject!.ActiveSelf);
        Assert.False(wood.colliderBox!.Enabled);
        Assert.Null(wood.GetItem());
        // Clicking the hidden object must not collect it again, so there is still exactly one
        // other item afterwards.
        wood.GameObject.SendMessage("MouseClick");
        Host.Step();
        Assert.Equal(1, Lying().Count(p => p != wood));
    }

    [Fact]
    public void LeftBehindDroppedItemsGoAtTheirCheckButWorldItemsAndNearOnesStay()
    {
        // Two items lie 20 units off and differ only in being a world item; the third, at 14.5, is
        // just inside the limit of 15.
        var farDropped = Drop(new Vector3(20, 0, 0));
        var farWorld = Drop(new Vector3(-20, 0, 0));
        farWorld.isWorldItem = true;
        var near = Drop(new Vector3(0, 0, 14.5f));
        // The check falls about 30 s after the drop: at 29.5 s the far item is still there, and at
        // 30.5 s it is gone.
        Host.StepSeconds(29.5f);
        Assert.True(farDropped.IsAlive());
        Host.StepSeconds(1f);
        Assert.False(farDropped.IsAlive());
        Assert.True(farWorld.IsAlive());
        Assert.True(near.IsAlive());
        // Exactly 15 already counts as left behind. The item goes at its next check, so the check
        // repeats and does not run only once.
        near.Transform.Position = player.Transform.Position + new Vector3(0, 0, 15f);
        Host.StepSeconds(30f);
        Assert.False(near.IsAlive());
    }

    [Fact]
    public void TheShowcaseBobsEndToEndInASecondAndPulsesItsSize()
    {
        var stone = Drop(new Vector3(10, 0, 0), "Pickable_Stone");
        var show = stone.GetComponent<ItemShowcaseRotation>()!;
        // With rotation alone, neither height nor size would change and there would be nothing to
        // measure.
        show.onlyRotate = false;
        show.speedL = 1f;
        var model = show.objectForRotation!;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var scales = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, model.Position.Y);
            highest = MathF.Max(highest, model.Position.Y);
            scales.Add(model.LocalScale.X);
        }

        // The full travel between lowest and highest point is 0.3, compared to two decimals
        // because the steps may miss the exact turning points.
        Assert.Equal(0.3f, highest - lowest, 2);
        Assert.InRange(scales.Min(), 0.79f, 0.83f);
        Assert.InRange(scales.Max(), 1.27f, 1.31f);
        Assert.True(show.upDown || show.interp < 1f);
    }
    /// <summary>
    /// Without a text id the note is shown as written; with id 20 the English text replaces it. A
    /// note of one character keeps the panel closed and the text empty, even though it has an id.
    /// </summary>
    [Theory]
    [InlineData(0, "Meet me at the lighthouse", "Meet me at the lighthouse")]
    [InlineData(20, "raw note", "I can't build here.")]
    [InlineData(20, "x", "")]
    public void ANoteOfTwoCharactersOrMoreOpensTheNotePanelTranslatedWhenItHasATextId(int translationId, string note, string shown)
    {
        var hub = CGameManager.manager!;
        // Fixes the language, since the expected translation is the English one.
        hub.currentLanguage = TextAutoTranslateLanguageTag.EN;
        var wood = Drop(new Vector3(2, 0, 0));
        (wood.parameters.textNote, wood.translationId) = (note, translationId);
        Host.Step();
        control.PlayerCollectItem(wood, false);
        Host.StepSeconds(1.1f);
        Assert.Equal(note.Length >= 2, hub.uiNote!.ActiveSelf);
        Assert.Equal(shown, hub.uiNoteText!.Value);
    }
}
