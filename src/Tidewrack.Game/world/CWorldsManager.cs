using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.World;

/// <summary>The islands registry of the game scene: picks the island to play and switches it on, and gives the
/// in-game menu's buttons their targets. Travel comes later. It starts before the level script, which asks the
/// island it picked to load.</summary>
[ExecutionOrder(-200)]
public class CWorldsManager : Component
{
    public CWorldsManagerItem[] worlds = Array.Empty<CWorldsManagerItem>();
    public int currentWorldID;
    public int savedNewWorldID;

    protected override void OnStart()
    {
        var menu = CMainMenu.Instance.IsAlive() ? CMainMenu.Instance : null;
        currentWorldID = menu != null ? menu.currentWorld : Settings.GetInt(CWorld.WorldIdKey, 0);
        if (currentWorldID < 0 || currentWorldID >= worlds.Length || worlds[currentWorldID] == null)
        {
            Log.Error("Island " + currentWorldID + " is not in the islands registry of '" + GameObject.Name + "'; the home island is played.");
            currentWorldID = 0;
        }

        var island = worlds.Length > 0 ? worlds[currentWorldID] : null;
        if (island == null)
        {
            Log.Error("The islands registry of '" + GameObject.Name + "' holds no islands.");
            return;
        }

        if (CGameManager.HasManager)
        {
            CGameManager.manager!.world = island.world;
            CGameManager.manager.interiorsBase = island.interiorsBase;
        }

        if (island.worldObject.IsAlive())
        {
            island.worldObject!.SetActive(true);
        }
    }

    /// <summary>Escape opens and closes the in-game menu; F5 saves.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && CGameManager.HasManager && CGameManager.manager!.uiMenu is { } menu && menu.IsAlive())
        {
            menu.SetActive(!menu.ActiveSelf);
        }

        if (Input.GetKeyDown(KeyCode.F5))
        {
            SaveGame();
        }
    }

    public bool IsItAHomeWorld() => currentWorldID == 0;

    /// <summary>The first island with that id, or none.</summary>
    public CWorldsManagerItem? GetWorld(int id)
    {
        foreach (var item in worlds)
        {
            if (item != null && item.id == id)
            {
                return item;
            }
        }

        return null;
    }

    public void QuickSaveAndMenu() => World()?.QuickSaveAndMenu();

    public void MenuOnly() => World()?.MenuOnly();

    public void ReloadGameFromLastSave() => World()?.ReloadGameFromLastSave();

    public void SaveGame() => World()?.SaveGame();

    public void LoadGame() => Menu()?.ShowSavesMenu(false);

    public void StartNewGame() => Menu()?.ShowSavesMenu(true);

    public void SaveLoadOrStartNew(int saveID) => Menu()?.SaveLoadOrStartNew(saveID);

    public void StartNewFromCurrentSlot() => Menu()?.StartNewFromCurrentSlot();

    public void DeleteSave(int saveID) => Menu()?.DeleteSave(saveID);

    /// <summary>The delete question's yes in the game scene's slot panel.</summary>
    public void DeleteSelectedSave() => Menu()?.DeleteSelectedSave();

    private static CWorld? World()
    {
        var world = CGameManager.HasManager ? CGameManager.manager!.world : null;
        if (world.IsAlive())
        {
            return world;
        }

        Log.Error("The in-game menu has no island to act on.");
        return null;
    }

    /// <summary>The slot commands need the menu; a game scene started on its own has none.</summary>
    private static CMainMenu? Menu()
    {
        if (CMainMenu.Instance.IsAlive())
        {
            return CMainMenu.Instance;
        }

        Log.Error("The slot commands need the main menu; this game was started without it.");
        return null;
    }

    /// <summary>The travel map, in travel mode or only to look; the map comes with travel between islands.</summary>
    public virtual void ShowMap(bool allowTraveling)
    {
    }

    /// <summary>The travel-fuel shop window; it comes with travel between islands.</summary>
    public virtual void ShowEnergyShop()
    {
    }
}
