using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>The lock-picking game. The inventory shows and hides it; a chest sets its difficulty.</summary>
public class CLocker : Component
{
    public CLockerSlider?[] sliders = new CLockerSlider?[4];

    /// <summary>The four sliders take their speed and range from the lock.</summary>
    public void SetupLock(CLokerParameters parameters)
    {
        var speeds = new[] { parameters.speed_1, parameters.speed_2, parameters.speed_3, parameters.speed_4 };
        var ranges = new[] { parameters.range_1, parameters.range_2, parameters.range_3, parameters.range_4 };
        for (var i = 0; i < 4; i++)
        {
            var slider = sliders != null && i < sliders.Length ? sliders[i] : null;
            if (!slider.IsAlive())
            {
                Log.Error($"CLocker {Name}: slider {i + 1} is missing.");
                continue;
            }

            slider.slideSpeed = speeds[i];
            slider.lockDistance = ranges[i];
            slider.ShowSettings();
        }
    }

    /// <summary>The lock opened: the inventory hands over the chest.</summary>
    public void Unlocked()
    {
        if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
        {
            CGameManager.manager.playerInventory.LockUnlocked();
        }
    }

    /// <summary>The last pick broke: the inventory closes the game.</summary>
    public void LastPickBroken()
    {
        if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
        {
            CGameManager.manager.playerInventory.CloseLockPick();
        }
    }
}
