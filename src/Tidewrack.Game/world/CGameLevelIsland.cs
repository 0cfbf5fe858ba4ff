using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The side island's start-up: a fresh island every time, the player file alone links it to the game. The
/// vehicle lands on the shore with the player beside it; scene events save the player, lead back to the main island
/// and end the visit in a game over.</summary>
[ExecutionOrder(-100)]
public class CGameLevelIsland : Component
{
    public List<GameObject> objectsToActivate = new();
    public List<GameObject> objectsToDeactivate = new();
    public GameObject? vehicle;
    public GameObject? spawnedVehicle;
    public CGameManager? gameManager;
    public CMainMenu? mainMenu;

    private static readonly WaitSeconds ShortWait = new(0.1f);
    private static readonly WaitSeconds SwitchWait = new(1f);

    private CWorld? World => gameManager.IsAlive() && gameManager!.world.IsAlive() ? gameManager.world : null;

    protected override void OnStart()
    {
        gameManager = CGameManager.HasManager ? CGameManager.manager : null;
        var menuObject = GameObject.Find(CWorld.MainMenuObjectName);
        if (menuObject.IsAlive())
        {
            menuObject!.SetActive(false);
        }

        var world = World;
        if (world == null)
        {
            Log.Error("CGameLevelIsland on '" + GameObject.Name + "': the game manager has no island to start.");
            return;
        }

        world.StartNewGameWithoutSave(StartLevel);
    }

    /// <summary>The island stands: the controls show, the player file is applied and the start-up runs.</summary>
    public void StartLevel()
    {
        CGameLevelBase.SetShown(gameManager?.uiQuickbarContainer, true);
        CGameLevelBase.SetShown(gameManager?.playerControlUI, true);
        World?.LoadOnlyPLayerFromFile(CWorld.SaveBaseName, null);
        StartRoutine(LevelStartScript());
    }

    public IEnumerator LevelStartScript()
    {
        var spawn = FindShorePoint();
        if (vehicle.IsAlive())
        {
            spawnedVehicle = GameObject.Instantiate(vehicle!, Transform);
            spawnedVehicle.Transform.Position = spawn;
        }

        spawn.Z += 3f;
        CGameLevelBase.PlacePlayer(gameManager, spawn, spawn);
        yield return ShortWait;
        if (gameManager?.unseenUpdatesMap is { } badge && badge.IsAlive())
        {
            badge.SeenAll();
        }

        yield return SwitchWait;
        CGameLevelBase.SwitchObjects(objectsToActivate, objectsToDeactivate);
        yield return ShortWait;
        CGameLevelBase.SetShown(gameManager?.uiLoadingScreen, false);
    }

    public System.Numerics.Vector3 FindShorePoint() => CGameLevelBase.ShorePointOf(World);

    /// <summary>Saves the player alone: the side island keeps no world file.</summary>
    public void SaveGameEvent() => World?.QuickSaveOnlyPlayer(null);

    public void LeaveLocationEvent() => World?.QuickSaveOnlyPlayer(LoadMainLocation);

    public void LoadMainLocation() => World?.LoadMainIsland();

    /// <summary>The visit ends badly: the backpack and the quick bar are emptied, and the player is saved so.</summary>
    public void GameOverEvent()
    {
        var inventory = gameManager?.playerInventory;
        if (inventory.IsAlive())
        {
            Empty(inventory!.inventoryBackpack);
            Empty(inventory.inventoryQuickbar);
        }

        SaveGameEvent();
    }

    public void AfterSave() => World?.MovePlayerToMonument(0);

    private static void Empty(BITemContainer? container)
    {
        if (!container.IsAlive())
        {
            return;
        }

        foreach (var slot in container!.Content)
        {
            slot.id = 0;
            slot.count = 0;
        }

        container.UpdateUI();
    }
}
