using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A tappable travel marker: the tap ray is locked, then the islands registry opens its travel map for
/// travelling, or, without <see cref="allowTravel"/>, its fuel shop.</summary>
public class CClickableLevelLoader : Component
{
    public bool allowTravel = true;

    public void MouseClick()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (hub == null)
        {
            return;
        }

        if (hub.playerInteraction.IsAlive())
        {
            hub.playerInteraction!.LockMouseRaycast(true);
        }

        if (!hub.worldsManager.IsAlive())
        {
            Log.Error(GameObject.Name + ": the scene has no islands registry to open.");
            return;
        }

        if (allowTravel)
        {
            hub.worldsManager!.ShowMap(true);
        }
        else
        {
            hub.worldsManager!.ShowEnergyShop();
        }
    }
}
