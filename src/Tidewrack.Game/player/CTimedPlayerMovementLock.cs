using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>Freezes the player's input for a while after its object starts: actions and pointer input for
/// <see cref="timer"/> seconds, the tap ray cast 0.2 s longer. A lock someone else takes in that time is never
/// cleared by this one's end.</summary>
public class CTimedPlayerMovementLock : Component
{
    public float timer;

    protected override void OnStart()
    {
        var player = CGameManager.HasManager ? CGameManager.manager!.playerInteraction : null;
        if (!player.IsAlive())
        {
            return;
        }

        player.LockActions(timer);
        player.LockMouseRaycastFor(timer);
        player.LockMouseFor(timer);
    }
}
