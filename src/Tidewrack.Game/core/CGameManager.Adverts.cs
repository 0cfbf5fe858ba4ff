using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Core;

/// <summary>The hub's side of adverts and their rewards: the day and death listeners that tell the advert component,
/// and the rewards a watched video pays.</summary>
public partial class CGameManager
{
    /// <summary>The stored currency balance.</summary>
    public const string CrystallsKey = "Crystalls";

    /// <summary>A reward that did not fit lands this far above the player.</summary>
    public const float RewardDropHeight = 1.5f;

    /// <summary>A reward paid later by a watched video.</summary>
    public delegate void RewardDelegate();

    private int CurrentDay => dayNightCycle.IsAlive() ? dayNightCycle.currentDay : 0;

    /// <summary>The day/night cycle's new day: the advert SDK's mission of that day begins.</summary>
    public void OnNewDayStarted()
    {
        var adverts = ChinaADS.instance;
        if (!adverts.IsAlive())
        {
            return;
        }

        try
        {
            adverts.Log_NightEnds(CurrentDay);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "OnNewDayStarted");
        }
    }

    /// <summary>The night event; nothing is told.</summary>
    public void OnNightStarted()
    {
    }

    /// <summary>At death: the loot bag's way back is kept as the death reward, and the advert component reports the
    /// death and may show its chance advert.</summary>
    public void ShowADSOnDeath()
    {
        rewardDelegate = playerStats.IsAlive() ? playerStats.MoveDroppedLootToPlayerBack : null;
        var adverts = ChinaADS.instance;
        if (!adverts.IsAlive())
        {
            return;
        }

        adverts.Log_PlayerDeath(CurrentDay);
        adverts.rewardItemId = -1;
        adverts.rewardItemCount = 0;
        adverts.ShowVideoAd_AnyChest(5);
    }

    /// <summary>Adds to the stored currency.</summary>
    public void RewardWithCrystalls(int count) => Settings.SetInt(CrystallsKey, Settings.GetInt(CrystallsKey, 0) + count);

    /// <summary>Gives a copy of the item at full durability (the database's record is left as it is): into the
    /// inventory, what does not fit as a pickable above the player, and shows the whole reward. An id the
    /// database lacks gives nothing.</summary>
    public void RewardWithItem(int itemID, int count)
    {
        var prototype = objectsCollection.IsAlive() ? objectsCollection.GetItemById(itemID) : null;
        if (prototype == null)
        {
            Log.Error("RewardWithItem: the item database has no item " + itemID.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      "; nothing is given.");
            return;
        }

        var inventory = playerInventory;
        if (count <= 0 || !inventory.IsAlive())
        {
            return;
        }

        var reward = new BIItem(prototype) { count = count, durabilityCurrent = prototype.durability };
        inventory.Additem(reward);
        if (reward.count > 0)
        {
            var player = playerObject.IsAlive() ? playerObject.Transform.Position : inventory.Transform.Position;
            inventory.SpawnItemIfNoSpace(reward, player + (Vector3.UnitY * RewardDropHeight));
        }

        reward.count = count;
        inventory.AddRewardAndShow([reward]);
    }

    /// <summary>A rewarded video failed: the scene shows the advert-failure panel.</summary>
    public void FailedVideoADS() => noInternetConnection.Invoke();
}
