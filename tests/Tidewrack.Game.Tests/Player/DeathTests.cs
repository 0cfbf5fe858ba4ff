/*
 * Plays whole deaths through the frame loop and checks the dropped bag, the timing of the
 * sequence, the place of waking, the quest reward and the journey home. The constructor fills the
 * hub and the stats component before a frame runs; a test then sets up its own case, steps a frame
 * and calls Die, which zeroes health and steps once more. From that moment the tests advance the
 * simulated clock and read the state on both sides of the time at which it should change. Item
 * losses are judged by unit totals per id or by the rendered text of the slots.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Services;
using Tidewrack.Game.Tests.World;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Death and respawn on the islands fixture: the player has his controller, a follow camera, a death screen
/// with its tap lock, the shipped loot bag, quests 2 and 18 in the registry, a safe point and a bunker exit.</summary>
public sealed class DeathTests : IslandsTest
{
    /// <summary>
    /// The two points differ from each other and from the start at (3, 0, 4), so the position
    /// asserts can tell a move from no move, and the waking place from the exit.
    /// </summary>
    private static readonly Vector3 SafePoint = new(9f, 0f, 7f);
    private static readonly Vector3 BunkerExit = new(11f, 0f, 5f);

    public DeathTests()
    {
        Controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        Hub.playerInteraction = Controller;
        Camera = new GameObject("Camera").AddComponent<Camera>();
        Hub.playerCamera = Camera;
        Follow = Camera.GameObject.AddComponent<CameraSmoothFollow>();
        Hub.playerCameraSF = Follow;
        Screen = new GameObject("DeathScreen");
        // Switched off before the tap lock is added, so the player begins each test unlocked and
        // it takes the death to show the screen.
        Screen.SetActive(false);
        Screen.AddComponent<CLockPlayerInteraction>();
        Hub.uiDeathScreen = Screen;
        Islands.defaultSafePointTransform = new GameObject("SafePoint").Transform;
        Islands.defaultSafePointTransform.Position = SafePoint;
        Hub.interiorsBase!.bunkerExitTransform = new GameObject("BunkerExit").Transform;
        Hub.interiorsBase.bunkerExitTransform.Position = BunkerExit;
        // This quest has to be the first entry: the quest test below reaches it as questsBase[0]
        // to give it an experience reward.
        Quests.questsBase.Add(new CQuest { id = CPlayerStats.FirstDeathQuestId, name = "Back from the dead" });
        Quests.questsBase.Add(new CQuest { id = CPlayerStats.GentleRespawnQuestId, name = "Hard to kill" });
        Stats.lootDropContainerPrefab = Templates.Get("LootBag");
        Stats.SoundEventInstance_gameover = SoundInstanceRegistry.CreateInstance("event:/Player/GameOver");
        Reporter = new GameObject("Analytics").AddComponent<AnalyticsReporter>();
        AddText(CPlayerStats.RespawnLine, "Alive again.");
        // With no autosave pending, the travel test can expect a count of exactly 0 saves.
        Hub.dayNightCycle!.bAutoSaveNeeded = false;
        PlayerObject.Transform.Position = new Vector3(3f, 0f, 4f);
    }

    private ZPlayerInteraction Controller { get; }

    private Camera Camera { get; }

    private CameraSmoothFollow Follow { get; }

    private GameObject Screen { get; }

    private AnalyticsReporter Reporter { get; }

    private CPlayerStatsParameters P => Stats.parameters;

    /// <summary>
    /// Searches the engine anew at each read, so the result follows bags that appear between two
    /// asserts.
    /// </summary>
    private CPlayerDropContainer[] Bags => Engine.FindObjectsOfType<CPlayerDropContainer>();

    /// <summary>
    /// Reads the log from disk at each use and keeps the lines holding the quoted word "death". A
    /// file that does not exist yet counts as no deaths rather than as an error.
    /// </summary>
    private string[] DeathLines =>
        File.Exists(Path.Combine(PersistentPath, "analytics.jsonl"))
            ? File.ReadAllLines(Path.Combine(PersistentPath, "analytics.jsonl")).Where(l => l.Contains("\"death\"", StringComparison.Ordinal)).ToArray()
            : [];

    public override void Dispose()
    {
        // The instance is static and would outlive this test, so it is cleared before the base
        // class tears the rest down.
        AnalyticsReporter.Instance = null;
        base.Dispose();
    }

    /// <summary>Health at 0 in the drain: the death starts in this frame.</summary>
    private void Die()
    {
        // Health is written directly, with no damage dealt, so the stats component has to notice
        // the 0 in its own update. The assert pins the start to this one frame, which lets callers
        // count their seconds from here.
        P.healthCurrent = 0f;
        Host.Step();
        Assert.True(Stats.death);
    }

    /// <summary>Unit totals per item id over the given containers.</summary>
    private static Dictionary<int, int> Totals(params BITemContainer[] containers) => Totals(containers.SelectMany(c => c.Content));

    /// <summary>
    /// Empty slots have id 0 and are left out, and several slots of one id are added up: "5x8,5x4"
    /// gives 5 → 12. Wear and slot order do not show in the result, so tests that care about them
    /// compare the slots themselves.
    /// </summary>
    internal static Dictionary<int, int> Totals(IEnumerable<BIItem> slots) =>
        slots.Where(s => s.id > 0).GroupBy(s => s.id).ToDictionary(g => g.Key, g => g.Sum(s => s.count));

    private BITemContainer FillBackpack(int slots)
    {
        // Four kinds of slot take turns, with the count after "x" and the wear after "@": slots 0
        // to 3 read "5x1", "6@41", "30x3@22" and "8x2@53", and slot 4 is "5x5". Because the
        // numbers grow with the index, a slot can be recognised after it has moved.
        var backpack = Container(string.Join(",", Enumerable.Range(0, slots).Select(i => (i % 4) switch
        {
            0 => "5x" + (i + 1),
            1 => "6@" + (40 + i),
            2 => "30x3@" + (20 + i),
            _ => "8x2@" + (50 + i),
        })));
        Inventory.inventoryBackpack = backpack;
        return backpack;
    }

    /// <summary>
    /// The first two rows die with different food and water yet wake with the same 50 and 50, which
    /// shows that the respawn sets the values instead of adding to them. The third row differs from
    /// the first by the finished quest alone, and gets 95 for all three.
    /// </summary>
    [Theory]
    [InlineData(false, 13f, 40f, 80f, 50f, 50f)]
    [InlineData(false, 0f, 100f, 80f, 50f, 50f)]
    [InlineData(true, 13f, 40f, 95f, 95f, 95f)]
    public void On_the_home_island_without_a_home_point_he_wakes_at_the_safe_point_7_3_s_after_the_death(
        bool gentle, float food, float water, float health, float foodAfter, float waterAfter)
    {
        if (gentle)
        {
            Quests.questsDone.Add(new CQuest { id = CPlayerStats.GentleRespawnQuestId });
        }

        Host.Step();
        Inventory.CloseAll();
        (P.foodCurrent, P.waterCurrent) = (food, water);
        Die();
        // Read after the death has begun, so it is the spot where the bag must lie and from which
        // he must not move until the respawn.
        var fell = PlayerObject.Transform.Position;

        Assert.True(Screen.ActiveSelf);
        Assert.True(Follow.isLow);
        Assert.True(Controller.actionsLock && Controller.mouseLock && Controller.mouseLockRaycast);
        Assert.Equal(fell, Assert.Single(Bags).Transform.Position);
        Assert.Contains("start event:/Player/GameOver", SoundSystem.Current.CallLog);
        Assert.Single(DeathLines);
        Assert.True(Quests.IsQuestDone(CPlayerStats.FirstDeathQuestId));

        // The move is bracketed: at 1.5 s he still lies where he fell, at 1.7 s he and the camera
        // are at the safe point.
        Host.StepSeconds(1.5f);
        Assert.Equal(fell, PlayerObject.Transform.Position);
        Host.StepSeconds(0.2f);
        Assert.Equal(SafePoint, PlayerObject.Transform.Position);
        Assert.Equal(SafePoint, Camera.Transform.Position);
        // The safe point counts as indoors, so leaving it needs an exit: the bunker's exit becomes
        // the current one.
        Assert.True(Hub.dayNightCycle!.isInHouse);
        Assert.Equal(BunkerExit, Hub.interiorsBase!.currentExitPoint);

        // Now 7.2 s after the death. The screen is gone and the camera raised, but the death flag
        // still holds and the line is not spoken; the next 0.2 s carry him past 7.3 s.
        Host.StepSeconds(5.5f);
        Assert.True(Stats.death);
        Assert.False(Screen.ActiveSelf);
        Assert.False(Follow.isLow);
        Assert.Equal("", PlayerSays);
        Host.StepSeconds(0.2f);

        Assert.False(Stats.death);
        Assert.Equal("Alive again.", PlayerSays);
        // Incoming damage has to be 0 as well, or hits left over from the death would still be
        // waiting for the revived player.
        Assert.Equal((health, 0f), (P.healthCurrent, Stats.incomingDamage));

        // The survival tick went on while he was down: a few seconds of food and water since the respawn values.
        Assert.InRange(P.foodCurrent, foodAfter - 0.5f, foodAfter);
        Assert.InRange(P.waterCurrent, waterAfter - 0.5f, waterAfter);
        Assert.Contains("stop event:/Player/GameOver fadeout", SoundSystem.Current.CallLog);

        // Taps work again: the screen's lock gave back the living player's state, not the dead one's.
        Assert.False(Controller.actionsLock || Controller.mouseLock || Controller.mouseLockRaycast);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void A_home_point_takes_him_and_the_camera_there_outdoors()
    {
        // A home point set before the death replaces the safe point. It lies outdoors, so the
        // house flag stays off and no exit point is set. The check at 1.7 s comes just after the
        // move.
        var home = new Vector3(6f, 0f, 2f);
        P.homePosition = home;
        Host.Step();
        Die();
        Host.StepSeconds(1.7f);

        Assert.Equal((home, home), (PlayerObject.Transform.Position, Camera.Transform.Position));
        Assert.False(Hub.dayNightCycle!.isInHouse);
        Assert.Equal(Vector3.Zero, Hub.interiorsBase!.currentExitPoint);
    }

    [Fact]
    public void Half_of_twenty_filled_slots_go_whole_into_the_bag_and_nothing_is_lost()
    {
        var backpack = FillBackpack(20);
        // Each slot is copied, because the drop changes the backpack's own contents and the later
        // comparison needs the old ids, counts and wear.
        var before = backpack.Content.Select(s => new BIItem(s)).ToArray();
        Inventory.inventoryQuickbar = Container("6@77,_");
        Host.Step();
        // Seeded after the first frame so that its draws cannot shift the result. The repeat at
        // the end calls the drop directly after the same seed, so the two match only while nothing
        // draws from Rand in the death frame before the loot does.
        Rand.Seed(2024);

        Die();

        var bag = Assert.Single(Bags).GetComponent<BITemContainer>()!;
        Assert.Same(bag.GameObject, Stats.lastLootContainer);
        Assert.True(bag.noReload);
        Assert.Equal(Totals(before), Totals(backpack, bag));
        // A slot that goes into the bag stays behind with id 0, and the others keep their index,
        // so the empty indices are the dropped ones.
        var dropped = Enumerable.Range(0, 20).Where(i => backpack.Content[i].id == 0).ToArray();
        // Each slot is decided by its own draw, so the number varies around 10 of 20; the range
        // leaves room for a change of seed.
        Assert.InRange(dropped.Length, 6, 14);

        // Every dropped knife whole, with its wear (the stackable slots merge in the bag; their units are counted above).
        foreach (var i in dropped.Where(i => before[i].id == Knife))
        {
            Assert.Contains(bag.Content, s => s.id == before[i].id && s.count == before[i].count && s.durabilityCurrent == before[i].durabilityCurrent);
        }

        // The quickbar is not part of the loss: its knife keeps its slot and its wear of 77.
        Assert.Equal("6x1@77,_", Render(Inventory.inventoryQuickbar));

        // The same seed drops the same slots again.
        Rand.Seed(2024);
        // A fresh backpack with the same contents replaces the half-empty one, since the drop
        // works on the inventory's current backpack.
        var again = FillBackpack(20);
        Stats.DropHalfOfLoot();
        Assert.Equal(dropped, Enumerable.Range(0, 20).Where(i => again.Content[i].id == 0));
    }

    [Fact]
    public void A_bag_smaller_than_the_backpack_takes_what_fits_and_the_rest_stays_in_its_slots()
    {
        var small = GameObject.CreateTemplate("SmallBag");
        // Kept inactive until the container is configured, so that nothing on it starts with the
        // slot list unset. The two empty entries give the bag its two slots.
        small.SetActive(false);
        var slots = small.AddComponent<BITemContainer>();
        slots.isStorageOfItemsAllowed = true;
        slots.DefaultContentIDs = [new BIITemShort(), new BIITemShort()];
        small.AddComponent<CPlayerDropContainer>().itemContainer = slots;
        small.SetActive(true);
        Stats.lootDropContainerPrefab = small;
        Inventory.inventoryBackpack = Container("5x8,6@40,5x4,8x2@60,30x3@20,5x9");
        var before = Totals(Inventory.inventoryBackpack);
        Host.Step();

        // A seed whose first six draws take every filled slot.
        for (var seed = 1; ; seed++)
        {
            Rand.Seed(seed);
            // Repeats the drop's own rule, by which a slot goes when Range(0, 10) gives at most 4,
            // once for each of the six slots. If that rule or the order of draws changes, this
            // search has to change with it.
            if (Enumerable.Range(0, 6).All(_ => Rand.Range(0, 10) <= 4))
            {
                // The search has used up draws, so the seed is set again to make the death start
                // from the first one.
                Rand.Seed(seed);
                break;
            }
        }

        Die();

        var bag = Assert.Single(Bags).GetComponent<BITemContainer>()!;
        // In slot order, 5x8 takes the first place and the knife the second. Then 5x4 tops the
        // first stack up to 10 and leaves 5x2 behind, and the last three slots find no room. Item
        // 5 still totals 10 + 2 + 9 = 21, as before.
        Assert.Equal("5x10,6x1@40", Render(bag));
        Assert.Equal("_,_,5x2,8x2@60,30x3@20,5x9", Render(Inventory.inventoryBackpack));
        Assert.Equal(before, Totals(Inventory.inventoryBackpack, bag));
    }

    [Fact]
    public void Health_at_zero_twice_in_the_sequence_and_a_second_start_run_it_once()
    {
        var deaths = 0;
        Stats.eventDeath.AddListener(() => deaths++);
        Host.Step();
        (P.foodCurrent, P.waterCurrent) = (0f, 0f);
        Die();

        // The survival tick finds health at 0 again; a start by hand does nothing either.
        Host.StepSeconds(1.2f);
        // Started 1.2 s into the running sequence, while the death flag is set. The counts below
        // stay at 1 only if this second routine ends without effect.
        Stats.StartRoutine(Stats.Death());
        // Carries the clock past the 7.3 s end, so the counts cover the whole sequence and the
        // time after it.
        Host.StepSeconds(7f);
        Host.StepSeconds(1f);

        Assert.Equal(1, deaths);
        Assert.Single(Bags);
        Assert.Single(DeathLines);
        Assert.False(Stats.death);
        Assert.Equal(1, SoundSystem.Current.CallLog.Count(c => c == "start event:/Player/GameOver"));
    }

    [Fact]
    public void Only_the_first_death_finishes_quest_2_and_without_its_banner()
    {
        var banner = new GameObject("QuestCompleted");
        banner.SetActive(false);
        Hub.uiQuestCompletedObject = banner;
        // Gives quest 2 a reward of 25, so that finishing it can be seen in the experience as well
        // as in the list.
        Quests.questsBase[0].expirienceForCompletion = 25;
        var experience = P.experience;
        Host.Step();
        Die();

        // The quest goes straight to the done list: it was never taken, and it does not show up
        // among the active ones.
        Assert.Equal([CPlayerStats.FirstDeathQuestId], Quests.questsDone.Select(q => q.id));
        Assert.Empty(Quests.questsActive);
        Assert.Equal(experience + 25, P.experience);
        Assert.False(banner.ActiveSelf);
        // Waits beyond the end of the first death; a 0 set while it still ran would not start a
        // second one.
        Host.StepSeconds(8f);
        P.healthCurrent = 0f;
        Host.Step();
        Host.StepSeconds(1f);

        // Proves that the second death really began; without this the unchanged quest list and
        // experience would say nothing.
        Assert.True(Stats.death);
        Assert.Single(Quests.questsDone);
        Assert.Equal(experience + 25, P.experience);
    }

    [Fact]
    public void On_another_island_with_a_menu_he_travels_home_in_the_frame_of_the_respawn()
    {
        var menu = Menu(1);
        Host.Step();
        Islands.currentWorldID = 2;
        Die();
        // Stops one frame of 1/30 s short of the respawn at 1.6 s. He is still dead here, so all
        // that follows the next step must have happened in that single frame.
        Host.StepSeconds(1.6f - 1f / 30f);
        Assert.True(Stats.death);
        Assert.False(menu.isPlayerWasDead);

        Host.Step();

        Assert.False(Stats.death);
        Assert.True(menu.isPlayerWasDead);
        Assert.Equal(0, menu.currentWorld);
        // The fallback of -1 keeps a setting that was never written from passing as world 0.
        Assert.Equal(0, Settings.GetInt("worldID", -1));
        Assert.False(Screen.ActiveSelf);
        Assert.Equal(80f, P.healthCurrent);
        // Only about one frame of hunger has passed since the respawn, hence a much narrower range
        // than in the home island test.
        Assert.InRange(P.foodCurrent, 49.9f, 50f);
        Assert.Contains("start event:/World/SwimAway", SoundSystem.Current.CallLog);
        // The scene change may come some frames after the respawn, so up to 30 steps are allowed
        // for it.
        Assert.True(StepUntil(() => Scenes.Loaded.Count > 0, 30));
        Assert.Equal(["MainIslandScene"], Scenes.Loaded);
        Assert.Equal(0, SavesLogged);
    }

    [Fact]
    public void On_another_island_without_a_menu_he_gets_up_where_he_fell_with_the_camera()
    {
        Host.Step();
        Islands.currentWorldID = 1;
        Die();
        var fell = PlayerObject.Transform.Position;
        // Away from home there is no later waking phase: the death flag is already clear at 1.7 s,
        // not after 7.3 s. With no menu to travel by, he keeps his position and no scene is
        // loaded.
        Host.StepSeconds(1.7f);

        Assert.False(Stats.death);
        Assert.False(Follow.isLow);
        Assert.Equal(fell, PlayerObject.Transform.Position);
        Assert.Equal(80f, P.healthCurrent);
        Assert.Empty(Scenes.Loaded);
        Assert.False(Controller.actionsLock || Controller.mouseLock);
    }

    [Fact]
    public void The_death_advert_reward_brings_the_last_bag_to_where_he_stands()
    {
        Host.Step();
        Die();
        Host.StepSeconds(8f);
        Hub.ShowADSOnDeath();
        // He moves after the advert was offered and before the reward is paid, so the reward must
        // read his position when it is invoked, not when it was set up.
        PlayerObject.Transform.Position = new Vector3(12f, 0f, 1f);

        // Invoked by hand in place of an advert watched to its end.
        Hub.rewardDelegate!.Invoke();

        Assert.Equal(new Vector3(12f, 0f, 1f), Stats.lastLootContainer!.Transform.Position);
    }

    [Fact]
    public void Without_a_loot_bag_template_the_backpack_stays_whole_and_the_respawn_still_comes()
    {
        Stats.lootDropContainerPrefab = null;
        Inventory.inventoryBackpack = Container("5x8,6@40");
        Host.Step();
        Die();
        // Past the 7.3 s end, so the missing template has cost the bag and one logged error but
        // has not stopped the sequence.
        Host.StepSeconds(7.5f);

        Assert.Equal("5x8,6x1@40", Render(Inventory.inventoryBackpack));
        Assert.Equal(["CPlayerStats: no loot bag template with a container; the backpack is left whole."], LogCapture.Errors);
        Assert.False(Stats.death);
    }
}
