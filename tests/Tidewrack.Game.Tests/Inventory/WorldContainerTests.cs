using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The world chest: its record, its loot roll, the hand-over to the player, hits and breaks. A chest
/// reads its record 0.4 to 1 s after it is enabled, so the tests step 1.1 s before looking.</summary>
public sealed class WorldContainerTests : InventoryTest
{
    private const float PastTheDelay = 1.1f;

    private static readonly Color Selected = new(1f, 0.9f, 0.4f, 1f);
    private static readonly Color Unselected = new(0.5f, 0.35f, 0.2f, 1f);

    public WorldContainerTests()
    {
        Start();
        Hub.openLockReporterButton = Button("OpenButton");
        Hub.pickLockReporterButton = Button("PickLockButton");
    }

    /// <summary>
    /// The button starts hidden, so one found active later was switched on by the chest and not by
    /// the setup.
    /// </summary>
    private static CClickReporter Button(string name)
    {
        var go = new GameObject(name);
        var reporter = go.AddComponent<CClickReporter>();
        go.SetActive(false);
        return reporter;
    }

    /// <summary>
    /// The shared settings are applied first and the caller's configure last, so a test can
    /// override any of them.
    /// </summary>
    private CChestContainer Chest(string slots, Action<CChestContainer>? configure = null) =>
        WorldContainer<CChestContainer>(slots, c =>
        {
            c.itemContainer!.noReload = false;
            c.SoundEvent_take_Damage = "event:/Chest/Hit";
            c.SoundEvent_destroyed = "event:/Chest/Break";
            configure?.Invoke(c);
        });

    /// <summary>A chest whose slots, once its container has started, still hold what the object held for
    /// another record: what a pooled object looks like when it is lent again.</summary>
    private CChestContainer LentChest(string staleSlots, Action<CChestContainer> configure)
    {
        // Each entry becomes "_", which keeps the slot count: "30x1,_,_" gives a chest of three
        // empty slots. The stale items come only after the step below.
        var chest = Chest(string.Join(",", staleSlots.Split(',').Select(_ => "_")), configure);
        // This step also uses up a little of the delay, so a test that looks before 0.4 s has to
        // leave room for it.
        Host.Step();
        Fill(chest.itemContainer!, staleSlots);
        return chest;
    }

    /// <summary>
    /// The rolls here use only chances of 100 and 0, which makes a random roll certain; a value in
    /// between would make the tests that call this depend on luck.
    /// </summary>
    private static void Loot(CChestContainer chest, params (int Id, float Chance, int Count)[] rows)
    {
        chest.hasRandomLootSpawn = true;
        chest.lootTable = rows.Select(r => new CAILootTable { itemID = r.Id, dropChance = r.Chance, count = r.Count }).ToList();
    }

    private static BIITemShort[] Rows(params (int Id, int Count)[] rows) => rows.Select(r => new BIITemShort(r.Id, r.Count)).ToArray();

    /// <summary>
    /// The record must have its row list by now; a null list fails the test here. That is how the
    /// case with a null record proves that the write-back builds the rows.
    /// </summary>
    private static (int Id, int Count)[] RowsOf(CChestContainer chest) =>
        chest.parameters.ItemsContentById!.Select(r => (r.id, r.count)).ToArray();

    /// <summary>
    /// The box is 3 units wide, so a watch 1 unit from the chest touches it and one at 20 units
    /// does not. The tests rely on those two distances.
    /// </summary>
    private static void Trigger(CChestContainer chest)
    {
        var box = chest.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f);
    }

    /// <summary>
    /// Stands in for the player at the trigger. The body is kinematic, so physics does not push it
    /// or pull it down and it stays where a test puts it.
    /// </summary>
    private static GameObject Watch(Vector3 at)
    {
        var watch = new GameObject("Watch") { Tag = "PlayerWatch" };
        watch.AddComponent<SphereCollider>().Radius = 0.5f;
        watch.AddComponent<Rigidbody>().IsKinematic = true;
        watch.Transform.Position = at;
        return watch;
    }

    /// <summary>
    /// Hangs a coloured body on the chest and registers it for selection. With xray the material
    /// also gets a "_XRayColor", so a test can see both colours change; without it the property
    /// stays absent.
    /// </summary>
    private static MeshRenderer Look(CChestContainer chest, bool xray)
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(chest.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Material.Color = Unselected;
        if (xray)
        {
            renderer.Material.SetColor("_XRayColor", Unselected);
        }

        chest.selectionObjects.Add(body);
        chest.selectedColor = Selected;
        chest.unselectedColor = Unselected;
        return renderer;
    }

    private static ParticleEmitter Emitter(string name)
    {
        var emitter = new GameObject(name).AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        return emitter;
    }

    /// <summary>
    /// Keeps only the "start" entries of the log, in call order, so the tests can check which sound
    /// began first as well as how many did.
    /// </summary>
    private static string[] Starts() =>
        SoundSystem.Current.CallLog.Where(l => l.StartsWith("start ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// In the third case the two stone rows, 3 and 4, end up as 7 in the first slot and the arrows
    /// take the second, so a repeated item does not use up a slot. In the last case the unknown
    /// item is skipped and the row after it still drops.
    /// </summary>
    public static TheoryData<string, (int Id, float Chance, int Count)[], string> LootCases => new()
    {
        { "a sure row", [(Stone, 100f, 3)], "5x3,_,_" },
        { "a row that never drops", [(Stone, 0f, 3)], "_,_,_" },
        { "rows in order, merged into stacks", [(Stone, 100f, 3), (Arrow, 100f, 2), (Stone, 100f, 4)], "5x7,70x2,_" },
        { "an item the game lacks", [(99, 100f, 1), (Stone, 100f, 2)], "5x2,_,_" },
    };

    [Theory]
    [MemberData(nameof(LootCases))]
    public void A_record_without_rows_gets_one_loot_roll_once_the_delay_is_over(string why, (int Id, float Chance, int Count)[] rows, string expected)
    {
        var chest = LentChest("30x1,_,_", c => Loot(c, rows));

        // At 0.35 s, plus the step inside LentChest, the shortest delay of 0.4 s is not over, so
        // the stale berries must still be there.
        Host.StepSeconds(0.35f);
        Assert.Equal("30x1@60,_,_", Render(chest.itemContainer!));
        // Brings the total to 1.1 s. The berries are gone from each expected result, so the roll
        // replaces the old slots and does not add to them.
        Host.StepSeconds(PastTheDelay - 0.35f);

        Assert.True(expected == Render(chest.itemContainer!), why);
        // The record keeps the mark that its roll has been made, even when nothing dropped, as in
        // the second case.
        Assert.True(chest.parameters.boolVarible02);
        var lacking = LogCapture.Errors.Where(e => e.Contains("loot row of item 99 is not in the item database", StringComparison.Ordinal));
        // The error is expected once for each row with item 99: one in the last case, none in the
        // others.
        Assert.Equal(rows.Count(r => r.Id == 99), lacking.Count());
    }

    [Fact]
    public void Every_record_the_chest_is_lent_to_gets_its_own_loot()
    {
        var chest = Chest("_,_", c => Loot(c, (Stone, 100f, 3)));
        Host.StepSeconds(PastTheDelay);
        // Disabling the object writes the slots into the record, one row per slot, with an empty
        // slot as (0, 0).
        chest.GameObject.SetActive(false);
        Assert.Equal([(Stone, 3), (0, 0)], RowsOf(chest));

        // The pool lends the same object to a fresh record.
        chest.parameters.CopyFrom(new CWorldObjectBaseParameters());
        chest.GameObject.SetActive(true);
        Host.StepSeconds(PastTheDelay);

        // "_,_" here would mean that the fresh record got no roll, and a stack of 6 that the first
        // loot was still in the slots.
        Assert.Equal("5x3,_", Render(chest.itemContainer!));
    }

    /// <summary>
    /// Covers the two ways a record can be written before the chest has read it. The slots hold one
    /// old berry while the record says five stones; writing the slots back at that moment would
    /// lose the stones.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inside_the_delay_the_old_slots_never_reach_the_record(bool disable)
    {
        var chest = LentChest("30x1,_", c => c.parameters.ItemsContentById = Rows((Stone, 5)));
        Host.StepSeconds(0.2f);

        if (disable)
        {
            chest.GameObject.SetActive(false);
            Assert.Equal([(Stone, 5)], RowsOf(chest));
            chest.GameObject.SetActive(true);
        }
        else
        {
            // What the world calls before it copies the record (a save, a walk away).
            chest.WriteBackParameters();
            Assert.Equal([(Stone, 5)], RowsOf(chest));
        }

        // A full delay is stepped again, which is enough even if enabling the chest a second time
        // starts the wait anew.
        Host.StepSeconds(PastTheDelay);
        Assert.Equal("5x5,_", Render(chest.itemContainer!));
    }

    /// <summary>
    /// Each case gives the record's rows, the slots after loading and the rows after the
    /// write-back. Three slots turn one row into three, padded with (0, 0). The fourth row of the
    /// last case has no slot, so the knife never shows but must survive the write.
    /// </summary>
    public static TheoryData<(int Id, int Count)[]?, string, (int Id, int Count)[]> RecordCases => new()
    {
        { null, "_,_,_", [(0, 0), (0, 0), (0, 0)] },
        { [(Stone, 2)], "5x2,_,_", [(Stone, 2), (0, 0), (0, 0)] },
        { [(Stone, 2), (Arrow, 1), (Berries, 4), (Knife, 1)], "5x2,70x1,30x4@60", [(Stone, 2), (Arrow, 1), (Berries, 4), (Knife, 1)] },
    };

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void The_slots_are_what_the_record_says_and_go_back_into_it(
        (int Id, int Count)[]? rows, string slots, (int Id, int Count)[] rowsAfter)
    {
        // All slots start with a stale berry, so an expected "_" proves that loading clears the
        // slots the record has no row for.
        var chest = LentChest("30x1,30x1,30x1", c => c.parameters.ItemsContentById = rows == null ? null : Rows(rows));
        Host.StepSeconds(PastTheDelay);
        Assert.Equal(slots, Render(chest.itemContainer!));

        chest.GameObject.SetActive(false);

        // Rows beyond the slots keep their values; the stamp is the game clock.
        Assert.Equal(rowsAfter, RowsOf(chest));
        // The lower bound allows for rounding in the steps, the upper one for the extra step taken
        // in LentChest.
        Assert.InRange(chest.parameters.time, PastTheDelay - 0.05f, PastTheDelay + 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hand_over_shows_the_button_the_lock_asks_for_and_lights_the_chest(bool locked)
    {
        Inventory.locker = new GameObject("Locker").AddComponent<CLocker>();
        Inventory.locker.sliders = Enumerable.Range(0, 4).Select(i => new GameObject("Slider" + i).AddComponent<CLockerSlider>()).ToArray();
        MeshRenderer? withXRay = null;
        MeshRenderer? plain = null;
        var chest = Chest("_", c =>
        {
            c.parameters.armed = locked;
            // Belongs to the third slider, which is sliders[2] below. A locked chest must pass 0.3
            // on, while an open one leaves that slider at 0.05.
            c.lockParameters.speed_3 = 0.3f;
            c.shiftButtonsPos = new Vector3(0f, 2f, 0f);
            c.Transform.Position = new Vector3(4f, 0f, 0f);
            Trigger(c);
            withXRay = Look(c, xray: true);
            plain = Look(c, xray: false);
        });
        // The watch starts out of reach, so the chest finishes its delayed read first and the
        // hand-over is caused by the move alone.
        var watch = Watch(new Vector3(20f, 0f, 0f));
        Host.StepSeconds(PastTheDelay);
        watch.Transform.Position = new Vector3(4f, 0f, 1f);
        Host.StepSeconds(0.3f);

        var open = Hub.openLockReporterButton!;
        var pick = Hub.pickLockReporterButton!;
        Assert.Equal(locked, chest.locked);
        Assert.Equal((!locked, locked), (open.GameObject.ActiveSelf, pick.GameObject.ActiveSelf));
        // The chest's position (4, 0, 0) plus shiftButtonsPos (0, 2, 0).
        Assert.Equal(new Vector3(4f, 2f, 0f), (locked ? pick : open).Transform.Position);
        Assert.Same(chest.itemContainer, Inventory.nearestContainer);
        Assert.Same(chest, Inventory.chestToOpenWithLocker);
        Assert.Equal(locked ? 0.3f : 0.05f, Inventory.locker.sliders[2]!.slideSpeed);
        Assert.Equal((Selected, Selected, Selected), (withXRay!.Material.Color, withXRay.Material.GetColor("_XRayColor"), plain!.Material.Color));
        // Lighting the chest must not add the X-ray colour to a material that came without one.
        Assert.False(plain.Material.HasColor("_XRayColor"));

        // The pick succeeded: the open button takes the pick-lock one's place; the record follows at the next write.
        chest.UnlockChest();
        Assert.Equal((true, false, false), (open.GameObject.ActiveSelf, pick.GameObject.ActiveSelf, chest.locked));
        Assert.Equal(new Vector3(4f, 2f, 0f), open.Transform.Position);
        // UnlockChest changes only the chest's own flag; armed keeps its old value until the chest
        // is disabled at the end of the test.
        Assert.Equal(locked, chest.parameters.armed);

        watch.Transform.Position = new Vector3(20f, 0f, 0f);
        Host.StepSeconds(0.1f);
        Assert.Null(Inventory.nearestContainer);
        Assert.Null(Inventory.chestToOpenWithLocker);
        Assert.Equal((false, false, false), (chest.inTrigger, open.GameObject.ActiveSelf, pick.GameObject.ActiveSelf));
        Assert.Equal((Unselected, Unselected), (withXRay.Material.Color, withXRay.Material.GetColor("_XRayColor")));
        chest.GameObject.SetActive(false);
        Assert.False(chest.parameters.armed);
    }

    [Theory]
    [InlineData(true, "lit")]
    [InlineData(false, "unlit")]
    public void The_delayed_reload_keeps_the_light_only_on_the_chest_the_player_stands_at(bool playerThere, string look)
    {
        MeshRenderer? body = null;
        var chest = Chest("_", c =>
        {
            Trigger(c);
            body = Look(c, xray: false);
            // The body starts lit, so "unlit" can only come from the reload resetting it, as on an
            // object that was lent out while selected.
            body.Material.Color = Selected;
        });
        Watch(new Vector3(0f, 0f, playerThere ? 1f : 20f));
        Host.StepSeconds(PastTheDelay);

        Assert.Equal(look, body!.Material.Color == Selected ? "lit" : "unlit");
    }

    /// <summary>
    /// From 10 health the hits leave 6, 0 and -2: exactly zero already breaks the chest, and the
    /// rest is not clamped. A broken world item is hidden and marked destroyNeeded in its record,
    /// while any other chest is destroyed.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, 6f, "standing")]
    [InlineData(true, 10f, 0f, "hidden")]
    [InlineData(false, 12f, -2f, "destroyed")]
    public void A_hit_sparks_and_sounds_and_the_last_one_breaks_the_chest(bool worldItem, float damage, float healthAfter, string fate)
    {
        var impact = Hub.particlesImpact = Emitter("Impact");
        var destroy = Hub.particlesDestroy = Emitter("Destroy");
        var chest = Chest("_", c =>
        {
            c.isWorldItem = worldItem;
            c.parameters.health = 10f;
            c.particlesSpawnPoint = new Vector3(0f, 1f, 0f);
            c.Transform.Position = new Vector3(3f, 0f, 0f);
        });
        Host.StepSeconds(PastTheDelay);
        SoundSystem.Current.ClearCallLog();

        // The hit goes by method name, so renaming TakeDamage or changing its parameter would
        // break this path without a compile error.
        chest.GameObject.SendMessage("TakeDamage", new CDamage(damage, PlayerObject));
        // Destruction takes effect at the end of the frame, so IsAlive can be checked only after a
        // step.
        Host.Step();

        Assert.Equal(healthAfter, chest.parameters.health);
        Assert.Equal(fate, !chest.IsAlive() ? "destroyed" : chest.GameObject.ActiveSelf ? "standing" : "hidden");
        Assert.Equal(fate == "hidden", chest.parameters.destroyNeeded);
        var broke = fate != "standing";
        Assert.Equal((!broke, broke), (impact.IsPlaying, destroy.IsPlaying));
        Assert.Equal(new Vector3(3f, 1f, 0f), (broke ? destroy : impact).Transform.Position);
        // The break sound starts before the hit sound, and the breaking hit plays both.
        Assert.Equal(broke ? ["start event:/Chest/Break", "start event:/Chest/Hit"] : ["start event:/Chest/Hit"], Starts());
    }

    [Fact]
    public void Breaking_the_nearest_world_chest_lets_it_go_and_spills_copies_of_its_content()
    {
        // The template has a CPickableItem of its own, yet the search at the end must find just
        // one, so templates do not count as objects in the scene.
        var model = GameObject.CreateTemplate("StoneLying");
        model.AddComponent<CPickableItem>();
        Database.GetItemById(Stone)!.worldRepresentationPrefab = model;
        var chest = Chest("_,_,_", c =>
        {
            c.isWorldItem = true;
            c.parameters.health = 5f;
            c.particlesSpawnPoint = new Vector3(0f, 0.5f, 0f);
            // Moves the button off the origin while the player is near, so that finding it at zero
            // later shows it was put back.
            c.shiftButtonsPos = Vector3.UnitY;
            Trigger(c);
        });
        Watch(new Vector3(0f, 0f, 1f));
        Host.StepSeconds(PastTheDelay);
        Fill(chest.itemContainer!, "5x2,30x3@40,6");
        chest.itemContainer!.Content[0].textNote = "From the camp";
        Assert.Same(chest.itemContainer, Inventory.nearestContainer);

        // No step follows: letting go of the chest, hiding it, spilling and writing the record
        // must all be done when the call returns.
        chest.TakeDamage(new CDamage(5f, PlayerObject));

        Assert.Null(Inventory.nearestContainer);
        Assert.Null(Inventory.chestToOpenWithLocker);
        var open = Hub.openLockReporterButton!;
        Assert.Equal((false, Vector3.Zero), (open.GameObject.ActiveSelf, open.Transform.Position));
        Assert.Equal((false, true), (chest.GameObject.ActiveSelf, chest.parameters.destroyNeeded));

        // Only the stone has a world model; the slots keep their items and reach the record.
        var dropped = Assert.Single(GameObject.FindObjectsOfType<CPickableItem>());
        Assert.Equal(new Vector3(0f, 0.5f, 0f), dropped.Transform.Position);
        // The spilled item must be a separate object, because the chest's slot keeps its own and a
        // shared one would let a change to either reach the other.
        Assert.NotSame(chest.itemContainer.Content[0], dropped.item);
        Assert.Equal((Stone, 2, Stone, 2, "From the camp"), (dropped.itemId, dropped.itemCount, dropped.item!.id, dropped.item.count, dropped.parameters.textNote));
        Assert.Equal("5x2,30x3@40,6x1@100", Render(chest.itemContainer));
        Assert.Equal([(Stone, 2), (Berries, 3), (Knife, 1)], RowsOf(chest));
    }

    [Fact]
    public void Hits_shake_one_at_a_time_back_to_rest_and_a_broken_chest_takes_no_more()
    {
        GameObject? body = null;
        var chest = Chest("_", c =>
        {
            c.parameters.health = 10f;
            body = new GameObject("Body");
            body.Transform.SetParent(c.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            c.objectForShake = body;
        });
        Host.StepSeconds(PastTheDelay);
        var rest = body!.Transform.Position;
        SoundSystem.Current.ClearCallLog();

        chest.TakeDamage(new CDamage(2f));
        // The range includes zero, since the shake need not have moved the body yet; it only
        // limits how far it may go.
        Assert.InRange(Vector3.Distance(rest, body.Transform.Position), 0f, 0.1f);
        // Arrives while the first shake may still be running. If a second shake took the displaced
        // position as its rest, the body would not return exactly to where it began.
        chest.TakeDamage(new CDamage(2f));
        Host.StepSeconds(0.5f);
        Assert.Equal(rest, body.Transform.Position);

        // The break happens at once, the destruction at the end of the frame: a hit in between finds it broken.
        chest.TakeDamage(new CDamage(6f));
        // Health goes 10, 8, 6, 0 and stays at 0 instead of reaching -6; the log below has no
        // fifth sound for this hit.
        chest.TakeDamage(new CDamage(6f));
        Assert.Equal(0f, chest.parameters.health);
        Assert.Equal(["start event:/Chest/Hit", "start event:/Chest/Hit", "start event:/Chest/Break", "start event:/Chest/Hit"], Starts());
    }

    /// <summary>
    /// Built by hand because the Chest helper supplies a container, and this case needs none. The
    /// object stays inactive until its record is set.
    /// </summary>
    [Fact]
    public void A_chest_without_slots_logs_it_and_still_writes_its_lock_and_time()
    {
        var crate = new GameObject("Crate");
        crate.SetActive(false);
        var chest = crate.AddComponent<CChestContainer>();
        chest.parameters.ItemsContentById = Rows((Stone, 1));
        crate.SetActive(true);
        // Only the chest's flag is set, not the record's armed, so finding armed true later shows
        // that the write copied it although there were no slots to write.
        chest.locked = true;
        Host.StepSeconds(PastTheDelay);

        chest.UpdateParametersContainer();

        Assert.Contains("ITEM CONTENT NULL", LogCapture.Errors);
        Assert.True(chest.parameters.armed);
        Assert.InRange(chest.parameters.time, PastTheDelay - 0.05f, PastTheDelay + 0.1f);
        Assert.Equal([(Stone, 1)], RowsOf(chest));
    }
}
