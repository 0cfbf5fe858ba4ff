using Tidewrack.Engine;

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
}
