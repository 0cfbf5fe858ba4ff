/*
 * Drives build mode through the inventory and the placement marker, on the player, cameras and
 * menus that PlacementTest sets up. Opening swaps the cameras, locks and pages and shows the
 * marker; selecting an item then hangs a preview on the marker, and that preview's collision
 * checker reports structures below it. The marker tests switch it on, drag it with a scripted
 * finger or send it turn commands directly. Collision results need host steps before they can be
 * read, whereas menu calls and drags are checked at once.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Build mode: the placement menu's toggle with its cameras, sticks and tints, the preview on the marker and
/// what blocks it, and the marker's place, drag and turns.</summary>
public sealed class BuildModeTests : PlacementTest
{
    private readonly GameObject buildingPage;
    private readonly GameObject placingPage;
    private readonly GameObject sticks;
    private readonly GameObject backpackPage;

    public BuildModeTests()
    {
        (buildingPage, placingPage, sticks, backpackPage) = (new("BuildingPage"), new("PlacingPage"), new("Sticks"), new("BackpackPage"));
        (Inventory.uiBuilding, Inventory.uiPlacing, Inventory.uiJoystick, Inventory.uiInventoryCraft) = (buildingPage, placingPage, sticks, backpackPage);
        // Shown beforehand, so the first test can tell that opening the menu hides this page.
        placingPage.SetActive(true);
    }

    /// <summary>A placed structure the build mode tints by its health.</summary>
    private CBuildableItem Structure(float health)
    {
        var go = new GameObject("Wall") { Tag = "BuildableItem" };
        var structure = go.AddComponent<CBuildableItem>();
        structure.modelRenderer = go.AddComponent<MeshRenderer>();
        // Health picks the tint in build mode: the first test uses 100 and expects health100.
        structure.parameters.health = health;
        return structure;
    }

    [Fact]
    public void The_build_button_opens_build_mode_and_closes_it_again()
    {
        var whole = Structure(100f);
        // Both locks are on before opening. Opening has to clear the raycast lock, and closing has
        // to release the action lock although it was already held.
        Controller.LockMouseRaycastNow(true);
        Controller.LockActions(true);
        PlayerCamera.Transform.Position = new Vector3(5, 14, 3);

        Inventory.OpenPlacement();

        Assert.Equal((true, true, false), (PlacementMenu.ActiveSelf, Marker.GameObject.ActiveSelf, Marker.isBlocked));
        Assert.Equal(new Vector3(14, 0, 13), Marker.Transform.Position);
        Assert.True(Controller.IsPlacingBuilding());
        Assert.Equal((true, false, true), (Controller.attackLock, Controller.mouseLockRaycast, Controller.actionsLock));
        Assert.Equal((true, false), (BuildCamera.GameObject.ActiveSelf, PlayerCamera.GameObject.ActiveSelf));
        // The build camera takes over the player camera's place, which is why that camera was
        // moved to an unusual spot first.
        Assert.Equal(new Vector3(5, 14, 3), BuildCamera.Transform.Position);
        Assert.Same(BuildCamera, Camera.Main);
        Assert.Same(Grading, ColorCorrectionCurvesEffect.Shown());
        Assert.Equal((false, false, true, false), (sticks.ActiveSelf, backpackPage.ActiveSelf, buildingPage.ActiveSelf, placingPage.ActiveSelf));
        Assert.Equal(whole.health100, whole.modelRenderer!.Material.Color);

        // The same call is the toggle: with the menu open it closes build mode and must undo the
        // cameras, locks, colour grading and tints.
        Inventory.OpenPlacement();

        Assert.Equal((false, false), (PlacementMenu.ActiveSelf, Marker.GameObject.ActiveSelf));
        Assert.False(Controller.IsPlacingBuilding());
        Assert.Equal((false, false), (Controller.attackLock, Controller.actionsLock));
        Assert.Equal((false, true), (BuildCamera.GameObject.ActiveSelf, PlayerCamera.GameObject.ActiveSelf));
        Assert.Null(ColorCorrectionCurvesEffect.Shown());
        Assert.True(sticks.ActiveSelf);
        Assert.Equal(whole.normalColor, whole.modelRenderer.Material.Color);
    }

    [Fact]
    public void Closing_every_panel_leaves_build_mode()
    {
        Inventory.OpenPlacement();

        Inventory.CloseAll();

        Assert.Equal((false, false, true), (PlacementMenu.ActiveSelf, Marker.GameObject.ActiveSelf, PlayerCamera.GameObject.ActiveSelf));
        // Leaving by CloseAll must switch the grading off as the toggle does, or the game would
        // keep build mode's colours.
        Assert.False(Grading.Enabled);
    }

    [Fact]
    public void The_page_of_backpack_items_shows_the_selected_item_on_the_marker_as_a_preview_tied_to_it()
    {
        // The test relies on slot 1 holding an item with a preview model and slot 0 one without.
        Inventory.inventoryBackpack = Container("5x5,305x1,_,_");
        Items.itemContainer = Inventory.inventoryBackpack;
        Inventory.OpenPlacement();
        Select(Items, 1);

        Inventory.SwitchToPlacingInPlacementMenu();

        Assert.Equal((false, true), (buildingPage.ActiveSelf, placingPage.ActiveSelf));
        var preview = Assert.Single(Content.Children);
        Assert.Equal("Preview_Test", preview.GameObject.Name);
        // The preview's checker has to know this marker, because it is the one whose blocked state
        // it changes.
        Assert.Same(Marker, preview.GameObject.GetComponent<CBuildModeCollisionsChecker>()!.buildMarker);

        // Another selection replaces it; a slot without a preview model leaves what is there.
        Inventory.SelectionChanged(Items);
        // Selecting the same slot again still builds a new preview, and the single child proves
        // that the old one is gone.
        Assert.NotSame(preview, Assert.Single(Content.Children));
        Select(Items, 0);
        var kept = Content.Children.Single();
        Inventory.SelectionChanged(Items);
        Assert.Same(kept, Assert.Single(Content.Children));
    }

    [Fact]
    public void Structures_under_the_preview_block_the_marker_until_the_last_one_is_gone()
    {
        Inventory.OpenPlacement();
        Select(Recipes, 0);
        Inventory.SelectionChanged(Recipes);
        Host.Step(2);
        // The preview alone must not block the marker; otherwise the later checks would prove
        // nothing.
        Assert.False(Marker.isBlocked);

        var first = GameObject.Instantiate(FireTemplate, Marker.Transform.Position, Quaternion.Identity);
        var second = GameObject.Instantiate(TorchTemplate, Marker.Transform.Position + new Vector3(0.6f, 0, 0), Quaternion.Identity);
        var otherLayer = GameObject.Instantiate(TorchTemplate, Marker.Transform.Position, Quaternion.Identity);
        // This torch stays under the preview until the end. The marker coming free at last
        // therefore also shows that a body on the Obstacle layer does not count.
        otherLayer.Transform.Find("Body")!.GameObject.Layer = Layers.NameToLayer("Obstacle");
        Host.Step(3);
        Assert.True(Marker.isBlocked);
        Assert.Equal(Marker.blockedColor, ColorOfGrid());

        // One structure is switched off and the other destroyed, so both ways of vanishing must be
        // noticed. After the first, the torch alone still has to block.
        first.SetActive(false);
        Host.Step(3);
        Assert.True(Marker.isBlocked);

        GameObject.Destroy(second);
        Host.Step(3);
        Assert.False(Marker.isBlocked);
        Assert.Equal(Marker.normalColor, ColorOfGrid());
    }

    private Color ColorOfGrid() => Marker.gridRenderer!.Material.Color;

    /// <summary>
    /// The expected places fit the player's coordinates truncated toward zero, plus 2 in x and 1 in
    /// z: 1.7 gives 1 + 2 = 3, -3.7 gives -3 + 2 = -1, and z 4.2 gives 4 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 3f)]
    [InlineData(-3.7f, -1f)]
    [InlineData(12f, 14f)]
    public void Switched_on_the_marker_stands_one_step_beside_the_player_on_the_grid(float playerX, float markerX)
    {
        PlayerObject.Transform.Position = new Vector3(playerX, 0.05f, 4.2f);

        Marker.GameObject.SetActive(true);

        Assert.Equal(new Vector3(markerX, 0f, 5f), Marker.Transform.Position);
    }

    [Fact]
    public void A_finger_on_the_grid_drags_the_marker_over_the_ground_within_thirty_units_of_the_player()
    {
        Inventory.OpenPlacement();
        // The camera looks straight at the marker, so the ground points used below can be
        // projected to the screen.
        BuildCamera.Transform.Position = new Vector3(12, 20, -2);
        BuildCamera.Transform.LookAt(new Vector3(14, 0, 13));
        var pointer = new PointerScript(Host);
        Vector2 OnScreen(Vector3 ground)
        {
            var p = BuildCamera.WorldToScreenPoint(ground);
            return new Vector2(p.X, p.Y);
        }

        pointer.Down(OnScreen(Marker.Transform.Position));
        pointer.MoveTo(OnScreen(new Vector3(17.6f, 0, 15.3f)));
        // The marker lands on whole units, with 17.6 and 15.3 truncated to 17 and 15.
        Assert.Equal(new Vector3(17, 0, 15), Marker.Transform.Position);

        // 50 units away: held at 30 from the player (12.3, 41.999), then truncated.
        pointer.MoveTo(OnScreen(new Vector3(12.5f, 0, 62)));
        Assert.Equal(new Vector3(12, 0, 41), Marker.Transform.Position);
        pointer.Up();
        // With the finger lifted, moving the pointer must leave the marker alone.
        pointer.MoveTo(OnScreen(new Vector3(14, 0, 13)));
        Assert.Equal(new Vector3(12, 0, 41), Marker.Transform.Position);

        // A press beside the grid starts no drag.
        pointer.Down(OnScreen(new Vector3(20, 0, 13)));
        pointer.MoveTo(OnScreen(new Vector3(14, 0, 13)));
        pointer.Up();
        Assert.Equal(new Vector3(12, 0, 41), Marker.Transform.Position);
    }

    [Fact]
    public void The_turn_commands_turn_the_content_by_quarter_turns_and_others_do_nothing()
    {
        Marker.ClickReporter("right");
        Assert.Equal(Quat.AngleAxis(-90f, Vector3.UnitY), Content.Rotation, new QuaternionAbout());

        // An unknown command must not turn anything: the single "left" after it has to cancel the
        // earlier "right" exactly.
        Marker.ClickReporter("dance");
        Marker.ClickReporter("left");
        Assert.Equal(Quaternion.Identity, Content.Rotation, new QuaternionAbout());
        // Four quarter turns make a full circle, which may end as the negated identity quaternion;
        // the comparer accepts that.
        for (var i = 0; i < 4; i++)
        {
            Marker.ClickReporter("left");
        }

        Assert.Equal(Quaternion.Identity, Content.Rotation, new QuaternionAbout());
    }

    private sealed class QuaternionAbout : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
        /// lets through about half a degree of difference.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

        /// <summary>
        /// Nearly equal values cannot be given matching hashes, so all share one.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
