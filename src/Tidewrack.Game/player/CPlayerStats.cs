using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.
/// Experience and level are here because rewards and recipe prices read them already.</summary>
public class CPlayerStats : Component
{
    public int experience;
    public int level;
    public CPlayerStatsParameters parameters = new();

    public virtual void AddExperience(int amount) => experience += amount;
}
