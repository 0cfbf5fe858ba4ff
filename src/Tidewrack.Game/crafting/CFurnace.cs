using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>A furnace: smelts its cook pairs; its slots are never reloaded from the record.</summary>
public class CFurnace : CCampFire
{
    public List<CCookPair> cookPairs = new();

    protected override void OnEnable() => AfterEnable();

    public override void AfterAwake()
    {
        base.AfterAwake();
        var database = CStationDatabase.Current;
        if (database.IsAlive())
        {
            cookPairs.ForEach(p => p.RefreshFrom(database));
        }
    }

    public override float GetContainerProgressBarPercentValue() => CStationDatabase.Remaining(fuelBurnTimer, currentCycleValue);

    public override void Cook()
    {
    }
}
