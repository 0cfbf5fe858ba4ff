using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until the world container is built; stations derive from it and the inventory
/// keeps the chest the player stands at.</summary>
public class CChestContainer : CWorldObjectBase
{
    public BITemContainer? container;
}
