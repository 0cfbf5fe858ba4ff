/*
 * Loads the real scenes and checks that the references the inventory operations depend on are
 * filled in and point to the right objects. The first test inspects that wiring without operating
 * anything, the second opens the backpack and the placement menu in a running scene, and the third
 * inspects the structure and preview templates without loading a scene. All of them rely on the
 * constructor, which selects the language and installs the game's scenes. Each ends by requiring
 * an empty error log.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The game scenes' inventory screen as the interface template and its tie-up give it: every panel the
/// operations switch, the placement menu with its grids and the marker's buttons, the build camera, and the
/// structures the island can place.</summary>
public sealed class PanelSceneTests : EngineTest
{
    /// <summary>
    /// English is chosen because tests compare visible text such as "Backpack" and "Camp Fire". The
    /// screen size is reset so that each test starts from the same one.
    /// </summary>
    public PanelSceneTests()
    {
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Screen.ResetSize();
    }

    [Theory]
    [InlineData("MainIslandScene")]
    [InlineData("HomeIsland")]
    public void The_game_scenes_tie_every_panel_the_marker_and_the_build_camera_to_the_player(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        // Two frames run before the manager and the player's inventory are read.
        Host.Step(2);
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;

        var panels = new[]
        {
            inventory.uiQuests, inventory.uiInventoryCraft, inventory.uiCraft, inventory.uiInventory, inventory.uiInventoryUIObject, inventory.uiMap,
            inventory.uiLearn, inventory.uiClothes, inventory.uiStats, inventory.uiLibrary, inventory.uiPlacement, inventory.uiInventoryContainer,
            inventory.uiBuilding, inventory.uiPlacing, inventory.uiLocker, hub.uiPets, hub.uiStore, hub.uiLockerHelp, hub.uiInventoryMenu?.GameObject,
            inventory.buttonContainerObject, inventory.uiContainerInfo, inventory.buildingMarkerObject,
        };
        // Looks at ActiveInHierarchy, so a panel that is itself on under a hidden parent counts as
        // hidden. A destroyed panel fails as well.
        Assert.All(panels, p => Assert.True(p.IsAlive() && !p.ActiveInHierarchy));
        // Two fields tied to the same object would let one operation switch another's panel, so
        // the 22 references must be 22 different objects.
        Assert.Equal(panels.Length, panels.Distinct().Count());
        // Hub and inventory each hold a map reference; they have to agree, or opening and closing
        // could act on different objects.
        Assert.Same(hub.uiMap, inventory.uiMap);
        Assert.True(hub.mapDrawer.IsAlive());
        Assert.True(inventory.locker.IsAlive() && inventory.biUIInventoryContainer.IsAlive());
        Assert.True(inventory.buttonContainerText != null && inventory.uiContainerInfoText != null);

        // The placement menu's grids are second views of containers that the inventory also uses.
        // They share the container, but its uiContainer must not point to them, and each reports
        // its selection to the player's object.
        Assert.Same(inventory.inventoryRecepies, inventory.uiPlacementRecepies!.itemContainer);
        Assert.Same(inventory.inventoryBackpack, inventory.uiBuildingInventoryBackpackUI!.itemContainer);
        Assert.NotSame(inventory.uiPlacementRecepies, inventory.inventoryRecepies!.uiContainer);
        Assert.NotSame(inventory.uiBuildingInventoryBackpackUI, inventory.inventoryBackpack!.uiContainer);
        Assert.All(new[] { inventory.uiPlacementRecepies, inventory.uiBuildingInventoryBackpackUI }, g => Assert.Contains(inventory.GameObject, g.SelectionReportObjects));

        var marker = inventory.buildingMarkerObject!;
        // As a root object the marker takes neither position nor visibility from a parent.
        Assert.Null(marker.Transform.Parent);
        Assert.Same(marker.GetComponent<CDraggableBuildMarker>(), inventory.buildingMarker);
        var screen = inventory.GetComponentInChildren<CPlayerInventoryScreen>()!;
        // Compared in order, so rearranging the marker's buttons fails here as much as removing
        // one.
        Assert.Equal(new[] { "left", "right", "check" }, screen.markerButtons.Select(b => b.name));
        Assert.All(screen.markerButtons, b => Assert.Same(marker, b.reportTo));

        // ActiveSelf is used here because the camera's own switch has to be off, whatever its
        // parent's state.
        Assert.True(hub.playerCameraBuild.IsAlive() && !hub.playerCameraBuild.GameObject.ActiveSelf);
        Assert.False(hub.playerCamera!.GetComponent<ColorCorrectionCurvesEffect>()!.Enabled);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_inventory_key_opens_the_backpack_and_the_build_button_the_camp_fire_among_the_known_buildings()
    {
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step(2);
        var hub = CGameManager.manager!;
        var inventory = hub.playerInventory!;

        // The press needs frames to take effect, hence the steps before anything is checked.
        Input.PressButton("OpenInventory");
        Host.Step(2);

        Assert.True(inventory.uiInventory!.ActiveInHierarchy && inventory.uiInventoryCraft!.ActiveInHierarchy);
        Assert.True(hub.playerInteraction!.actionsLock);
        Assert.Equal("Backpack", hub.uiInventoryMenu!.descriptionText!.Value);

        // Opened by a direct call while the backpack is still showing, so the menu also has to
        // come up from an already open inventory.
        inventory.OpenPlacement();
        Host.Step(2);
        var recipes = inventory.uiPlacementRecepies!;
        Assert.True(recipes.GameObject.ActiveInHierarchy);
        // Leaves out cells that are switched off and those whose item has id 0, which marks an
        // empty slot. The camp fire must be first among the rest, while the chest may stand
        // anywhere.
        var shown = recipes.cells!.Where(c => c.GameObject.ActiveSelf && c.cellItem!.id != 0).Select(c => c.cellItem!.name).ToArray();
        Assert.Equal("Camp Fire", shown[0]);
        Assert.Contains("Small Chest", shown);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData("Building_CampFire", typeof(CCampFire), "Preview_CampFire")]
    [InlineData("Building_SmallChest", typeof(CChestContainer), "Preview_SmallChest")]
    public void A_structure_stands_on_land_blocks_the_marker_with_its_body_and_has_a_preview_that_watches_for_structures(string building, Type kind, string preview)
    {
        var template = Templates.Get(building)!;
        // The cast demands that both kinds are chest containers, the camp fire included; it throws
        // for a component that is not.
        var container = (CChestContainer)template.GetComponent(kind)!;
        Assert.Equal("BuildableItem", template.Tag);
        // These quarters are exact in floating point, so plain equality is enough. Surface 0 is
        // not in the list and must be refused.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, container.allowedSurfacesToBuild);
        Assert.False(container.CheckIfCanBuildOnThisSurface(0f));
        Assert.True(template.GetComponent<BoxCollider>()!.IsTrigger);
        // The template's root collider is a trigger, so the solid body has to be another collider,
        // and it has to be on the structure layer.
        Assert.Contains(template.GetComponentsInChildren<BoxCollider>(true), c => !c.IsTrigger && c.GameObject.Layer == CBuildModeCollisionsChecker.StructureLayer);
        // The counterpart of the check above: no trigger may be on that layer, so the solid body
        // alone represents the structure there.
        Assert.All(template.GetComponentsInChildren<Collider>(true).Where(c => c.IsTrigger), c => Assert.NotEqual(CBuildModeCollisionsChecker.StructureLayer, c.GameObject.Layer));

        var look = Templates.Get(preview)!;
        // The checker and a trigger collider sit together on the preview's root, so the preview
        // can notice overlaps without pushing against what it touches.
        Assert.True(look.GetComponent<CBuildModeCollisionsChecker>().IsAlive());
        Assert.True(look.GetComponent<BoxCollider>()!.IsTrigger);

        var world = Templates.Get("HomeIslandWorld")!.GetComponent<CWorld>()!;
        // Compares references, because the world's list has to hold this very template and not a
        // lookalike.
        Assert.Contains(world.buildingItems!, e => ReferenceEquals(e.prefab, template));
        Assert.Empty(LogCapture.Errors);
    }
}
