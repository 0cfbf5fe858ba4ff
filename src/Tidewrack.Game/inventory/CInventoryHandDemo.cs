using Tidewrack.Engine;

namespace Tidewrack.Game.Inventory;

/// <summary>Drives the inventory test scene's label: names the item in the player's hands every frame.</summary>
public class CInventoryHandDemo : Component
{
    public CPlayerInventory? inventory;
    public Text? label;
    public string prefix = "In hand: ";
    public string nothing = "nothing";

    protected override void OnUpdate()
    {
        if (!inventory.IsAlive() || label == null)
        {
            return;
        }

        var item = inventory.GetItemFromHands();
        label.Value = prefix + (item == null || item.id == 0 ? nothing : item.name);
    }
}
