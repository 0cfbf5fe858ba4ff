using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>The interaction locks and the timed resets of locks and noise.</summary>
public partial class ZPlayerInteraction
{
    public const float MouseRaycastUnlockDelay = 0.2f;

    // Each set of a lock takes a new token; a timed reset acts only while its own token is the latest,
    // so it never clears a lock that someone took again in the meantime.
    private int actionsLockToken;
    private int mouseRaycastLockToken;
    private int mouseLockToken;

    public void LockActions(bool b)
    {
        actionsLockToken++;
        actionsLock = b;
    }

    /// <summary>Locks movement and attacks now and lets go after the time unless locked again meanwhile.</summary>
    public void LockActions(float time)
    {
        var token = ++actionsLockToken;
        actionsLock = true;
        StartRoutine(ResetAfter(time, () => token == actionsLockToken, () => actionsLock = false));
    }

    public void LockMouse(bool b)
    {
        mouseLockToken++;
        mouseLock = b;
    }

    /// <summary>Locks pointer input now and lets go after the time unless locked again meanwhile.</summary>
    public void LockMouseFor(float time)
    {
        var token = ++mouseLockToken;
        mouseLock = true;
        StartRoutine(ResetAfter(time, () => token == mouseLockToken, () => mouseLock = false));
    }

    public void LockMouseRaycastNow(bool b)
    {
        mouseRaycastLockToken++;
        mouseLockRaycast = b;
    }

    public bool GetMouseRaycastLockState() => mouseLockRaycast;

    /// <summary>Locking takes effect at once; unlocking 0.2 s later, so the tap that closed a panel does not
    /// also reach the world.</summary>
    public void LockMouseRaycast(bool b)
    {
        if (b)
        {
            LockMouseRaycastNow(true);
        }
        else
        {
            StartRoutine(DelayedUnlockMouseRaycast(MouseRaycastUnlockDelay));
        }
    }

    /// <summary>Locks the tap ray cast now and lets go 0.2 s after the time, unless it was locked again meanwhile.</summary>
    public void LockMouseRaycastFor(float time)
    {
        LockMouseRaycastNow(true);
        StartRoutine(DelayedUnlockMouseRaycast(time + MouseRaycastUnlockDelay));
    }

    public IEnumerator DelayedUnlockMouseRaycast(float timeDelay)
    {
        var token = ++mouseRaycastLockToken;
        return ResetAfter(timeDelay, () => token == mouseRaycastLockToken, () => mouseLockRaycast = false);
    }

    /// <summary>Silences the last action after the delay; a later noise may be cut short by it.</summary>
    public IEnumerator DelayedNoise(float timeDelay)
    {
        yield return new WaitSeconds(timeDelay);
        attackNoiseLevel = 0f;
    }

    private static IEnumerator ResetAfter(float seconds, Func<bool> stillOurs, Action reset)
    {
        yield return new WaitSeconds(seconds);
        if (stillOurs())
        {
            reset();
        }
    }

    /// <summary>The gait button: walk, run, crouch, walk.</summary>
    public void CycleMoveSpeed()
    {
        movementType = movementType switch
        {
            CPlayerMovementType.walk => CPlayerMovementType.run,
            CPlayerMovementType.run => CPlayerMovementType.croach,
            _ => CPlayerMovementType.walk,
        };
        if (croachButtonImage.IsAlive())
        {
            croachButtonImage.Sprite = movementType switch
            {
                CPlayerMovementType.run => spriteRun,
                CPlayerMovementType.croach => spriteCroach,
                _ => spriteWalk,
            };
        }
    }

    public void CycleWeaponType()
    {
        currentWeaponType = currentWeaponType switch
        {
            ZPlayerWeaponType.melee => ZPlayerWeaponType.gunsimple,
            ZPlayerWeaponType.gunsimple => ZPlayerWeaponType.gunauto,
            ZPlayerWeaponType.gunauto => ZPlayerWeaponType.melee,
            var other => other,
        };
    }
}
