using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The main game scene's start-up: asks the island to load or generate, then places the player, saves when
/// the menu asked for it, shows the controls and runs the timed start-up. The later steps of the start-up (vehicle,
/// migration, respawn, game plus, inventory set-up) come with their subsystems.</summary>
[ExecutionOrder(-100)]
public class CGameLevelBase : Component
{
    /// <summary>A player this close to the origin has not been placed: he goes next to the first monument.</summary>
    public const float UnplacedDistance = 10f;

    public List<GameObject> objectsToActivate = new();
    public List<GameObject> objectsToDeactivate = new();
    public CGameManager? gameManager;
    public CMainMenu? mainMenu;

    protected override void OnStart()
    {
        var hubObject = GameObject.Find(CGameManager.ObjectName);
        gameManager = hubObject.IsAlive() ? hubObject!.GetComponent<CGameManager>() : null;
        var menuObject = GameObject.Find(CWorld.MainMenuObjectName);
        mainMenu = menuObject.IsAlive() ? menuObject!.GetComponent<CMainMenu>() : null;
        var world = World;
        if (world == null)
        {
            Log.Error("CGameLevelBase on '" + GameObject.Name + "': the game manager has no island to start.");
            return;
        }

        world.StartGame(Save);
    }

    private CWorld? World => gameManager.IsAlive() && gameManager!.world.IsAlive() ? gameManager.world : null;

    private static CMainMenu? Menu => CMainMenu.Instance.IsAlive() ? CMainMenu.Instance : null;

    /// <summary>The loader's continuation: first placement and, when the menu asks for it, a save before the start.</summary>
    public void Save()
    {
        var world = World;
        var player = gameManager.IsAlive() ? gameManager!.playerObjectTransform : null;
        if (world != null && player != null && player.Position.Length() <= UnplacedDistance)
        {
            world.MovePlayerToMonument(0);
        }

        var menu = Menu;
        if (world != null && menu != null && menu.isLoadSaveNeeded && menu.isAutoSaveNeeded)
        {
            menu.isLoadSaveNeeded = false;
            menu.isAutoSaveNeeded = false;
            world.SaveGame(StartLevel);
            return;
        }

        StartLevel();
    }

    /// <summary>Play begins: the controls show and the timed start-up runs.</summary>
    public void StartLevel()
    {
        if (gameManager.IsAlive())
        {
            SetShown(gameManager!.uiQuickbarContainer, true);
            SetShown(gameManager.playerControlUI, true);
        }

        StartRoutine(LevelStartScript());
    }

    public IEnumerator LevelStartScript()
    {
        yield return new WaitSeconds(0.1f);
        var hub = gameManager.IsAlive() ? gameManager : null;
        var stats = hub?.playerStats;
        Log.Info("||||||||||||||||" + (stats.IsAlive() ? stats!.parameters.experience : 0));
        var quickbar = hub?.playerInventory is { } inventory && inventory.IsAlive() ? inventory.inventoryQuickbar : null;
        if (quickbar.IsAlive())
        {
            quickbar!.UpdateUI();
        }

        if (hub?.unseenUpdatesMap is { } badge && badge.IsAlive())
        {
            badge.SeenAll();
        }

        yield return new WaitSeconds(0.5f);

        // A fresh island is on disk at once.
        var world = World;
        if (Menu != null && world != null && !world.saveFileLoaded)
        {
            world.SaveGame();
        }

        yield return new WaitSeconds(1f);
        foreach (var on in objectsToActivate)
        {
            SetShown(on, true);
        }

        foreach (var off in objectsToDeactivate)
        {
            SetShown(off, false);
        }

        if (hub?.dayNightCycle is { } cycle && cycle.IsAlive() && cycle.isInHouse)
        {
            cycle.MoveInHouse();
        }

        if (hub?.playerInventory is { } worn && worn.IsAlive())
        {
            worn.ReloadClothes();
        }

        if (hub?.questDataBase is { } quests && quests.IsAlive() && quests.IsQuestDone(Quests.CQuestDataBase.MainLineLastQuestId))
        {
            Settings.SetInt(Quests.CQuestDataBase.MainLineDoneKey, 1);
        }

        SetShown(hub?.uiLoadingMapTexts, false);
        SetShown(hub?.uiReportErrorButton, false);
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target!.SetActive(shown);
        }
    }
}
