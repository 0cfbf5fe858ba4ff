/*
 * Moves pickable items from the world into the inventory, either a whole reach at once from the
 * pick button or a single item handed in by a caller. Both entry points set the item's collected
 * flag and then start the CollectItem routine, so an item already in flight is not started twice.
 * The routine moves the item towards the player, offers its contents to the quick bar and
 * inventory, drops any remainder, shows its note and finally calls Collected on it. Noise, and for
 * the pick button the action lock, are set at once and released by the timed resets of the locks
 * code.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>Picking up: the pick button, single pick-ups, the flight into the player's hands and what
/// becomes of the item at its end.</summary>
public partial class ZPlayerInteraction
{
    public const float PickFlightSeconds = 1f;
    public const string PickableTag = "PickableItem";

    /// <summary>The pick button: everything pickable within reach, else the nearest tappable, else a chest to face.</summary>
    public void PlayerCollectItems()
    {
        var center = Transform.Position;
        // Reach extends half a unit past itemPickRadius, and the same radius serves all three
        // searches.
        var radius = itemPickRadius + 0.5f;
        var pickables = Physics.OverlapSphere(center, radius, pickableLayerMask);
        // The fallbacks run only when the pickable layer is empty here. A collider on that layer
        // that is untagged or already collected still suppresses them.
        if (pickables.Length == 0)
        {
            var clickables = Physics.OverlapSphere(center, radius, clickableLayerMask);
            if (clickables.Length > 0)
            {
                GameObject? nearest = null;
                var best = 999f;
                foreach (var c in clickables)
                {
                    var d = Vector3.Distance(c.GameObject.Transform.Position, center);
                    if (d < best)
                    {
                        (best, nearest) = (d, c.GameObject);
                    }
                }

                nearest?.SendMessage("MouseClick");
                return;
            }

            // The first container found with the tag is faced, not the nearest; it is not opened
            // here.
            foreach (var c in Physics.OverlapSphere(center, radius, interactiveContainersMask))
            {
                if (c.GameObject.CompareTag("BuildableItem"))
                {
                    FaceAtModelHeight(c.GameObject.Transform.Position);
                    animationController?.SetBool("IsMoving", false);
                    return;
                }
            }

            return;
        }

        var started = 0;
        foreach (var c in pickables)
        {
            var pickable = c.GameObject.CompareTag(PickableTag) ? c.GameObject.GetComponent<CPickableItem>() : null;
            if (pickable == null || pickable.collected)
            {
                continue;
            }

            // Set before the routine starts, because the flight takes a second and another press
            // in that time would find the item again.
            pickable.collected = true;
            StartRoutine(CollectItem(pickable, pickable.Transform.Position, PickFlightSeconds, true));
            started++;
        }

        // Sound, noise and the half-second action lock come once per press, however many items
        // took off.
        if (started > 0)
        {
            SoundEventInstance_env_pick_item?.Start();
            attackNoiseLevel = 5f;
            StartRoutine(DelayedNoise(2f));
            LockActions(0.5f);
        }
    }

    /// <summary>
    /// With interruptActions false the item is still collected, but without noise, pick sound or
    /// animation. Unlike the pick button, this path never locks actions.
    /// </summary>
    public void PlayerCollectItem(CPickableItem? pickableItem, bool interruptActions)
    {
        if (!pickableItem.IsAlive() || pickableItem.collected)
        {
            return;
        }

        pickableItem.collected = true;
        StartRoutine(CollectItem(pickableItem, pickableItem.Transform.Position, PickFlightSeconds, interruptActions));
        if (interruptActions)
        {
            attackNoiseLevel = 10f;
            StartRoutine(DelayedNoise(1f));
            SoundEventInstance_env_pick_item?.Start();
        }
    }

    /// <summary>The item flies into the player's hands, then goes into the inventory; what fits nowhere is
    /// dropped back at his feet.</summary>
    public IEnumerator CollectItem(CPickableItem? item, Vector3 startpos, float time, bool interruptActions)
    {
        if (!item.IsAlive() || item.isDisabled)
        {
            yield return null;
            yield break;
        }

        // The random sideways shift of up to 1 unit keeps the texts of items collected together
        // from landing on one spot.
        shiftCollectedItemMessage = new Vector3(Rand.Range(-1f, 1f), 3.5f, Rand.Range(-1f, 1f));
        var shown = item.item;
        var colour = CGameManager.HasManager ? CGameManager.manager!.colorCollectedItem : Color.White;
        // The text is made before the inventory is offered the item, so it shows the full count
        // even if part is later dropped.
        FloatingTextController.CreateFloatingText($"+ {shown?.count ?? item.itemCount} {shown?.name ?? ""}",
            Transform, shiftCollectedItemMessage, colour);
        if (interruptActions)
        {
            animationController?.SetTrigger("PickItem");
        }

        var showcase = item.GetComponentInChildren<ItemShowcaseRotation>();
        if (showcase != null)
        {
            showcase.Enabled = false;
        }

        var flying = item.Transform;
        // A time of zero skips the loop, so the division by time is never reached.
        for (var elapsed = 0f; elapsed < time; elapsed += Time.DeltaTime)
        {
            // The item can be destroyed between frames, so it is tested again after every wait.
            if (!item.IsAlive())
            {
                yield break;
            }

            var t = elapsed / time;
            // Recomputed each frame so that the item follows a moving player.
            collectItemsPoint = Transform.Position + new Vector3(0f, 2f, 0f);
            flying.Position = Vector3.Lerp(startpos, collectItemsPoint, t);
            // Shrinks from the current scale, not the starting one, so the effect compounds: at t
            // = 0.5 the already reduced scale is halved again.
            flying.LocalScale = Vector3.Lerp(flying.LocalScale, Vector3.Zero, t);
            yield return WaitEndOfFrame.Instance;
        }

        if (!item.IsAlive())
        {
            yield break;
        }

        var got = item.GetItem();
        if (got == null)
        {
            yield break;
        }

        PutIntoInventory(got);
        // The count left on the item after the offer is what found no room; without an inventory
        // it is the whole count.
        if (got.count >= 1)
        {
            DropBack(got);
        }

        ShowNote(item, got);
        item.Collected(GameObject);
    }

    /// <summary>Weapons go to the quick bar first, everything else is sorted by the inventory.</summary>
    private void PutIntoInventory(BIItem item)
    {
        if (!c_inventory.IsAlive())
        {
            return;
        }

        if (item.itemType == EBIItemType.Weapon && c_inventory.inventoryQuickbar.IsAlive())
        {
            var quickbar = c_inventory.inventoryQuickbar;
            quickbar.PutItem(item, out _, false, false);
            if (quickbar.uiContainer.IsAlive())
            {
                quickbar.uiContainer.DeselectOther(0);
            }
        }

        // Only what the quick bar left over goes on; a weapon it took completely has count 0 and
        // stops here.
        if (item.count > 0)
        {
            c_inventory.Additem(item);
        }
    }

    /// <summary>A new pickable with a copy of the rest at the player.</summary>
    private void DropBack(BIItem rest)
    {
        if (c_inventory.IsAlive())
        {
            c_inventory.SpawnItemIfNoSpace(rest);
        }
        else
        {
            Log.Error("And no inventory to drop the rest of item " + rest.id);
        }
    }

    private static void ShowNote(CPickableItem pickable, BIItem item)
    {
        // A note text shorter than two characters counts as no note, even when the pickable has a
        // translation id.
        if (item.textNote.Length < 2 || !CGameManager.HasManager)
        {
            return;
        }

        var hub = CGameManager.manager!;
        if (hub.uiNoteText.IsAlive())
        {
            // A translation wins over the item's own text; ids below 1 or a null result fall back
            // to textNote.
            var translated = pickable.translationId >= 1 && hub.translations.IsAlive()
                ? hub.translations.GetTranslationNameFor(pickable.translationId)
                : null;
            hub.uiNoteText.Value = translated ?? item.textNote;
        }

        if (hub.uiNote.IsAlive())
        {
            hub.uiNote.SetActive(true);
        }
    }
}
