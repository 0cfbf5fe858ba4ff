using System.Numerics;

namespace Tidewrack.Game.Player;

/// <summary>The player's saved statistics, key playerStats of the player record. Field order and names are
/// the save format. The maxima are the first three; the current values start at them.</summary>
public sealed class CPlayerStatsParameters
{
    public float health = 100f;
    public float food = 100f;
    public float water = 100f;
    public int killedZombies;

    // Kept in the record for the save; nothing reads them.
    public float attackCritChancePercent = 10f;
    public float attackCritMultiplier = 2f;
    public float attackMultiplier = 1f;
    public float attackSpeed = 100f;
    public float walkSpeed = 100f;

    public float armorBasePercent;

    /// <summary>Food and water lost per minute; the survival tick sets both from the day counter.</summary>
    public float starvingSpeedPerMin = 60f;
    public float dehydrationSpeedPerMin = 30f;

    /// <summary>Share of each hit absorbed, in percent.</summary>
    public float armorCurrent;
    public float healthCurrent;
    public float foodCurrent;
    public float waterCurrent;

    /// <summary>Spendable points: grants add here, learning a recipe spends from here.</summary>
    public int experience = 1000;
    public int experienceFromLastLevelUp;
    public int level;

    /// <summary>Respawn point on the home island; zero means none.</summary>
    public Vector3 homePosition;
    public bool everUpdatedFuel;

    public CPlayerStatsParameters() => Init();

    /// <summary>Armour and the current values start from their bases.</summary>
    public void Init()
    {
        armorCurrent = armorBasePercent;
        healthCurrent = health;
        foodCurrent = food;
        waterCurrent = water;
    }
}
