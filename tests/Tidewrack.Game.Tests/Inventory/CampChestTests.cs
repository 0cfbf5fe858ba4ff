/*
 * Tests the camp chests as the game's own scenes and templates deliver them, not as hand-made
 * objects. The first test loads the player's scene, puts a chest beside the player and follows it
 * from loot to button to a swing; the second only builds the home island's objects and checks
 * their wiring. Both need the scene loader installed by the constructor.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The shipped camp chests and the chest buttons that come with the player.</summary>
public sealed class CampChestTests : EngineTest
{
    public CampChestTests() => SceneLoader.Install(Engine, GameAssembly.Assembly);

    [Theory]
    [InlineData("SupplyChest", false)]
    [InlineData("LockedChest", true)]
    public void A_camp_chest_fills_with_starter_loot_offers_its_button_over_itself_and_takes_swings(string template, bool locked)
    {
        Assert.True(Engine.Scenes.LoadNow("PlayerTest"));
        var hub = CGameManager.manager!;
        var player = hub.playerObject!;
        var chest = GameObject.Instantiate(Templates.Get(template)!, new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<CChestContainer>()!;
        // Loot, the nearest container and the button are read only after this time has run; before
        // it, the chest has had no steps to set them up.
        Host.StepSeconds(1.1f);

        Assert.True(chest.isWorldItem);
        Assert.Equal(locked, chest.locked);
        var content = chest.itemContainer!.Content;
        Assert.All(chest.lootTable, row =>
        {
            // Starter materials and food, and the supply chest's torch.
            Assert.Contains(hub.objectsCollection!.GetItemById(row.itemID)!.itemType, new[] { EBIItemType.Resource, EBIItemType.Food, EBIItemType.Weapon });
            // A row below 100 percent may drop nothing, so only certain rows are held to their
            // count. The count is summed over all slots, as an item can lie in more than one.
            Assert.True(row.dropChance < 100f || content.Where(s => s.id == row.itemID).Sum(s => s.count) >= row.count, "item " + row.itemID);
        });

        // A locked chest offers lock picking and an open one opening, and the other button must
        // stay hidden.
        var shown = locked ? hub.pickLockReporterButton! : hub.openLockReporterButton!;
        var hidden = locked ? hub.openLockReporterButton! : hub.pickLockReporterButton!;
        Assert.Equal((true, false), (shown.GameObject.ActiveSelf, hidden.GameObject.ActiveSelf));
        Assert.Equal(locked ? "picklockChest" : "openChest", shown.name);
        Assert.Same(player, shown.reportTo);
        Assert.Same(chest.itemContainer, hub.playerInventory!.nearestContainer);

        // The button stays over the chest while the player moves about inside its reach.
        var over = chest.Transform.Position + chest.shiftButtonsPos;
        Assert.InRange(Vector3.Distance(over, shown.Transform.Position), 0f, 1e-4f);
        // The home island keeps these buttons under the player object, so one left alone would
        // move along with him. The distance check after the steps shows it is held over the chest.
        player.Transform.Position += new Vector3(0f, 0f, 0.4f);
        Host.Step(2);
        Assert.InRange(Vector3.Distance(over, shown.Transform.Position), 0f, 1e-4f);
        // Nothing is asserted on the click itself; an error it logs fails the last check of the
        // test.
        shown.GetComponentInChildren<Button>()!.onClick.Invoke();

        // A swing at the chest finds one collider on the attackable layer: the chest's own.
        var hits = Physics.OverlapSphere(chest.Transform.Position + new Vector3(0f, 0.5f, 0f), 1f, Layers.GetMask("Attackable"));
        Assert.Same(chest.GameObject, Assert.Single(hits).GameObject);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_home_island_gives_its_hub_the_players_chest_buttons_and_its_camp_both_chests()
    {
        // The scene's roots are built and searched directly, so nothing here depends on a loaded
        // scene or on CGameManager.manager.
        var roots = Engine.Scenes.Source!.BuildScene("HomeIsland")!;
        var hub = roots.Single(r => r.Name == "GAMEMANAGER").GetComponent<CGameManager>()!;
        var buttons = roots.Single(r => r.Name == "Player").Transform.Find("CommandButtons")!;

        // Compares two different names: that of the game object and the reporter's own name field,
        // which is empty for the use button.
        Assert.Equal(
            new[] { ("OpenChest", "openChest"), ("PickLock", "picklockChest"), ("Use", "") },
            new[] { hub.openLockReporterButton, hub.pickLockReporterButton, hub.useReporterButton }.Select(b => (b!.GameObject.Name, b.name)));
        Assert.All(new[] { hub.openLockReporterButton, hub.pickLockReporterButton, hub.useReporterButton }, b => Assert.Same(buttons, b!.Transform.Parent));
        Assert.True(hub.particlesImpact.IsAlive() && hub.particlesDestroy.IsAlive());

        var camp = Templates.Get("MonumentCamp")!;
        // The flags are read from the camp template itself, in the order supply chest, locked
        // chest.
        Assert.Equal(new[] { false, true }, new[] { "SupplyChest", "LockedChest" }.Select(n => camp.Transform.Find(n)!.GameObject.GetComponent<CChestContainer>()!.parameters.armed));
    }
}
