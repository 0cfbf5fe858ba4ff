using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>A tapped work bench opens the crafting screen, except while a building is being placed.</summary>
public class CWorkBench : CWorldObjectBase
{
    public void MouseClick(Vector3 point)
    {
        var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        if (!inventory.IsAlive() || (inventory.buildingMarkerObject.IsAlive() && inventory.buildingMarkerObject.ActiveSelf))
        {
            return;
        }

        inventory.OpenCraft();
    }
}
