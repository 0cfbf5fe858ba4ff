using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The fixed, ordered item list of a monument or interior; its order is the order of the saved item states.</summary>
public class CWorldObjectBaseArray : Component
{
    public CWorldObjectBase?[] worldObjects = Array.Empty<CWorldObjectBase?>();

    /// <summary>Fills every empty place with a fake placeholder so the list keeps its length and order.</summary>
    public void FillEmptyItems()
    {
        var placeholder = CGameManager.HasManager ? CGameManager.manager!.defaultCWOBPrefab : null;
        if (!placeholder.IsAlive())
        {
            return;
        }

        for (var i = 0; i < worldObjects.Length; i++)
        {
            if (!worldObjects[i].IsAlive())
            {
                var filler = GameObject.Instantiate(placeholder!);
                filler.fake = true;
                worldObjects[i] = filler;
            }
        }
    }
}
