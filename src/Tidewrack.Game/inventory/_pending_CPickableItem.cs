using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Stand-in for the pickable world item with the members the inventory sets; drop this file when
/// the pickable itself lands.</summary>
public class CPickableItem : CWorldObjectBase
{
    public int itemId;
    public int itemCount = 1;
    public BIItem? item;
}
