using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Worn clothes: slot 0 of the hat and of the vest container is what the player wears. Its model shows at
/// the head or vest point and its reduction divides every hit.</summary>
public partial class CPlayerInventory
{
    /// <summary>The model now at the head point and the template it was made from.</summary>
    [NotCopied]
    private GameObject? wornHatModel;

    [NotCopied]
    private GameObject? wornHatTemplate;

    [NotCopied]
    private GameObject? wornVestModel;

    [NotCopied]
    private GameObject? wornVestTemplate;

    /// <summary>Level start, after the save is applied: the worn models of what the save put on.</summary>
    public void ReloadClothes() => RebuildWornModels();

    /// <summary>What a hit is divided by: the worn hat's reduction times the worn vest's. A worn item that
    /// wears loses the damage from its durability first; a broken one protects no more (1).</summary>
    public float GetClothesDamageReduction(float damage)
    {
        if (!inventoryHat.IsAlive() || !inventoryVest.IsAlive())
        {
            return 1f;
        }

        var divisor = WornReduction(inventoryHat, damage) * WornReduction(inventoryVest, damage);

        // A hit may have worn an item out or cleared it.
        RebuildWornModels();
        return divisor;
    }

    /// <summary>The clothes panel's figure: the worn hat's reduction times the vest's, without wear.</summary>
    public float GetClothesDamageReductionSimple()
    {
        if (!inventoryHat.IsAlive() || !inventoryVest.IsAlive())
        {
            return 1f;
        }

        return (Worn(inventoryHat)?.clothesDamageReduction ?? 1f) * (Worn(inventoryVest)?.clothesDamageReduction ?? 1f);
    }

    private static BIItem? Worn(BITemContainer container) => container.Content is { Length: > 0 } slots ? slots[0] : null;

    private static float WornReduction(BITemContainer container, float damage)
    {
        var worn = Worn(container);
        if (worn == null)
        {
            return 1f;
        }

        if (worn.durability <= 0f)
        {
            return worn.clothesDamageReduction;
        }

        if (worn.durabilityCurrent <= 0f)
        {
            return 1f;
        }

        worn.durabilityCurrent -= damage;

        // The refresh clears a worn-out item that cannot be repaired; the slot then reads as empty.
        container.UpdateUI();
        return container.Content[0].clothesDamageReduction;
    }

    /// <summary>The hat and vest models follow slot 0 of their containers, whatever cell the clothes grids have
    /// selected: a worn item that is not broken and has a model shows it. A model that is still right stays.</summary>
    public void RebuildWornModels()
    {
        RebuildWornModel(HeadTransform, inventoryHat, EBIItemClothesType.hat, ref wornHatModel, ref wornHatTemplate);
        RebuildWornModel(VestTransform, inventoryVest, EBIItemClothesType.vest, ref wornVestModel, ref wornVestTemplate);
    }

    private static void RebuildWornModel(GameObject? point, BITemContainer? container, EBIItemClothesType type, ref GameObject? model,
        ref GameObject? template)
    {
        if (!point.IsAlive())
        {
            return;
        }

        var worn = container.IsAlive() ? Worn(container) : null;
        var wanted = worn != null && worn.count > 0 && worn.clothesType == type && !IsBroken(worn) && worn.handsRepresentationPrefab.IsAlive()
            ? worn.handsRepresentationPrefab
            : null;
        if (wanted != null && ReferenceEquals(wanted, template) && model.IsAlive() && model.Transform.Parent == point.Transform)
        {
            return;
        }

        foreach (var child in point.Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }

        model = wanted != null ? GameObject.Instantiate(wanted, point.Transform) : null;
        template = wanted;
    }

    private static bool IsBroken(BIItem item) => item.durability > 0f && item.durabilityCurrent <= 0f;
}
