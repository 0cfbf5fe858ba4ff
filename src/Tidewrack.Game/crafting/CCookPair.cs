using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>What a station turns into what: counts are set in the scene, the rest comes from the database.</summary>
public sealed class CCookPair
{
    public BIItem input = new();
    public BIItem output = new();

    /// <summary>Both items become copies of their prototypes, keeping the pair's counts.</summary>
    public void RefreshFrom(BIItemCollection database)
    {
        Refresh(database, input);
        Refresh(database, output);
    }

    public static void Refresh(BIItemCollection database, BIItem item)
    {
        var count = item.count;
        if (database.FillItemParameters(item.id, item))
        {
            item.count = count;
        }
    }
}
