using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

internal static class CStationDatabase
{
    public static BIItemCollection? Current => CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;

    /// <summary>100 / timer × countdown: the remaining share of the cycle in percent.</summary>
    public static float Remaining(float timer, float countdown) => timer == 0f ? 0f : 100f / timer * countdown;
}
