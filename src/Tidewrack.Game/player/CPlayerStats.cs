using Tidewrack.Engine;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Player;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.
/// Experience and level are here because rewards and recipe prices read them already; the saved record and the
/// fuel state are here because the player file carries them.</summary>
public class CPlayerStats : Component
{
    public int experience;
    public int level;
    public CPlayerStatsParameters parameters = new();
    public int fuelPerHourBase = 4;
    public int fuelCurrent;
    public JsonDateTime lastTickTimeDate;

    public virtual void AddExperience(int amount) => experience += amount;
}
