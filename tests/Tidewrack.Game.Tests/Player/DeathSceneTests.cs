/*
 * Plays a death through in the shipped scenes and checks what surrounds it: the death screen,
 * quest texts, the dropped bag, the analytics line and the waking. StartTheGame loads the island
 * and waits until it stands, after which the tests reach the game's parts through the static hub.
 * The long test depends on its order: fill the backpack, record the totals, set health to zero,
 * then step to either side of the moment of waking.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Tests.Player;

/// <summary>A death in the shipped game scene, started without a menu on the home island.</summary>
public sealed class DeathSceneTests : EngineTest
{
    public DeathSceneTests()
    {
        // Set before a scene loads, as the line spoken on waking is compared in English.
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    private static CGameManager Hub => CGameManager.manager!;

    private string[] AnalyticsLines()
    {
        var path = Path.Combine(PersistentPath, "analytics.jsonl");
        // No report written yet means no file, which counts as an empty list rather than an error.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    private void StartTheGame()
    {
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step();
        // The loading text going away is the sign that the island is ready. The limit turns an
        // endless load into a failure with a message.
        Assert.True(Host.StepUntil(() => !Hub.uiLoadingMapTexts!.ActiveSelf, 900), "the home island did not stand up");
    }

    [Fact]
    public void The_scene_has_its_death_screen_quests_2_and_18_in_three_languages_and_a_bunker_exit()
    {
        StartTheGame();

        var screen = Hub.uiDeathScreen!;
        Assert.False(screen.ActiveSelf);
        Assert.NotNull(screen.GetComponent<CLockPlayerInteraction>());
        // Switched on just for the caption check and off again, so the hidden state found at the
        // start is restored.
        screen.SetActive(true);
        HudSceneTests.AssertCaptionsInThreeLanguages(screen);
        screen.SetActive(false);
        Assert.NotNull(Hub.interiorsBase!.bunkerExitTransform);
        Assert.NotNull(Hub.worldsManager!.defaultSafePointTransform);
        Assert.Equal("event:/Player/GameOver", Hub.playerStats!.SoundEvent_gameover);

        var quests = Hub.questDataBase!;
        Assert.Equal([2, 18], quests.questsBase.Select(q => q.id).Order());
        foreach (var (language, first, gentle) in new[]
                 {
                     (TextAutoTranslateLanguageTag.EN, "Back from the dead", "Hard to kill"),
                     (TextAutoTranslateLanguageTag.RU, "Возвращение с того света", "Живучий"),
                     (TextAutoTranslateLanguageTag.CN, "死而复生", "命硬"),
                 })
        {
            // Changing the language does not rewrite the quests by itself here; TranslateQuests
            // does that, and the names are then compared in id order, 2 before 18.
            Hub.currentLanguage = language;
            quests.TranslateQuests();
            Assert.Equal([first, gentle], quests.questsBase.OrderBy(q => q.id).Select(q => q.name));
            Assert.All(quests.questsBase, q => Assert.NotEmpty(q.description));
        }

        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_HUD_test_scene_kills_the_player_and_holds_the_death_screen_over_his_bag()
    {
        // Has to be stored before the scene loads, so that the scene finds it when it starts.
        Settings.SetString("HudTestShot", "death");
        Assert.True(Engine.Scenes.LoadNow("HudTest"));

        Assert.True(Host.StepUntil(() => Hub.playerStats!.death, 900), "the player never died");
        Assert.True(Host.StepUntil(() => Time.TimeScale == 0f, 60), "game time was never held");
        // With the time scale at zero these frames add no game time, so the player must still be
        // dead and the screen still up.
        Host.StepSeconds(3f);

        Assert.True(Hub.uiDeathScreen!.ActiveSelf);
        Assert.True(Hub.playerStats!.death);
        var (player, bag) = (Hub.playerObject!.Transform.Position, Hub.playerStats.lastLootContainer!.Transform.Position);
        // Compares the ground position alone, since the bag and the player may differ in height.
        Assert.True(Vector2.Distance(new Vector2(player.X, player.Z), new Vector2(bag.X, bag.Z)) < 0.1f, $"the bag at {bag}, the player at {player}");
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void A_death_on_the_home_island_leaves_a_bag_with_half_the_backpack_and_wakes_him_at_the_safe_point_7_3_s_later()
    {
        StartTheGame();
        var stats = Hub.playerStats!;
        var player = Hub.playerObject!;
        var backpack = Hub.playerInventory!.inventoryBackpack!;
        // The loop below fills 20 slots, so a smaller backpack should fail here with a clear
        // cause.
        Assert.True(backpack.Content.Length >= 20);
        int[] ids = [40, 41, 42, 43, 100, 101, 200, 202, 203, 210];
        for (var i = 0; i < 20; i++)
        {
            var item = new BIItem(Hub.objectsCollection!.GetItemById(ids[i % ids.Length])!);
            // Counts rise with the slot but stop at the stack limit: slot 4 holds 5 pieces if the
            // item allows it, and an item that does not stack stays at 1. The item is a new
            // BIItem, so the count is set on that and not on the database entry.
            item.count = Math.Min(item.stackMaxSize, 1 + i);
            backpack.Content[i].CopyValuesFrom(item);
        }

        var before = DeathTests.Totals(backpack.Content);
        // The later numbers rest on this start: no home is set, so he wakes at the default safe
        // point, and the gentle respawn quest is not done.
        Assert.Equal(Vector3.Zero, stats.parameters.homePosition);
        Assert.False(Hub.questDataBase!.IsQuestDone(CPlayerStats.GentleRespawnQuestId));
        // Fixes the random sequence, so that the split between backpack and bag is the same on
        // each run.
        Rand.Seed(31);
        stats.parameters.healthCurrent = 0f;
        Host.Step();
        // Read right after the step that notices the death, before he is moved, to compare with
        // the bag's place.
        var fell = player.Transform.Position;

        Assert.True(stats.death);
        Assert.True(Hub.uiDeathScreen!.ActiveSelf);
        var bag = Assert.Single(Engine.FindObjectsOfType<CPlayerDropContainer>());
        Assert.Equal(fell, bag.Transform.Position);
        var bagSlots = bag.GetComponent<BITemContainer>()!;
        // Backpack and bag together must equal the totals from before, so nothing is lost or
        // doubled in the split.
        Assert.Equal(before, DeathTests.Totals(backpack.Content.Concat(bagSlots.Content)));
        Assert.InRange(backpack.Content.Count(s => s.id == 0), 1, 19);
        Assert.True(Hub.questDataBase.IsQuestDone(CPlayerStats.FirstDeathQuestId));
        // The number of days is left out of the comparison; the start and the end of the line are
        // checked separately.
        var report = Assert.Single(AnalyticsLines(), l => l.StartsWith("""{"event":"death","days":""", StringComparison.Ordinal));
        Assert.EndsWith(""","food":100,"water":100,"night":false}""", report);

        Host.StepSeconds(2.5f);
        Assert.True(Hub.uiDeathScreen.ActiveSelf);
        // Brings the total to 7.2 s, when he must still be dead. The 0.2 s after that pass the 7.3
        // s mark.
        Host.StepSeconds(7.2f - 2.5f);
        Assert.True(stats.death);
        Host.StepSeconds(0.2f);

        Assert.False(stats.death);
        var safe = Hub.worldsManager!.defaultSafePointTransform!.Position;
        var at = player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(safe.X, safe.Z)) < 0.5f, $"he woke at {at}, not at the safe point {safe}");
        Assert.Equal(80f, stats.parameters.healthCurrent);
        // Food and water are put at 50 on waking and may already have dropped slightly in the
        // frames since, hence the range.
        Assert.InRange(stats.parameters.foodCurrent, 49.5f, 50f);
        Assert.InRange(stats.parameters.waterCurrent, 49.5f, 50f);
        Assert.False(Hub.uiDeathScreen.ActiveSelf);
        Assert.Equal("I'm alive... I have to be more careful.", Hub.speechPlayer!.speechText!.Value);
        // Waking must not leave a second bag or report the death again.
        Assert.Single(Engine.FindObjectsOfType<CPlayerDropContainer>());
        Assert.Single(AnalyticsLines(), l => l.Contains("\"death\"", StringComparison.Ordinal));
        Assert.Empty(LogCapture.Errors);
    }
}
