namespace Tidewrack.Game.Crafting;

/// <summary>A barricade: a structure that only takes hits.</summary>
public class CBarricadeObject : CBuildableItem
{
}
