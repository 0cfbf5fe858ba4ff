/*
 * Runs whole scenes through the host and reads what a player would see: graphics switched, items
 * on the ground, popups, HUD bars and the item in hand. The constructor fixes the language and
 * installs the scene loader, which has to happen before a LoadNow. The first two tests follow
 * GatherTest, where a driver component plays out the gathering by itself and the test just
 * advances time. The others load the island scenes and act on their objects directly. Time is
 * cumulative within a test, so changing one step shifts each later check.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Crafting;

/// <summary>The gathering test scene and the home island, run headless in English.</summary>
public sealed class GatherSceneTests : EngineTest
{
    public GatherSceneTests()
    {
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    /// <summary>
    /// Collected items may still exist as objects, so they are left out of the count.
    /// </summary>
    private static int Lying(int itemId) =>
        GameObject.FindObjectsOfType<CPickableItem>().Count(p => p.itemId == itemId && !p.collected);

    /// <summary>
    /// The popup's text sits on the object that carries its animator, so it is read through the
    /// animator and not from the popup itself.
    /// </summary>
    private string[] Popups() =>
        Engine.FindObjectsOfType<FloatingText>().Select(p => p.animator!.GetComponent<Text>()!.Value).ToArray();

    [Fact]
    public void The_tree_falls_to_a_stump_with_its_wood_and_regrows_the_rock_breaks_and_a_hit_shows_on_the_hud()
    {
        Assert.True(Engine.Scenes.LoadNow("GatherTest"));
        // The driver can stop game time to hold a picture, as the next test shows. The moments
        // checked below count on a run without that pause.
        GameObject.Find("Driver")!.GetComponent<CGatherTestDriver>()!.holdPictureAt = 0f;
        var tree = GameObject.Find("Tree")!.GetComponent<CGatherableObject>()!;
        var rock = GameObject.Find("Rock")!.GetComponent<CGatherableObject>()!;
        var bush = GameObject.Find("Bush")!.GetComponent<CGatherableObjectSimple>()!;
        var stats = CGameManager.manager!.playerStats!;

        Host.StepSeconds(1.5f);
        Assert.Equal((0f, 0f, 0f), (tree.parameters.health, rock.parameters.health, bush.parameters.health));
        Assert.True(tree.objectHarvestedState!.ActiveInHierarchy && !tree.objectFullState!.ActiveInHierarchy);
        Assert.True(rock.objectHarvestedState!.ActiveInHierarchy && !rock.objectFullState!.ActiveInHierarchy);
        Assert.True(bush.graphicGathered!.ActiveInHierarchy && !bush.graphicNormal!.ActiveInHierarchy);
        Assert.Equal((5, 4), (Lying(40), Lying(41)));
        Assert.Contains("+ 10 XP", Popups());
        // The player starts with 1000 experience, and the three gathered resources add 10, 10 and
        // 5.
        Assert.Equal(1000 + 10 + 10 + 5, stats.parameters.experience);

        Host.StepSeconds(0.25f);
        Assert.Equal("- 30 ", stats.StatsText!.Value);
        Assert.Contains("- 30 ", Popups());
        // After 30 damage the front bar is at 70 at once, while the bar behind it is still
        // shrinking towards it, which is why its range is wide.
        Assert.InRange(stats.uiHealthBar!.SizeDelta.X, 69.9f, 70.1f);
        Assert.InRange(stats.uiHealthBarDamaged!.SizeDelta.X, 85f, 99f);
        Assert.True(stats.parameters.foodCurrent < 100f && stats.parameters.waterCurrent < 100f);

        Host.StepSeconds(2f);
        Assert.Equal("", stats.StatsText.Value);
        Assert.InRange(stats.parameters.healthCurrent, 69.5f, 70f);

        // Felled at 1.4 s, regrown 10 s later.
        Host.StepSeconds(7.3f);
        Assert.Equal(0f, tree.parameters.health);
        Host.StepSeconds(1f);
        Assert.Equal((5f, 4f), (tree.parameters.health, rock.parameters.health));
        Assert.True(tree.objectFullState.ActiveInHierarchy && !tree.objectHarvestedState.ActiveInHierarchy);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_scene_holds_its_picture_for_a_while_and_then_goes_on()
    {
        Assert.True(Engine.Scenes.LoadNow("GatherTest"));
        GameObject.Find("Driver")!.GetComponent<CGatherTestDriver>()!.holdPictureSeconds = 1f;

        Host.StepSeconds(2.5f);
        // Game time stands still at about 2.35 s although 2.5 s have been stepped. With a hold of
        // 1 s the picture lasts until about 3.35 s, so it is still held at 3.1 s and released at
        // 3.4 s.
        Assert.Equal(0f, Time.TimeScale);
        Assert.InRange(Time.TimeSinceLevelLoad, 2.3f, 2.4f);
        Host.StepSeconds(0.6f);
        Assert.Equal(0f, Time.TimeScale);
        Host.StepSeconds(0.3f);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_islands_trees_and_rocks_give_their_yield_to_the_right_tool()
    {
        // The seed is set before the scene loads, so that random choices made from then on repeat
        // from run to run.
        Rand.Seed(2024);
        Assert.True(Engine.Scenes.LoadNow("HomeIsland"));
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        // The island is not ready when LoadNow returns; the starter sets its flag later, so the
        // scene is stepped until then, up to a limit.
        Assert.True(Host.StepUntil(() => starter.done, 600));
        var resources = Engine.FindObjectsOfType<CGatherableObject>();
        var hub = CGameManager.manager!;

        foreach (var (name, toolId, yieldId) in new[] { ("Tree", 200, 40), ("Rock", 202, 41) })
        {
            var resource = resources.First(r => r.GameObject.Name == name);
            var tool = hub.objectsCollection!.GetItemById(toolId)!;
            // The hits below carry only a damage amount, so whether this tool belongs to the
            // resource has to be checked separately.
            Assert.Equal(tool.itemGatheringGroup, resource.toolNeeded);
            // Items of this kind may already lie on the island, so only the increase is compared.
            var before = Lying(yieldId);
            // The loop ends only when hits bring health down to zero; a tool with a gathering
            // damage of 0 would keep it running for ever.
            while (resource.parameters.health > 0f)
            {
                resource.TakeDamage(new CDamage(tool.damageGathering));
            }

            Host.Step();
            // Each point of full health must have yielded one item on the ground.
            Assert.Equal(resource.maxHealth, Lying(yieldId) - before);
            Assert.True(resource.objectHarvestedState!.ActiveInHierarchy);
        }

        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_game_scenes_give_the_player_his_hud_and_speech_bubble()
    {
        foreach (var scene in new[] { "MainIslandScene", "HomeIsland" })
        {
            Assert.True(Engine.Scenes.LoadNow(scene));
            Host.Step();
            var hub = CGameManager.manager!;
            var stats = hub.playerStats!;
            // The hub must refer to the very component on its player object; an equal-looking one
            // elsewhere in the scene would leave the HUD showing the wrong values.
            Assert.Same(hub.playerObject!.GetComponent<CPlayerStats>(), stats);
            Assert.True(stats.uiHealthBar.IsAlive() && stats.uiHealthBarDamaged.IsAlive() && stats.uiFoodBar.IsAlive()
                && stats.uiWaterBar.IsAlive() && stats.uiXPBar.IsAlive() && stats.StatsText != null && stats.newLevelGameObject.IsAlive());
            Assert.Same(hub.playerObject.Transform.Find("HUD/Speech")!.GameObject.GetComponent<CSpeech>(), hub.speechPlayer);
            Assert.Same(hub.playerInventory!.uiQuickbar, hub.playerInventory.inventoryQuickbar!.uiContainer);
            Assert.True(hub.objectsCollection.IsAlive() && hub.translations.IsAlive() && hub.canvasPlayer.IsAlive());

            // A tap on the quick bar's second cell takes the pickaxe in hand.
            var grid = hub.playerInventory.uiQuickbar!;
            // Cells count from zero, so index 1 is the second. The click goes to the centre of the
            // cell's screen rectangle and so tests the whole pointer route, not just the inventory
            // call.
            new PointerScript(Host).Click(grid.cells![1].GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
            Host.Step();
            Assert.Equal(202, hub.playerInventory.GetItemFromHands()!.id);
        }

        Assert.Empty(LogCapture.Errors);
    }
}
