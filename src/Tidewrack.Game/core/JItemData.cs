namespace Tidewrack.Game.Core;

/// <summary>The short row of the item database resource. Asset fields are names (a sprite, a template).</summary>
public sealed class JItemData
{
    public int id;
    public int idCraft;
    public string name = "";
    public int count;
    public int stackMaxSize;
    public string cellSprite = "";
    public string localizedName = "";
    public string localizedDescription = "";
    public string worldRepresentationPrefab = "";
    public string handsRepresentationPrefab = "";
    public float healAmount;
    public float damageGathering;
    public float damageFight;
    public int itemType;
    public int itemGatheringGroup;
    public BIItemIngridient[]? craftingIngridients;
}
