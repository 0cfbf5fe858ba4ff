using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>A torch in the hand burns its own durability; a burnt-out one is replaced by a torch from the
/// backpack when there is one. Its light dims and shrinks as it burns down and goes out with it.</summary>
public class CItemTorch : Component
{
    public CGameManager? gameManager;
    public float tickrate = 1f;
    public float _tickrate;
    public BIItem? item;

    /// <summary>The flame's point light; its intensity and range at a fresh torch are the two below.</summary>
    public Light? torchLight;

    public float lightIntensity = 1.6f;
    public float lightRange = 9f;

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
        ShowBurn(item);
    }

    /// <summary>Sets the light to what is left of the torch: full at full durability, half the range and dark at
    /// none, off once burnt out.</summary>
    public void ShowBurn(BIItem burning)
    {
        if (!torchLight.IsAlive())
        {
            return;
        }

        var left = burning.durability > 0f ? MathX.Clamp01(burning.durabilityCurrent / burning.durability) : burning.durabilityCurrent > 0f ? 1f : 0f;
        torchLight!.Intensity = lightIntensity * left;
        torchLight.Range = lightRange * (0.5f + 0.5f * left);
        torchLight.Enabled = left > 0f;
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
