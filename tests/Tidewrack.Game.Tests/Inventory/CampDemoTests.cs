/*
 * Lets the demo driver play the camp scene from start to end and checks what each stage left
 * behind. The driver names its current step; the condition given to StepUntil looks at that name
 * after stepping and, on first sight, stores a short text of the visible pages, locks and preview
 * under it. The assertions come after the run and compare those texts, so the moment of the
 * snapshot matters more than the final state.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The camp of a new home island played by the demo's scripted finger, headless, through the interface
/// template the game uses: what each step leaves on the screen, in the player's locks and on the island.</summary>
public sealed class CampDemoTests : EngineTest
{
    public CampDemoTests()
    {
        // Fixes the language, because a tab's description is compared with the English word
        // "Craft".
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Screen.ResetSize();

        // As the hosts do: world-space buttons (the chests') are found on screen through the main camera.
        UiSystem.Of(Engine).Projector = CameraProjector.Instance;
    }

    [Fact]
    public void The_player_opens_his_backpack_a_chest_a_lock_and_builds_two_camp_fires()
    {
        Assert.True(Engine.Scenes.LoadNow("CampDemo"));
        var driver = GameObject.Find("Driver")!.GetComponent<CCampDemo>()!;
        var screen = driver.screen!;
        var inventory = screen.Inventory!;
        var hub = CGameManager.manager!;
        var controller = hub.playerInteraction!;
        var seen = new Dictionary<string, string>();
        var experience = 0;
        int? supplySlots = null;

        Assert.True(Host.StepUntil(() =>
        {
            // Only the first look at a step is recorded. Later frames of the same step may show
            // something else and must not overwrite it.
            if (!seen.ContainsKey(driver.step))
            {
                // The texts are 1 or 0 for each object in the order given, followed by locks or
                // names; steps without a check store an empty text.
                seen[driver.step] = driver.step switch
                {
                    "the key opened the backpack" => Shown(screen.backpackPage, screen.backpackInfo, screen.tabBar!.GameObject) + " A" + Bit(controller.actionsLock),
                    "the craft tab is open" => Shown(screen.backpackPage, screen.craftPage, screen.backpackInfo) + " " + screen.tabBar!.descriptionText!.Value,
                    "the supply chest's loot is beside the backpack" => Shown(screen.containerPage, screen.containerGrid!.GameObject, screen.backpackInfo) +
                        " " + (ReferenceEquals(screen.containerGrid.itemContainer, inventory.nearestContainer) ? "bound" : "unbound"),
                    "everything was taken" => Shown(screen.containerPage, screen.backpackPage),
                    "the lock-picking screen and its help are open" => Shown(screen.lockPicking, screen.lockerHelp) + " raft" + Bit(controller.raftLock),
                    "the camp fire's preview is green beside the player" => Preview(inventory) + " blocked" + Bit(inventory.buildingMarker!.isBlocked),
                    "a camp fire is built, and the marker is red over it" => Fires() + " blocked" + Bit(inventory.buildingMarker!.isBlocked),
                    _ => "",
                };
                if (driver.step == "the supply chest's loot is beside the backpack")
                {
                    // Counted now because the driver empties the chest afterwards; the number
                    // shows that there was loot to take.
                    supplySlots = inventory.nearestContainer!.Content.Count(s => s.count > 0);
                }

                if (driver.step == "the camp fire's preview is green beside the player")
                {
                    // Experience before building is kept here, so the next recorded step can show
                    // the gain alone, whatever was earned earlier.
                    experience = hub.playerStats!.parameters.experience;
                }

                if (driver.step == "a camp fire is built, and the marker is red over it")
                {
                    seen[driver.step] += " +" + (hub.playerStats!.parameters.experience - experience) + " saving" + Bit(hub.uiSavingMessage!.ActiveSelf);
                }
            }

            return driver.done;
        }, 20000));
        // Gives the last actions of the driver two more steps to take effect before the final
        // state is read.
        Host.Step(2);

        // Reads as backpack page, info and tab bar all visible, with actions locked. A step the
        // driver never reached has no entry, and the lookup itself then fails the test.
        Assert.Equal("111 A1", seen["the key opened the backpack"]);
        Assert.Equal("110 Craft", seen["the craft tab is open"]);
        Assert.Equal("110 bound", seen["the supply chest's loot is beside the backpack"]);
        Assert.True(supplySlots > 0);
        // The container page is gone and the backpack page is back.
        Assert.Equal("01", seen["everything was taken"]);
        Assert.Equal("11 raft1", seen["the lock-picking screen and its help are open"]);
        Assert.Equal("Preview_CampFire blocked0", seen["the camp fire's preview is green beside the player"]);
        // One fire stands, the marker is blocked by it, building gave 20 experience and the saving
        // message is up.
        Assert.Equal("1 blocked1 +20 saving1", seen["a camp fire is built, and the marker is red over it"]);
        Assert.Equal("2", Fires());
        // Both fires came out of the backpack, so no slot may still hold the crafted item.
        Assert.DoesNotContain(inventory.inventoryBackpack!.Content, s => s.id == driver.craftedBuildingId && s.count > 0);
        Assert.False(inventory.buildingMarkerObject!.ActiveSelf);
        Assert.Empty(LogCapture.Errors);
    }

    private static string Bit(bool b) => b ? "1" : "0";

    /// <summary>
    /// Counts an object as shown only if its parents are active too; a missing or destroyed one
    /// gives 0.
    /// </summary>
    private static string Shown(params GameObject?[] objects) => string.Concat(objects.Select(o => Bit(o.IsAlive() && o.ActiveInHierarchy)));

    private static string Preview(CPlayerInventory inventory) =>
        string.Join(",", inventory.buildingMarker!.contentTransform!.Children.Select(c => c.GameObject.Name));

    /// <summary>
    /// Only fires active in the scene count, so one that is switched off does not add to the
    /// number.
    /// </summary>
    private string Fires() =>
        Engine.FindObjectsOfType<CCampFire>().Count(f => f.GameObject.ActiveInHierarchy).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
