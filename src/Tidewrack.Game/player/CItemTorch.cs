using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>A torch in the hand burns its own durability; a burnt-out one is replaced by a torch from the
/// backpack when there is one.</summary>
public class CItemTorch : Component
{
    public CGameManager? gameManager;
    public float tickrate = 1f;
    public float _tickrate;
    public BIItem? item;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        _tickrate = tickrate;
    }

    protected override void OnUpdate()
    {
        _tickrate -= Time.DeltaTime;
        if (_tickrate >= 0f)
        {
            return;
        }

        _tickrate = tickrate;
        var inventory = gameManager.IsAlive() ? gameManager.playerInventory : null;
        var quickbar = inventory.IsAlive() ? inventory.inventoryQuickbar : null;
        if (!quickbar.IsAlive())
        {
            return;
        }

        item = quickbar.GetSelectedItem();
        if (item == null)
        {
            return;
        }

        item.durabilityCurrent -= 1f;
        if (item.durabilityCurrent <= 0f)
        {
            TakeFreshTorch(inventory!, quickbar);
        }

        quickbar.UpdateUI();
    }

    /// <summary>One torch from the backpack takes the burnt one's place; the rest of the stack in the hand
    /// stays as it is.</summary>
    private void TakeFreshTorch(CPlayerInventory inventory, BITemContainer quickbar)
    {
        var backpack = inventory.inventoryBackpack;
        var burnt = item!;
        var one = new BIItem(burnt) { count = 1 };
        if (backpack.IsAlive() && backpack.TakeItem(one, 0))
        {
            burnt.durabilityCurrent = one.durabilityCurrent;
            burnt.count = Math.Max(burnt.count, 1);
        }

        quickbar.UpdateUI();
        if (quickbar.uiContainer.IsAlive())
        {
            inventory.SelectionChanged(quickbar.uiContainer);
        }
    }
}
