using Tidewrack.Engine;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Crafting;

/// <summary>A water barrel: fills bottles while its weather lasts.</summary>
public class CWaterCollector : CChestContainer
{
    public float collectTimer = 60f;
    public int weatherToWork;
    public List<CCookPair> cookPairs = new();

    /// <summary>The weather now; the day/night cycle sets it once it keeps weather.</summary>
    public int weatherCurrent;

    public override void AfterAwake()
    {
        base.AfterAwake();
        var database = CStationDatabase.Current;
        if (database.IsAlive())
        {
            cookPairs.ForEach(p => p.RefreshFrom(database));
        }
    }

    public override float GetContainerProgressBarPercentValue() =>
        weatherCurrent == weatherToWork ? CStationDatabase.Remaining(collectTimer, currentCycleValue) : 100f;
}
