namespace Tidewrack.Game.Player;

/// <summary>The player's saved statistics, key playerStats of the player record; the statistics complete it.</summary>
public sealed class CPlayerStatsParameters
{
    public float health = 100f;
    public float food = 100f;
    public float water = 100f;
    public int experience;
    public int level;
    public bool everUpdatedFuel;
}
