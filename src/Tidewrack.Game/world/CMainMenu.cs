using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>The persistent main menu. So far only the slot choice that the save files read.</summary>
public class CMainMenu : Component
{
    /// <summary>The menu of this run; absent when a game scene was started on its own.</summary>
    public static CMainMenu? Instance;

    /// <summary>The chosen save slot, 1 to 5.</summary>
    public int selectedSave = 1;

    /// <summary>Hard mode: hits count double and food and water run out faster.</summary>
    public bool isHardmode;

    /// <summary>Creative mode: recipe panels count every ingredient as plenty.</summary>
    public bool isCreativeEnabled;

    protected override void OnCreate()
    {
        // A newer menu replaces an older one.
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.Destroy(Instance!.GameObject);
        }

        Instance = this;
        GameObject.DontDestroyOnLoad = true;
        for (var slot = CSavesManager.FirstSlot; slot <= CSavesManager.LastSlot; slot++)
        {
            CSavesManager.RemoveTemporaryFiles(slot);
        }
    }
}
