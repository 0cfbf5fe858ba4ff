/*
 * Stages a fight without input. At start it copies one of each listed item from the game's object
 * collection into the player's quick bar, refreshes the grids and selects a slot. From then on
 * each update waits for nextShot, turns the player's model towards the target and calls the
 * player's own attack.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>For the combat test scene: fills the quick bar with the scene's items, takes one in hand and
/// shoots at a target at a steady pace, as the player's fingers would.</summary>
public class CCombatTestDriver : Component
{
    /// <summary>The scene's own quick-bar grid, bound to the player's quick bar when it has none yet.</summary>
    public BIUIItemContainer? quickbarGrid;

    /// <summary>
    /// Item ids by slot: entry 0 fills slot 0. Ids beyond the bar's length are ignored, and slots
    /// beyond the list keep their contents.
    /// </summary>
    public int[] quickbarItems = Array.Empty<int>();
    public int selectSlot;
    public GameObject? aimAt;
    public float firstShotAfterSeconds = 0.5f;
    /// <summary>
    /// Zero or less turns the shooting off.
    /// </summary>
    public float shotInterval = 1.2f;

    private float nextShot;

    protected override void OnStart()
    {
        nextShot = firstShotAfterSeconds;
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var inventory = hub?.playerInventory;
        var quickbar = inventory.IsAlive() ? inventory.inventoryQuickbar : null;
        if (!quickbar.IsAlive())
        {
            Log.Error("Combat test: the player has no quick bar.");
            return;
        }

        if (!quickbar.uiContainer.IsAlive() && quickbarGrid.IsAlive())
        {
            quickbar.uiContainer = quickbarGrid;
            inventory!.uiQuickbar = quickbarGrid;
        }

        var database = hub!.objectsCollection;
        for (var i = 0; i < quickbarItems.Length && i < quickbar.Content.Length; i++)
        {
            var prototype = database.IsAlive() ? database.GetItemById(quickbarItems[i]) : null;
            quickbar.Content[i].Clear();
            if (prototype != null)
            {
                quickbar.Content[i].CopyValuesFrom(prototype);
                // Set after the copy, so the slot holds one item whatever count the prototype
                // carries.
                quickbar.Content[i].count = 1;
            }
        }

        quickbar.RefreshGrids();
        if (quickbar.uiContainer.IsAlive())
        {
            quickbar.uiContainer.DeselectOther(selectSlot);
        }
    }

    protected override void OnUpdate()
    {
        var player = CGameManager.HasManager ? CGameManager.manager!.playerInteraction : null;
        if (shotInterval <= 0f || Time.TimeSinceLevelLoad < nextShot || !player.IsAlive() || player.attackLock)
        {
            return;
        }

        // Counted from this shot, so a wait for attackLock delays later shots instead of bunching
        // them.
        nextShot = Time.TimeSinceLevelLoad + shotInterval;
        if (aimAt.IsAlive() && player.graphicModel.IsAlive())
        {
            var model = player.graphicModel.Transform;
            var target = aimAt.Transform.Position;
            // Taking the model's own height keeps it upright: from height 1, a target at (3, 5, 4)
            // is looked at as (3, 1, 4).
            model.LookAt(new Vector3(target.X, model.Position.Y, target.Z));
        }

        player.ExecuteAttack();
    }
}
