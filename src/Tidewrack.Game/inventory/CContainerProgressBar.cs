using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Sits on the container panel: while it is shown, the bar of the open container's grid shows 100 less the
/// container's progress value every 0.2 s: the elapsed share of a station's cycle, or the time a loot bag has
/// left. The container is the player's nearest one at the panel's enable, bound once per enable.</summary>
public class CContainerProgressBar : Component
{
    public const float Period = 0.2f;

    public WaitSeconds waitForSeconds = new(Period);
    public CChestContainer? container;
    public float progressBuffer;

    private static CPlayerInventory? Inventory =>
        CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive() ? CGameManager.manager.playerInventory : null;

    protected override void OnEnable() => StartRoutine(DelayedEnable());

    public IEnumerator DelayedEnable()
    {
        yield return waitForSeconds;
        var nearest = Inventory?.nearestContainer;
        if (!nearest.IsAlive())
        {
            yield break;
        }

        container = nearest.GetComponent<CChestContainer>();
        if (container.IsAlive() && container.showContainerProgressBar)
        {
            if (nearest.uiContainer.IsAlive())
            {
                nearest.uiContainer.ShowProgressBar();
            }

            StartRoutine(UpdateProgressBar());
        }
    }

    /// <summary>One update every 0.2 s until the panel is switched off; a pass with no nearest container or no
    /// grid is skipped. Only a negative value is clamped.</summary>
    public IEnumerator UpdateProgressBar()
    {
        while (true)
        {
            var grid = Inventory?.nearestContainer is { } nearest && nearest.IsAlive() ? nearest.uiContainer : null;
            if (grid.IsAlive() && container.IsAlive())
            {
                progressBuffer = 100f - container.GetContainerProgressBarPercentValue();
                if (progressBuffer < 0f)
                {
                    progressBuffer = 0f;
                }

                if (grid.progressBar.IsAlive())
                {
                    grid.progressBar.SetProgress(progressBuffer);
                }
            }

            yield return waitForSeconds;
        }
    }
}
