using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>One loot row of a creature or a world chest: the row drops when a roll from 0 to 100 is below its chance.</summary>
public sealed class CAILootTable
{
    public int itemID;

    /// <summary>A copy of the database item, made at run time by the owner of the row.</summary>
    public BIItem? item;

    /// <summary>Percent, 0 to 100.</summary>
    public float dropChance;

    public int count = 1;
}
