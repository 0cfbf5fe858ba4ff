using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>Watches the build preview for obstacles and tells the marker.</summary>
public class CBuildModeCollisionsChecker : Component
{
    public CDraggableBuildMarker? buildMarker;
    public bool isUnderCollision;

    public void Init()
    {
        if (buildMarker.IsAlive())
        {
            buildMarker.BuildIsBlocked(false);
        }

        isUnderCollision = false;
    }
}
