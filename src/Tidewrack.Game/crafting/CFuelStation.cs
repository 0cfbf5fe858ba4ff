using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>The home island's fuel station: its container feeds the player's travel fuel.</summary>
public class CFuelStation : Component
{
    public BITemContainer? fuelContainer;
    public int fuelItemId;

    [NotCopied] private BIItem? query;

    /// <summary>The fuel item asked for, one record reused: the recharge asks every 11 s all game long.</summary>
    private BIItem Query(int count)
    {
        query ??= new BIItem();
        query.id = fuelItemId;
        query.count = count;
        return query;
    }

    public bool HasFuel() => fuelContainer.IsAlive() && fuelContainer.CountItems(Query(1)) >= 1;

    /// <summary>One unit per tick while there is any; ticks without fuel still count as walked.</summary>
    public int BurnFuel(int ticksHappened)
    {
        var walked = 0;
        for (var i = 0; i < ticksHappened; i++)
        {
            if (HasFuel() && !fuelContainer!.TakeItem(Query(1), -1))
            {
                break;
            }

            walked++;
        }

        return walked;
    }
}
