using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Crafting;

/// <summary>The fuel station's store, handed to the player as his nearest container like any chest.</summary>
public class CFuelStationContainer : CChestContainer
{
}
