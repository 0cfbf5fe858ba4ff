/*
 * Describes a recipe as plain data, with a copy constructor that rebuilds the ingredient list item
 * by item. Changing a count in the copy leaves the source recipe alone, while the sprite reference
 * is shared by both.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>A recipe of the older crafting list.</summary>
public sealed class CCraftingRecipe
{
    public int recipeTechLevel;
    public string recipeName = "";
    public Sprite? sprite;
    public string textName = "";
    public string textDescription = "";
    public List<CCraftingRecipeIngredient> ingredients = new();

    public CCraftingRecipe()
    {
    }

    public CCraftingRecipe(CCraftingRecipe other)
    {
        recipeTechLevel = other.recipeTechLevel;
        recipeName = other.recipeName;
        sprite = other.sprite;
        textDescription = other.textDescription;
        textName = other.textName;
        ingredients = other.ingredients.Select(i => new CCraftingRecipeIngredient(i)).ToList();
    }
}
