using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The clothes panel's read-out: what the worn hat and vest divide a hit by, each time the panel opens.</summary>
public class CClothesInventory : Component
{
    public Text? damageReductionText;

    /// <summary>The value shown last.</summary>
    public float reduction = 1f;

    protected override void OnEnable() => StatsUpdate();

    public void StatsUpdate()
    {
        var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        reduction = inventory.IsAlive() ? inventory.GetClothesDamageReductionSimple() : 1f;
        if (damageReductionText != null)
        {
            damageReductionText.Value = reduction.ToString("F1", CultureInfo.InvariantCulture);
        }
    }
}
