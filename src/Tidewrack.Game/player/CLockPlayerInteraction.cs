using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>On a panel that must keep taps from reaching the world: while its object is on, the player's tap ray
/// cast is locked. Open panels count as holders: when the last of them closes, the tap lock goes back to what it
/// was before the first one opened, whatever order they close in.</summary>
public class CLockPlayerInteraction : Component
{
    /// <summary>The tap lock as it was before the first open panel locked it.</summary>
    public bool wasBefore;

    [NotCopied]
    private ZPlayerInteraction? heldOn;

    private static ZPlayerInteraction? Player =>
        CGameManager.HasManager && CGameManager.manager!.playerInteraction.IsAlive() ? CGameManager.manager.playerInteraction : null;

    protected override void OnEnable()
    {
        var player = Player;
        if (player == null)
        {
            return;
        }

        var first = OtherHolder(player);
        wasBefore = first != null ? first.wasBefore : player.GetMouseRaycastLockState();
        heldOn = player;
        player.LockMouseRaycastNow(true);
    }

    protected override void OnDisable()
    {
        var player = heldOn;
        heldOn = null;
        if (player.IsAlive() && OtherHolder(player) == null)
        {
            player.LockMouseRaycastNow(wasBefore);
        }
    }

    /// <summary>Another panel holding the lock on the same player, switched on or not (a panel closing with its
    /// parent is already inactive when it hears of it).</summary>
    private CLockPlayerInteraction? OtherHolder(ZPlayerInteraction player)
    {
        foreach (var other in GameObject.FindObjectsOfType<CLockPlayerInteraction>(includeInactive: true))
        {
            if (other != this && ReferenceEquals(other.heldOn, player))
            {
                return other;
            }
        }

        return null;
    }
}
