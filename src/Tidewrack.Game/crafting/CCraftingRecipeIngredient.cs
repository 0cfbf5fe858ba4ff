/*
 * Pairs an item name with a count; the copy constructor lets a copied recipe own separate
 * ingredient objects.
 */
namespace Tidewrack.Game.Crafting;

/// <summary>One ingredient of an older crafting-list recipe.</summary>
public sealed class CCraftingRecipeIngredient
{
    public string itemName = "";
    public int count;

    public CCraftingRecipeIngredient()
    {
    }

    public CCraftingRecipeIngredient(CCraftingRecipeIngredient other)
    {
        itemName = other.itemName;
        count = other.count;
    }
}
