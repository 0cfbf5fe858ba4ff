using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Crafting;

/// <summary>A fire: burns one fuel item per cycle; food in a burning fire does not spoil.</summary>
public class CCampFire : CChestContainer
{
    public float fuelBurnTimer = 30f;
    public int fuelItemId;
    public BITemContainer? fuelContainer;
    public bool burning;

    /// <summary>The fire's light (a point light on the layer "Light", which the night's vignette and the creatures
    /// look for): shown while the fire burns, hidden while it is out.</summary>
    public GameObject? fireLight;

    private BITemContainer? FuelStore => fuelContainer.IsAlive() ? fuelContainer : itemContainer;

    /// <summary>Burns one piece of fuel from the fuel store; the fire keeps its contents fresh while it burns.</summary>
    public virtual void BurnFuel()
    {
        var store = FuelStore;
        if (!store.IsAlive())
        {
            return;
        }

        var fuel = new BIItem { id = fuelItemId, count = 1 };
        burning = store.CountItems(fuel) >= 1 && store.TakeItem(fuel, -1);
        store.isContainterFridge = burning;
        ShowLight();
    }

    /// <summary>The light follows the state the fire woke up in.</summary>
    public override void AfterEnable()
    {
        base.AfterEnable();
        ShowLight();
    }

    private void ShowLight()
    {
        if (fireLight.IsAlive() && fireLight!.ActiveSelf != burning)
        {
            fireLight.SetActive(burning);
        }
    }

    /// <summary>Called when the burn cycle moves on; stations that show the burn override it.</summary>
    public virtual void BurnProgressChanged()
    {
    }

    /// <summary>Called at the end of a burn cycle; stations that cook override it.</summary>
    public virtual void Cook()
    {
    }

    public override float GetContainerProgressBarPercentValue() => CStationDatabase.Remaining(fuelBurnTimer, currentCycleValue);
}
