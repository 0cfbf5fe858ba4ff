/*
 * Builds in its constructor the scene a save reads, and gives derived tests helpers that start a
 * save or a load and step the host until the continuation has run. The constructor wires the
 * player first, then the hub, the templates and last the world, because the later objects refer to
 * the earlier ones. SaveAndWait and LoadAndWait both rest on StepUntil, which limits frames and
 * real time. The menu instance, the save step hook and the game manager are static, so they are
 * reset around each test to keep one test's state out of the next.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Tests.Core;
using Tidewrack.Game.Tests.Generation;
using Tidewrack.Game.World;
using tornel.world;

namespace Tidewrack.Game.Tests.World;

/// <summary>Everything a save reads: the hub with its item database, the player with the eight saved containers,
/// statistics, the quest registry, the day/night cycle, the interface objects the save switches, and a small island
/// with a tree template ("Tree"), a chest template ("Chest") and a colour-map generator of its own.</summary>
public abstract class SaveGameTest : GameTest
{
    /// <summary>
    /// Cells along one side of the island; the player stands in the middle, at cell (6, 6).
    /// </summary>
    public const int Size = 12;

    private static RectTransform Bar(string name) => new GameObject(name).AddComponent<RectTransform>();

    protected SaveGameTest()
    {
        // Without a menu a save goes to slot 1 and writes no summary, so a test that wants either
        // must call Menu.
        CMainMenu.Instance = null;
        PlayerObject = new GameObject("Player") { Tag = "Player" };
        // Kept inactive until the bars and containers are assigned, so that whatever the
        // components do on activation finds them set.
        PlayerObject.SetActive(false);
        Inventory = PlayerObject.AddComponent<CPlayerInventory>();
        Stats = PlayerObject.AddComponent<CPlayerStats>();
        (Stats.uiHealthBarDamaged, Stats.uiHealthBar, Stats.uiFoodBar, Stats.uiWaterBar, Stats.uiXPBar) = (Bar("Wound"), Bar("Health"), Bar("Food"), Bar("Water"), Bar("Experience"));
        // Each comma-separated entry is one slot and "_" leaves it empty, so the backpack gets
        // four slots and the quickbar two.
        Inventory.inventoryBackpack = Container("_,_,_,_");
        Inventory.inventoryQuickbar = Container("_,_");
        Inventory.inventoryRecepies = Container("_");
        Inventory.inventoryQuest = Container("_");
        Inventory.inventoryClothes = Container("_");
        Inventory.inventoryHat = Container("_");
        Inventory.inventoryVest = Container("_");
        Inventory.inventoryFuelStation = Container("_");
        PlayerObject.SetActive(true);
        Hub.playerObject = PlayerObject;
        Hub.playerObjectTransform = PlayerObject.Transform;
        Hub.playerInventory = Inventory;
        Hub.playerStats = Stats;
        Quests = new GameObject("QUEST_BASE").AddComponent<CQuestDataBase>();
        Hub.questDataBase = Quests;
        Hub.interiorsBase = new GameObject("Interiors").AddComponent<CInteriorsBase>();
        SavingMessage = new GameObject("SavingMessage");
        // Hidden from the start, so a test that finds it active knows the save showed it; the menu
        // below stays active for the opposite reason.
        SavingMessage.SetActive(false);
        Hub.uiSavingMessage = SavingMessage;
        InGameMenu = new GameObject("Menu");
        Hub.uiMenu = InGameMenu;
        LoadingTexts = new GameObject("LoadingTexts");
        LoadingTexts.SetActive(false);
        Hub.uiLoadingMapTexts = LoadingTexts;

        TreeTemplate = GameObject.CreateTemplate("Tree");
        TreeTemplate.AddComponent<CWorldObjectBase>().parameters.health = 30;
        ChestTemplate = GameObject.CreateTemplate("Chest");
        ChestTemplate.SetActive(false);
        var chestSlots = ChestTemplate.AddComponent<BITemContainer>();
        chestSlots.isStorageOfItemsAllowed = true;
        // Two empty slots, so a test can fill the second and see that its position survives the
        // save.
        chestSlots.DefaultContentIDs = [new BIITemShort(), new BIITemShort()];
        ChestTemplate.AddComponent<CChestContainer>().itemContainer = chestSlots;
        ChestTemplate.SetActive(true);
        Trees = new CWorldGameObject { prefab = TreeTemplate, poolSize = 2 };
        Chests = new CWorldGameObject { prefab = ChestTemplate, poolSize = 1 };

        var worldObject = new GameObject("World");
        // Inactive until the catalogues and the generator are in place, for the same reason as the
        // player.
        worldObject.SetActive(false);
        World = worldObject.AddComponent<CWorld>();
        World.worldSize = Size;
        World.gatheringItems = [Trees];
        World.buildingItems = [Chests];
        World.monumentsTransform = new GameObject("Monuments").Transform;
        World.generator = worldObject.AddComponent<MapGeneratorUniversal>();
        World.mapBorder = 1;
        worldObject.SetActive(true);
        World.cellColorsMap = IslandMap.Filled(Size, 0.25f);
        Hub.world = World;
        // The position and the world's own player cell are set together and must agree: cell 6
        // lies at 6 * 2 = 12 on both axes.
        PutPlayerAtCell(Size / 2, Size / 2);
        World.playerCellX = Size / 2;
        World.playerCellY = Size / 2;
        SaveFileSet.StepHook = null;
    }

    protected GameObject PlayerObject { get; }

    protected CPlayerInventory Inventory { get; }

    protected CPlayerStats Stats { get; }

    protected CQuestDataBase Quests { get; }

    protected GameObject SavingMessage { get; }

    protected GameObject InGameMenu { get; }

    protected GameObject LoadingTexts { get; }

    protected GameObject TreeTemplate { get; }

    protected GameObject ChestTemplate { get; }

    protected CWorldGameObject Trees { get; }

    protected CWorldGameObject Chests { get; }

    protected CWorld World { get; }

    /// <summary>
    /// Slot 2 gives the folder "Save_02" under the persistent path.
    /// </summary>
    protected string SlotPath(int slot) => Path.Combine(PersistentPath, $"Save_0{slot}");

    protected string WorldFile(int slot = 1) => Path.Combine(SlotPath(slot), "quick_World.zip");

    protected string PlayerFile(int slot = 1) => Path.Combine(SlotPath(slot), "quick_Player.zip");

    /// <summary>
    /// Plain JSON text, read directly, while the two zip files go through CWorld.ReadRecordFile.
    /// </summary>
    protected string SummaryFile(int slot = 1) => Path.Combine(SlotPath(slot), "info.json");

    protected void PutPlayerAtCell(int x, int y) => PlayerObject.Transform.Position = new Vector3(x * 2f, 0f, y * 2f);

    /// <summary>A record of the template at the corner of cell (x, y).</summary>
    protected CWorldGameObject Place(CWorldGameObject template, int x, int y, float health = 10f) => WorldTest.Place(World, template, x, y, health);

    /// <summary>The menu object, with a slot panel under it (the menu's own one).</summary>
    protected CMainMenu Menu(int slot)
    {
        var menuObject = new GameObject("MAINMENU");
        // The slot and the panel are assigned before activation; the panel is needed for the
        // summary to be written.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<CMainMenu>();
        menu.selectedSave = slot;
        var panel = new GameObject("SaveSlotSelection");
        panel.Transform.SetParent(menuObject.Transform);
        menu.savesManager = panel.AddComponent<CSavesManager>();
        menuObject.SetActive(true);
        return menu;
    }

    /// <summary>Starts the full save and steps until its continuation ran; the number of continuation calls.</summary>
    protected int SaveAndWait(int maxFrames = 400)
    {
        // A count and not a flag, so that a test can assert the continuation ran exactly once.
        var done = 0;
        World.SaveGame(() => done++);
        Assert.True(StepUntil(() => done > 0, maxFrames), "the save's continuation never ran");
        return done;
    }

    /// <summary>Steps frames until the condition holds. Frames spent while a worker is still writing a save do not
    /// count (they are a millisecond apart), so a save's continuation is waited for however long the disk takes.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames) => StepUntil(Host, condition, maxFrames);

    internal static bool StepUntil(HeadlessHost host, Func<bool> condition, int maxFrames)
    {
        // Frames with a pending worker are not counted, so this real-time limit is what ends the
        // loop if a worker never finishes.
        var until = DateTime.UtcNow.AddSeconds(20);
        for (var frames = 0; frames < maxFrames && DateTime.UtcNow < until;)
        {
            if (condition())
            {
                return true;
            }

            // Read before the step, so a frame during which the worker finishes is still treated
            // as waiting and not counted.
            var pending = CWorld.SaveIsPending;
            host.Step();
            if (pending)
            {
                Thread.Sleep(1);
            }
            else
            {
                frames++;
            }
        }

        // The last step may have met the condition after the last check inside the loop.
        return condition();
    }

    /// <summary>Starts the full load and steps until its continuation ran.</summary>
    protected void LoadAndWait(int maxFrames = 600)
    {
        var done = false;
        // "quick" is the prefix of the saved names, as in quick_World.zip.
        World.StartRoutine(World.LoadLevelFromFile("quick", () => done = true));
        Assert.True(StepUntil(() => done, maxFrames), "the load's continuation never ran");
    }

    /// <summary>
    /// The hook is cleared before the wait, so a save still running is not made to fail by it, and
    /// the wait comes before the base teardown, so no worker is writing while that runs.
    /// </summary>
    public override void Dispose()
    {
        SaveFileSet.StepHook = null;
        CWorld.WaitForPendingSave();
        CMainMenu.Instance = null;
        CGameManager.manager = null;
        base.Dispose();
    }
}
