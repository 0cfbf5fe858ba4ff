using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A tap opens the travel map of the islands registry, or its fuel shop where travel is not allowed;
/// taps on the world stay off until a close action lets them through.</summary>
public class CClickableLevelLoader : Component
{
    public bool allowTravel = true;

    public void MouseClick()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager! : null;
        if (hub?.playerInteraction is { } player && player.IsAlive())
        {
            player.LockMouseRaycast(true);
        }

        var islands = hub?.worldsManager;
        if (!islands.IsAlive())
        {
            Log.Error($"{Name}: the scene has no islands registry to open.");
            return;
        }

        if (allowTravel)
        {
            islands.ShowMap(true);
        }
        else
        {
            islands.ShowEnergyShop();
        }
    }
}
