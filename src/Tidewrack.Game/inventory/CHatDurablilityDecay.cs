using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Wears the player's worn hat with time, a step every 3 s while its object is active (a hat's worn model
/// carries it). A hat that never wears (no durability) loses nothing.</summary>
public class CHatDurablilityDecay : Component
{
    public const float StepSeconds = 3f;

    /// <summary>Durability lost per step.</summary>
    public float decayPer3Sec = 10f;

    private readonly WaitSeconds waiter = new(StepSeconds);

    protected override void OnEnable() => StartRoutine(Decay());

    private IEnumerator Decay()
    {
        while (true)
        {
            yield return waiter;
            Step();
        }
    }

    /// <summary>One step: the worn hat wears, its container refreshes (clearing a hat worn out for good) and its
    /// model follows.</summary>
    public void Step()
    {
        var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        var hat = inventory.IsAlive() ? inventory.inventoryHat : null;
        if (!hat.IsAlive() || hat.Content is not { Length: > 0 } slots)
        {
            return;
        }

        if (slots[0].durability > 0f && slots[0].durabilityCurrent > 0f)
        {
            slots[0].durabilityCurrent -= decayPer3Sec;
        }

        hat.UpdateUI();
        inventory!.RebuildWornModels();
    }
}
