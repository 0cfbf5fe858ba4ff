using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>What the player does with items from the inventory screen's buttons. The buttons and panels are
/// wired to these already; the bodies come with the item actions.</summary>
public partial class CPlayerInventory
{
    /// <summary>The use and eat buttons: uses the selected backpack item; <paramref name="button"/> places the
    /// floating text, null for none.</summary>
    public virtual void UseItemInBackpack(RectTransform? button)
    {
    }

    /// <summary>The craft button: crafts the selected known recipe.</summary>
    public virtual void CraftItem(RectTransform? button)
    {
    }

    /// <summary>The learn button: buys the selected learnable recipe with experience.</summary>
    public virtual void LearnSelectedRecipe(RectTransform? button)
    {
    }

    /// <summary>The drop button: the whole selected backpack stack goes into the world at the player.</summary>
    public virtual void DropItemFromBackpack()
    {
    }

    /// <summary>The backpack's destroy button.</summary>
    public virtual void DestroyItemFromBackpack()
    {
    }

    /// <summary>The wardrobe's destroy button.</summary>
    public virtual void DestroyItemFromClothes()
    {
    }

    /// <summary>The split button: opens the split dialog on the selected backpack stack.</summary>
    public virtual void ShowSplitter()
    {
    }

    /// <summary>The split dialog's close button.</summary>
    public virtual void HideSplitter()
    {
    }

    /// <summary>The take-all button: the nearest container's slots into the backpack, then into the quick bar; only
    /// when everything fitted the first time does the screen turn to the backpack.</summary>
    public virtual void TakeAllFromContainer()
    {
        var container = nearestContainer;
        if (!container.IsAlive())
        {
            return;
        }

        if (container.Content is { Length: > 0 } slots && slots[0].count >= 1)
        {
            Play(SoundEventInstance_env_open_backpack);
        }

        var intoBackpack = MoveAllInto(container, inventoryBackpack);
        var intoQuickbar = MoveAllInto(container, inventoryQuickbar);
        container.UpdateUI();
        if (inventoryBackpack.IsAlive())
        {
            inventoryBackpack.UpdateUI();
        }

        if (intoBackpack && intoQuickbar)
        {
            OpenInventoryCraft();
        }
    }

    /// <summary>Slot by slot until one does not fit whole; true when none was left over.</summary>
    private static bool MoveAllInto(BITemContainer from, BITemContainer? to)
    {
        if (!to.IsAlive())
        {
            return false;
        }

        foreach (var slot in from.Content ?? [])
        {
            if (slot.id == 0 || slot.count <= 0)
            {
                continue;
            }

            to.PutItem(slot, out _, false, false);
            if (slot.count > 0)
            {
                return false;
            }

            slot.Clear();
        }

        return true;
    }
}
