using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Crafting;

/// <summary>A fishing grid: a fish now and then; its slots are never reloaded from the record.</summary>
public class CFishingGrid : CChestContainer
{
    public float fishSpawnRate = 120f;
    public BIItem fishItem = new();

    protected override void OnEnable() => AfterEnable();

    public override void AfterAwake()
    {
        base.AfterAwake();
        var database = CStationDatabase.Current;
        if (database.IsAlive())
        {
            CCookPair.Refresh(database, fishItem);
        }
    }

    public override float GetContainerProgressBarPercentValue() => CStationDatabase.Remaining(fishSpawnRate, currentCycleValue);
}
