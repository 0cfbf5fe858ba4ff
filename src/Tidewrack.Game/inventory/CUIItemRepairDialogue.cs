/*
 * Runs a paid repair of the item selected in a container. Enabling the dialog calls Fill, which
 * stores the item, its recipe and whether the cost is covered; TryRepairItem relies on those
 * fields, so Fill has to come first. When the check passes, Repair takes the ingredients,
 * recalculates the durability and closes the dialog; a failed check shows the failure object and
 * closes it too. The item comes from the container field, while ingredients are counted in and
 * taken from the hub player's backpack.
 */
using System.Globalization;
using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The repair dialog: lists what repairing the selected item costs from the backpack and, confirmed,
/// takes it, restores the item's durability and lowers its maximum (the k-th repair divides it by 1.5^k).</summary>
public class CUIItemRepairDialogue : Component
{
    public const float RepairLoss = 1.5f;

    public BITemContainer? container;
    public Text? description;
    public Text? header;
    public GameObject? uiRepairProcessFailed;
    public bool couldRepair;
    public BIItem? itemRecipe;
    public BIItem? item;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnEnable() => Fill();

    /// <summary>Reads the selected item and its recipe and lists the cost with what the backpack holds.</summary>
    public void Fill()
    {
        // Cleared before the early returns, so that a failed read leaves no earlier item behind
        // for TryRepairItem to act on.
        item = null;
        itemRecipe = null;
        couldRepair = false;
        var database = Hub?.objectsCollection;
        if (!container.IsAlive() || !database.IsAlive())
        {
            return;
        }

        item = container.GetSelectedItem();
        if (item == null)
        {
            return;
        }

        itemRecipe = database.GetItemRecipeById(item.id);
        if (itemRecipe == null)
        {
            return;
        }

        SetText(header, item.name);
        // Starts true and is turned false by any ingredient that falls short.
        couldRepair = true;
        var text = new StringBuilder();
        foreach (var (ingredient, needed) in Cost(database))
        {
            var have = BackpackCount(ingredient);
            // The needed count is red when the backpack is short and yellow otherwise: needing 5
            // and holding 3 shows a red 5 followed by (3).
            text.Append('\n').Append(ingredient.name).Append(have < needed ? " x <color=red>" : " x <color=yellow>")
                .Append(needed.ToString(CultureInfo.InvariantCulture)).Append("</color> (").Append(have.ToString(CultureInfo.InvariantCulture)).Append(") ");
            couldRepair &= have >= needed;
        }

        SetText(description, text.ToString());
    }

    /// <summary>The confirm button. The backpack is counted again: it may have changed since the dialog opened.</summary>
    public void TryRepairItem()
    {
        var database = Hub?.objectsCollection;
        // The recipe must be the one that makes this very item, and an item with id 0 is refused.
        if (couldRepair && item != null && itemRecipe != null && database.IsAlive() && item.id != 0 && item.id == itemRecipe.idCraft)
        {
            if (itemRecipe.craftingIngridients == null)
            {
                return;
            }

            // Checks the whole cost before anything is taken, so a shortage of the last ingredient
            // does not use up the first ones.
            if (Cost(database).All(c => BackpackCount(c.Prototype) >= c.Needed))
            {
                Repair(database);
                return;
            }
        }

        if (uiRepairProcessFailed.IsAlive())
        {
            uiRepairProcessFailed.SetActive(true);
        }

        GameObject.SetActive(false);
    }

    private void Repair(BIItemCollection database)
    {
        var backpack = Backpack();
        foreach (var (ingredient, needed) in Cost(database))
        {
            // Sets the count on a new item, because writing it to the prototype would change the
            // database's own entry.
            backpack?.TakeItem(new BIItem(ingredient) { count = needed }, 0);
        }

        // Raised before the loop, so the first repair divides once: 90 becomes 60. The second
        // divides twice, 60 to 40 to about 26.7.
        item!.repairsDone++;
        for (var k = 0; k < item.repairsDone; k++)
        {
            item.durability /= RepairLoss;
        }

        // Has to follow the loop, so that the item is refilled to its lowered maximum and not to
        // the old one.
        item.durabilityCurrent = item.durability;
        container!.UpdateUI();
        container.UpdateSelection();
        if (container.uiContainer.IsAlive())
        {
            container.uiContainer.SelectionInfoUpdate();
        }

        GameObject.SetActive(false);
        var inventory = Hub?.playerInventory;
        if (inventory.IsAlive())
        {
            inventory.CraftSound();
        }
    }

    /// <summary>The recipe's ingredients the database knows, with the counts needed.</summary>
    private IEnumerable<(BIItem Prototype, int Needed)> Cost(BIItemCollection database)
    {
        // Runs afresh for each caller. Null entries and ids the database does not know are left
        // out of the list, the check and the payment alike.
        foreach (var entry in itemRecipe?.craftingIngridients ?? [])
        {
            var prototype = entry == null ? null : database.GetItemById(entry.id);
            if (prototype != null)
            {
                yield return (prototype, entry!.count);
            }
        }
    }

    private static BITemContainer? Backpack()
    {
        var inventory = Hub?.playerInventory;
        return inventory.IsAlive() && inventory.inventoryBackpack.IsAlive() ? inventory.inventoryBackpack : null;
    }

    /// <summary>
    /// Without a live backpack the count is 0, so any positive need fails.
    /// </summary>
    private static int BackpackCount(BIItem ingredient) => Backpack()?.CountItems(ingredient) ?? 0;

    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
