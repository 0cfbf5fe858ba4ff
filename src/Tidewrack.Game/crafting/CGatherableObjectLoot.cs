using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>One row of a resource's loot table, rolled when its last chunk goes.</summary>
public sealed class CGatherableObjectLoot
{
    public int id;

    /// <summary>In percent: 100 always drops, 0 never.</summary>
    public int chance;

    /// <summary>Items dropped when the row hits.</summary>
    public int count;

    /// <summary>A copy of the database item with <see cref="count"/>, made when the resource is created.</summary>
    public BIItem? itemToSpawn;
}
