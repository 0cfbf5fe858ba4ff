using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>The persistent main menu. So far only the slot choice that the save files read.</summary>
public class CMainMenu : Component
{
    /// <summary>The menu of this run; absent when a game scene was started on its own.</summary>
    public static CMainMenu? Instance;

    public bool isLoadSaveNeeded;
    public bool isAutoSaveNeeded;
    public CSavesManager? savesManager;

    /// <summary>The chosen save slot, 1 to 5.</summary>
    public int selectedSave = 1;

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
