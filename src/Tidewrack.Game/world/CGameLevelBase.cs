using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.World;

/// <summary>The main game scene's start-up: asks the island to load or generate, then places the player, saves when
/// the menu asked for it, shows the controls and runs the timed start-up: the vehicle on the shore at 0.1 s, a fresh
/// island's save at 0.6 s, and at 1.6 s the scene's switches, the migration of old saves, the respawn after a death
/// away from home, game plus and the inventory set-up.</summary>
[ExecutionOrder(-100)]
public class CGameLevelBase : Component
{
    /// <summary>A player this close to the origin has not been placed: he goes next to the first monument.</summary>
    public const float UnplacedDistance = 10f;

    public const string SideIslandScene = "ChristmasIslandScene";
    public const string OldVersion = "0.13";
    public const int MigratedQuestId = 12;
    public const string ScientistRestartDialogue = "Quests/Science03/Science03_quest01_part1";
    public const int GamePlusExperience = 60000;
    public const int GamePlusFuel = 30;
    public const int GamePlusFuelPerHour = 2;

    /// <summary>The player stands this far inland of the vehicle, the camera also this high above him.</summary>
    public static readonly Vector3 PlayerFromVehicle = new(0f, 0f, 3f);
    public static readonly Vector3 CameraFromVehicle = new(0f, 3f, 3f);
    public static readonly Vector3 GamePlusChestFromPlayer = new(2f, -1f, 0f);

    public List<GameObject> objectsToActivate = new();
    public List<GameObject> objectsToDeactivate = new();
    public CGameManager? gameManager;
    public CMainMenu? mainMenu;

    /// <summary>The raft template per island, by island id; an empty entry is an island without one.</summary>
    public GameObject?[] vehicles = Array.Empty<GameObject?>();

    public GameObject? spawnedVehicle;
    public GameObject? gamePlusChest;
    public Quests.CQuestDialogueDataBase? scientistNearPlantsQuest;

    private static readonly WaitSeconds FirstWait = new(0.1f);
    private static readonly WaitSeconds SaveWait = new(0.5f);
    private static readonly WaitSeconds RestWait = new(1f);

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

    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : null;

    private CWorld? World => Hub?.world is { } world && world.IsAlive() ? world : null;

    private static CMainMenu? Menu => CMainMenu.Instance.IsAlive() ? CMainMenu.Instance : null;

    private int IslandId => Hub?.worldsManager is { } islands && islands.IsAlive() ? islands.currentWorldID : 0;

    /// <summary>The loader's continuation: first placement and, when the menu asks for it, a save before the start.</summary>
    public void Save()
    {
        var world = World;
        var player = Hub?.playerObjectTransform;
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
        var hub = Hub;
        SetShown(hub?.uiQuickbarContainer, true);
        SetShown(hub?.playerControlUI, true);
        StartRoutine(LevelStartScript());
    }

    public IEnumerator LevelStartScript()
    {
        yield return FirstWait;
        var hub = Hub;
        var stats = hub?.playerStats is { } s && s.IsAlive() ? s : null;
        Log.Info("||||||||||||||||" + (stats != null ? stats.parameters.experience : 0));
        var islandId = IslandId;
        var vehicle = islandId >= 0 && islandId < vehicles.Length ? vehicles[islandId] : null;
        if (vehicle.IsAlive())
        {
            spawnedVehicle = GameObject.Instantiate(vehicle!, Transform);
            spawnedVehicle.Transform.Position = FindShorePoint();
        }

        var inventory = hub?.playerInventory is { } i && i.IsAlive() ? i : null;
        if (inventory?.inventoryQuickbar is { } quickbar && quickbar.IsAlive())
        {
            quickbar.UpdateUI();
        }

        if (hub?.unseenUpdatesMap is { } badge && badge.IsAlive())
        {
            badge.SeenAll();
        }

        var world = World;
        var freshIsland = world != null && !world.saveFileLoaded;
        if (Menu != null && freshIsland && islandId > 0)
        {
            PlaceAtVehicle();
        }

        yield return SaveWait;

        // A fresh island is on disk at once.
        if (Menu != null && freshIsland)
        {
            world!.SaveGame();
        }

        yield return RestWait;
        SwitchObjects(objectsToActivate, objectsToDeactivate);
        var cycle = hub?.dayNightCycle is { } c && c.IsAlive() ? c : null;
        if (cycle != null && cycle.isInHouse)
        {
            cycle.MoveInHouse();
        }

        MigrateOldSave(world, hub);

        inventory?.ReloadClothes();
        stats?.RecalcStatsFuelEnumerator();
        RespawnAfterDeathAway(hub, world);
        StartGamePlus(hub);
        inventory?.InitInventory();
        var quests = hub?.questDataBase is { } q && q.IsAlive() ? q : null;
        if (quests != null && stats != null && stats.parameters.level == 0)
        {
            quests.ReaddExperienceForCompletedQuests();
        }

        if (quests != null && quests.IsQuestDone(CQuestDataBase.MainLineLastQuestId))
        {
            Settings.SetInt(CQuestDataBase.MainLineDoneKey, 1);
        }

        SetShown(hub?.uiLoadingMapTexts, false);
        SetShown(hub?.uiReportErrorButton, false);
        if (islandId != 0 && world != null && hub?.playerObjectTransform is { } player)
        {
            var side = world.cellSize * world.worldSize;
            var at = player.Position;
            if (at.X < 0f || at.Z < 0f || at.X > side || at.Z > side)
            {
                PlaceAtVehicle();
            }
        }
    }

    /// <summary>Quest 12 and the scientist's dialogue start over for a save loaded from a version before 0.14 (an
    /// empty version or "0.13"). A fresh island has no version but nothing to migrate, so it is left alone.</summary>
    private void MigrateOldSave(CWorld? world, CGameManager? hub)
    {
        var version = world?.version ?? "";
        if (world == null || !world.saveFileLoaded || (version.Length != 0 && version != OldVersion))
        {
            return;
        }

        Log.Info("Save file from version .13 detected... (" + version + ")");
        if (hub?.questDataBase is { } quests && quests.IsAlive())
        {
            quests.QuestUndone(MigratedQuestId);
        }

        if (scientistNearPlantsQuest.IsAlive())
        {
            scientistNearPlantsQuest!.LoadQuestDialogue(ScientistRestartDialogue);
        }
    }

    /// <summary>Back home after dying away: at the home position, or else inside the bunker at the safe point,
    /// leaving through its exit; then a save, so the next journey does not do it again.</summary>
    private void RespawnAfterDeathAway(CGameManager? hub, CWorld? world)
    {
        var menu = Menu;
        if (menu == null || !menu.isPlayerWasDead)
        {
            return;
        }

        menu.isPlayerWasDead = false;
        PlaceAtHomeOrSafePoint(hub);
        world?.SaveGame();
    }

    /// <summary>Where a dead player wakes on the home island: at his home position, or else inside the bunker at the
    /// safe point, indoors, with the bunker's exit as the way out.</summary>
    internal static void PlaceAtHomeOrSafePoint(CGameManager? hub)
    {
        var home = hub?.playerStats is { } stats && stats.IsAlive() ? stats.parameters.homePosition : Vector3.Zero;
        if (home != Vector3.Zero)
        {
            PlacePlayer(hub, home, home);
            return;
        }

        var islands = hub?.worldsManager;
        var safe = islands.IsAlive() && islands!.defaultSafePointTransform != null ? islands.defaultSafePointTransform : null;
        if (safe != null)
        {
            PlacePlayer(hub, safe.Position, safe.Position);
        }

        if (hub?.dayNightCycle is { } cycle && cycle.IsAlive())
        {
            cycle.MoveInHouse();
        }

        if (hub?.interiorsBase is { } interiors && interiors.IsAlive() && interiors.bunkerExitTransform != null)
        {
            interiors.currentExitPoint = interiors.bunkerExitTransform.Position;
        }
    }

    private void StartGamePlus(CGameManager? hub)
    {
        var menu = Menu;
        if (menu == null || !menu.isGamePlusEnabled)
        {
            return;
        }

        menu.isGamePlusEnabled = false;
        menu.isHardmode = true;
        if (hub?.playerStats is { } stats && stats.IsAlive())
        {
            stats.AddExperience(GamePlusExperience);
            stats.fuelCurrent = GamePlusFuel;
            stats.fuelPerHourBase = GamePlusFuelPerHour;
            stats.fuelPerHour = GamePlusFuelPerHour;
        }

        if (gamePlusChest.IsAlive() && hub?.playerObjectTransform is { } player)
        {
            GameObject.Instantiate(gamePlusChest!, player.Position + GamePlusChestFromPlayer, Quaternion.Identity);
        }
    }

    /// <summary>Player and camera by the vehicle, or by the shore point where the island has none.</summary>
    private void PlaceAtVehicle()
    {
        var at = spawnedVehicle.IsAlive() ? spawnedVehicle!.Transform.Position : FindShorePoint();
        PlacePlayer(at + PlayerFromVehicle, at + CameraFromVehicle);
    }

    private void PlacePlayer(Vector3 player, Vector3 camera) => PlacePlayer(Hub, player, camera);

    internal static void PlacePlayer(CGameManager? hub, Vector3 player, Vector3 camera)
    {
        if (hub?.playerObjectTransform is { } node)
        {
            node.Position = player;
        }

        if (hub != null && hub.playerCamera.IsAlive())
        {
            hub.playerCamera!.Transform.Position = camera;
        }
    }

    /// <summary>The vehicle's place: the first land cell of the island's middle column, counted from z = 0.</summary>
    public Vector3 FindShorePoint() => ShorePointOf(World);

    /// <summary>The first cell of the middle column whose surface value is above 0; the far end of the column when
    /// it holds no land, and the origin for an island of no size.</summary>
    public static Vector3 ShorePointOf(CWorld? world)
    {
        if (world == null || world.worldSize <= 0)
        {
            return Vector3.Zero;
        }

        var x = world.worldSize / 2 * world.cellSize;
        for (var i = 0; i < world.worldSize; i++)
        {
            var at = new Vector3(x, 0f, i * world.cellSize);
            if (world.GetSurfaceColorAt(at) > 0f)
            {
                return at;
            }
        }

        return new Vector3(x, 0f, (world.worldSize - 1) * world.cellSize);
    }

    /// <summary>A scene button: the loading view, a full save, then the side island.</summary>
    public void LoadGeneratedIsland() => StartRoutine(LoadGeneratedIslandRoutine());

    private IEnumerator LoadGeneratedIslandRoutine()
    {
        SetShown(Hub?.uiLoadingScreen, true);
        yield return FirstWait;
        if (World is { } world)
        {
            world.SaveGame(LoadIsland);
        }
        else
        {
            LoadIsland();
        }
    }

    public void LoadIsland() => Tidewrack.Engine.Engine.Current.Scenes.LoadScene(SideIslandScene);

    internal static void SwitchObjects(List<GameObject> on, List<GameObject> off)
    {
        foreach (var target in on)
        {
            SetShown(target, true);
        }

        foreach (var target in off)
        {
            SetShown(target, false);
        }
    }

    internal static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target!.SetActive(shown);
        }
    }
}
