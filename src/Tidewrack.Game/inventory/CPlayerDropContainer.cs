using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The loot bag a death leaves where the player fell. It is an ordinary container he can open while it
/// lasts; at the end of its countdown it closes his panels when he has it open and destroys itself with what is
/// still inside. Its creator fills it and marks its slots not to be rebuilt from a record: the bag is no saved
/// object, its live slots are all it has.</summary>
public class CPlayerDropContainer : CChestContainer
{
    /// <summary>What one countdown step takes off; each step waits the shared 0.01 s, at least a frame.</summary>
    public const float CountdownStep = 0.01f;
    public const float LingerSeconds = 0.5f;

    /// <summary>Length of the countdown in steps of <see cref="CountdownStep"/>: 15 makes 1500 steps.</summary>
    public float deactivateTimer = 15f;

    private readonly WaitSeconds linger = new(LingerSeconds);

    /// <summary>The bag's own enable: the countdown, never the base's delayed reload and loot roll.</summary>
    protected override void OnEnable() => StartRoutine(AutoDestroyCoroutine());

    public IEnumerator AutoDestroyCoroutine()
    {
        currentCycleValue = deactivateTimer;
        while (currentCycleValue > 0f)
        {
            currentCycleValue -= CountdownStep;
            yield return waitCycle;
        }

        yield return linger;
        if (itemContainer.IsAlive())
        {
            itemContainer.IsGoingAway = true;
        }

        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var inventory = playerinventory.IsAlive() ? playerinventory : hub?.playerInventory;
        if (inventory.IsAlive() && inventory.nearestContainer.IsAlive() && inventory.nearestContainer.GameObject == GameObject)
        {
            inventory.CloseAll();
            if (hub != null && hub.uiButtonsMenu.IsAlive())
            {
                hub.uiButtonsMenu.SetActive(false);
            }
        }

        Destroy(GameObject);
    }

    /// <summary>The elapsed share of the countdown in percent, 0 at the start and 100 at the end, so the
    /// container bar empties as the bag's time runs out.</summary>
    public override float GetContainerProgressBarPercentValue() =>
        deactivateTimer > 0f ? 100f / deactivateTimer * (deactivateTimer - currentCycleValue) : 100f;
}
