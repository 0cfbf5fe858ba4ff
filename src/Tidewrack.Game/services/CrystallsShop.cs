using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.</summary>
public class CrystallsShop : Component
{
    /// <summary>A killed zombie may leave the shop's bonus chest; the shop itself comes later, so none comes yet.</summary>
    public void TrySpawnChest()
    {
    }
}
