using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>The home island's fuel station: its container feeds the player's travel fuel.</summary>
public class CFuelStation : Component
{
    public BITemContainer? fuelContainer;
    public int fuelItemId;

    private BIItem Query(int count) => new() { id = fuelItemId, count = count };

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
