/*
 * Drives the main level script and the side island's script through their timed stages and checks
 * where vehicle, player and camera end up, what is saved and which scene is asked for. The
 * constructor builds a level that does not start itself; a test sets the world's and registry's
 * state, calls StartLevel and steps the host until the stage it wants has passed. Positions follow
 * from the map made in the constructor, with cells two units apart. The side island tests build
 * their own level through SideIsland and share the raft, the camera and the switched object.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Tests.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The level scripts' timed start-up on the islands fixture; the level's own start (the load) is left out, so
/// each test sets the world as the loader would have left it.</summary>
public sealed class LevelStartTests : IslandsTest
{
    /// <summary>
    /// Runs after the islands fixture's constructor, so Hub, World and Islands are ready. The level
    /// object is inactive while its fields are set and is activated once they are complete.
    /// </summary>
    public LevelStartTests()
    {
        var raft = GameObject.CreateTemplate("Raft");
        raft.AddComponent<CWorldObjectBase>();
        Raft = raft;
        var levelObject = new GameObject("LEVEL");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<StartOnlyWhenAsked>();
        Level.gameManager = Hub;
        // The position in the list is the island id: islands 0 and 1 get the raft, and island 2
        // has none, which the arrival test relies on.
        Level.vehicles = [Raft, Raft, null];
        Switched = new GameObject("ShownAtTheEnd");
        Switched.SetActive(false);
        Level.objectsToActivate.Add(Switched);
        levelObject.SetActive(true);
        Camera = new GameObject("Camera").AddComponent<Camera>();
        Hub.playerCamera = Camera;
        // Cleared so that a pending automatic save cannot mix with the saves the tests time and
        // count.
        Hub.dayNightCycle!.bAutoSaveNeeded = false;

        // The middle column (x = 6) is water up to z = 3.
        World.cellColorsMap = IslandMap.Filled(Size, 0.25f);
        // Cells (6,0) to (6,2) become water, so the first land of the column is cell (6,3), at
        // world point (12, 0, 6). That is the vehicle's place in the tests below, and the player's
        // is three units further, at z = 9.
        for (var z = 0; z < 3; z++)
        {
            World.cellColorsMap[6][z].cellType = 0f;
        }
    }

    private GameObject Raft { get; }

    private StartOnlyWhenAsked Level { get; }

    private GameObject Switched { get; }

    private Camera Camera { get; }

    private int BarsLogged => LogCapture.Texts.Count(t => t.StartsWith("||||||||||||||||", StringComparison.Ordinal));

    /// <summary>The level script without its own start, so the test plays the loader.</summary>
    private sealed class StartOnlyWhenAsked : CGameLevelBase
    {
        protected override void OnStart()
        {
        }
    }

    /// <summary>
    /// Leaves the state of a newly generated island: no file loaded and no version. World stays the
    /// fixture's own for every id, so the expected positions on islands 1 and 2 also come from the
    /// constructor's map.
    /// </summary>
    private void Fresh(int island)
    {
        Islands.currentWorldID = island;
        World.saveFileLoaded = false;
        World.version = null;
    }

    [Fact]
    public void AFreshIslandGetsItsVehicleAtATenthItsSaveAtSixTenthsAndTheRestAtOnePointSix()
    {
        Menu(1);
        Host.Step();
        Fresh(0);
        // Taken after the settling step, so the three times below count from StartLevel alone.
        var start = Time.Now;

        Level.StartLevel();
        Assert.True(Host.StepUntil(() => Level.spawnedVehicle.IsAlive(), 10));
        var vehicleAt = Time.Now - start;
        Assert.True(Host.StepUntil(() => SavingMessage.ActiveSelf, 30));
        var saveAt = Time.Now - start;
        Assert.True(Host.StepUntil(() => Switched.ActiveSelf, 60));
        var restAt = Time.Now - start;

        // The stages follow one another (0.1 s, then 0.5 s, then 1 s), and each can be noticed
        // only on a frame, so the lateness adds up and the allowance grows from two frames to
        // four.
        Assert.InRange(vehicleAt, 0.1f, 0.1f + 2 * Host.FrameSeconds);
        Assert.InRange(saveAt, 0.6f, 0.6f + 3 * Host.FrameSeconds);
        Assert.InRange(restAt, 1.6f, 1.6f + 4 * Host.FrameSeconds);
        Assert.Equal(new Vector3(12f, 0f, 6f), Level.spawnedVehicle!.Transform.Position);
        Assert.Same(Level.Transform, Level.spawnedVehicle.Transform.Parent);
        Assert.Equal(1, BarsLogged);
        Assert.False(LoadingTexts.ActiveSelf);
    }

    /// <summary>
    /// Both rows expect the same point: with a raft at z = 6 the player stands at z = 9, and
    /// without one the place is worked out from the shore just the same. The camera is set three
    /// units above him.
    /// </summary>
    [Theory]
    [InlineData(1, true, 12f, 9f)]
    [InlineData(2, false, 12f, 9f)]
    public void ArrivingOnAFreshOtherIslandThePlayerStandsByTheVehicleOrWhereItWouldStand(int island, bool vehicle, float x, float z)
    {
        Menu(1);
        Host.Step();
        Fresh(island);

        Level.StartLevel();
        // Two seconds outlast the last stage, which comes at 1.6 s.
        Host.StepSeconds(2f);

        Assert.Equal(vehicle, Level.spawnedVehicle.IsAlive());
        Assert.Equal(new Vector3(x, 0f, z), PlayerObject.Transform.Position);
        Assert.Equal(new Vector3(x, 3f, z), Camera.Transform.Position);
        Assert.True(Switched.ActiveSelf);
    }

    /// <summary>
    /// A fresh world is left alone even without a version. Among loaded ones, a missing, empty or
    /// "0.13" version is migrated and "0.14" is not.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(true, "", true)]
    [InlineData(true, "0.13", true)]
    [InlineData(true, "0.14", false)]
    public void OnlyAnOldSaveIsMigrated(bool loaded, string? version, bool migrated)
    {
        Host.Step();
        World.saveFileLoaded = loaded;
        World.version = version;
        // Quest 12 counts as done beforehand, so the migration shows by taking it back, and by
        // setting the scientist back from quest03 to quest01_part1.
        Quests.questsDone.Add(new CQuest { id = 12 });
        var scientist = new GameObject("Scientist").AddComponent<CQuestDialogueDataBase>();
        scientist.dialogueHolder = new GameObject("Dialogue");
        scientist.currentQuestJson = "Quests/Science03/Science03_quest03";
        Level.scientistNearPlantsQuest = scientist;

        Level.StartLevel();
        Host.StepSeconds(2f);

        // A null version joins into the text as nothing, so the null and the empty row both expect
        // "()" at the end.
        Assert.Equal(migrated, LogCapture.Texts.Contains("Save file from version .13 detected... (" + version + ")"));
        Assert.Equal(!migrated, Quests.IsQuestDone(12));
        Assert.Equal(migrated ? "Quests/Science03/Science03_quest01_part1" : "Quests/Science03/Science03_quest03", scientist.currentQuestJson);
    }

    [Fact]
    public void GamePlusIsGrantedOnce()
    {
        var menu = Menu(1);
        menu.isGamePlusEnabled = true;
        var chest = GameObject.CreateTemplate("GamePlusChest");
        chest.AddComponent<Tidewrack.Game.Inventory.CChestContainer>();
        Level.gamePlusChest = chest;
        Host.Step();
        World.saveFileLoaded = true;
        PlayerObject.Transform.Position = new Vector3(8f, 1f, 8f);
        var experience = Stats.parameters.experience;

        Level.StartLevel();
        Host.StepSeconds(2f);
        // The second start finds isGamePlusEnabled already cleared, so a repeated grant would show
        // as 120000 experience or a second chest.
        Level.StartLevel();
        Host.StepSeconds(2f);

        Assert.False(menu.isGamePlusEnabled);
        Assert.True(menu.isHardmode);
        Assert.Equal(experience + 60000, Stats.parameters.experience);
        Assert.Equal(30, Stats.fuelCurrent);
        Assert.Equal(2, Stats.fuelPerHourBase);
        // The template carries the same component, so a single hit also shows that the search
        // leaves templates out.
        var placed = Assert.Single(Engine.FindObjectsOfType<Tidewrack.Game.Inventory.CChestContainer>());
        // The chest lands two units along x from the player at (8, 1, 8), and on the ground rather
        // than at his height.
        Assert.Equal(new Vector3(10f, 0f, 8f), placed.Transform.Position);
    }

    /// <summary>
    /// With a home position set the player wakes there, outdoors and with no exit point. Without
    /// one he wakes at the registry's safe point, counts as in the house and gets the bunker's exit
    /// as his way out.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterADeathAwayThePlayerWakesAtHomeOrInTheBunkerAndIsSaved(bool homeSet)
    {
        var menu = Menu(1);
        menu.isPlayerWasDead = true;
        var safe = new GameObject("SafePoint");
        safe.Transform.Position = new Vector3(4f, 0.5f, 5f);
        Islands.defaultSafePointTransform = safe.Transform;
        var exit = new GameObject("BunkerExit");
        exit.Transform.Position = new Vector3(9f, 0f, 9f);
        Hub.interiorsBase!.bunkerExitTransform = exit.Transform;
        Host.Step();
        World.saveFileLoaded = true;
        if (homeSet)
        {
            Stats.parameters.homePosition = new Vector3(3f, 0f, 7f);
        }

        Level.StartLevel();
        // Just past the last stage at 1.6 s, so the save has been started before the next line
        // waits for its end.
        Host.StepSeconds(1.7f);
        // Waits for both the message and the pending flag; counting saves earlier could miss one
        // still being written.
        Assert.True(StepUntil(() => !SavingMessage.ActiveSelf && !CWorld.SaveIsPending, 120));

        Assert.False(menu.isPlayerWasDead);
        var at = homeSet ? new Vector3(3f, 0f, 7f) : new Vector3(4f, 0.5f, 5f);
        Assert.Equal(at, PlayerObject.Transform.Position);
        Assert.Equal(at, Camera.Transform.Position);
        Assert.Equal(!homeSet, Hub.dayNightCycle!.isInHouse);
        Assert.Equal(homeSet ? Vector3.Zero : new Vector3(9f, 0f, 9f), Hub.interiorsBase.currentExitPoint);
        Assert.Equal(1, SavesLogged);
    }

    /// <summary>
    /// The square is 12 cells of two units, so it reaches from 0 to 24: x = -3 and z = 30 lie
    /// outside, z = 20 inside. On the home island even x = -3 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(1, -3f, 4f, true)]
    [InlineData(1, 5f, 30f, true)]
    [InlineData(1, 5f, 20f, false)]
    [InlineData(0, -3f, 4f, false)]
    public void OnAnotherIslandAPlayerSavedOutsideItsSquareIsPutBackAtTheVehicle(int island, float x, float z, bool putBack)
    {
        Host.Step();
        Islands.currentWorldID = island;
        World.saveFileLoaded = true;
        // A current version keeps the migration out of this test.
        World.version = "0.14";
        PlayerObject.Transform.Position = new Vector3(x, 0f, z);

        Level.StartLevel();
        Host.StepSeconds(2f);

        Assert.Equal(putBack ? new Vector3(12f, 0f, 9f) : new Vector3(x, 0f, z), PlayerObject.Transform.Position);
    }

    [Fact]
    public void DoneQuestsPayAgainAtLevelZeroAndTheMainLineIsStored()
    {
        Host.Step();
        World.saveFileLoaded = true;
        Quests.questsBase.Add(new CQuest { id = 9, expirienceForCompletion = 40 });
        // The done entry carries no reward of its own, so the 40 must be looked up by id in
        // questsBase.
        Quests.questsDone.Add(new CQuest { id = 9 });
        var experience = Stats.parameters.experience;

        Level.StartLevel();
        Host.StepSeconds(2f);

        Assert.Equal(experience + 40, Stats.parameters.experience);
        // The key is a stored name and has to match letter for letter. The default is 0, so
        // reading 1 proves that it was written.
        Assert.Equal(1, Settings.GetInt("QuesMaintLineDone", 0));
    }

    [Fact]
    public void TheShoreIsTheFirstLandOfTheMiddleColumnElseItsFarEnd()
    {
        Assert.Equal(new Vector3(12f, 0f, 6f), Level.FindShorePoint());

        World.cellColorsMap = IslandMap.Filled(Size, 0f);
        // With no land in the column the search ends at its last cell, z = 11, which is 22 units
        // out. A world of size zero has no cells and gives the origin.
        Assert.Equal(new Vector3(12f, 0f, 22f), Level.FindShorePoint());

        World.worldSize = 0;
        Assert.Equal(Vector3.Zero, Level.FindShorePoint());
    }

    [Fact]
    public void TheSideIslandButtonShowsTheLoadingViewSavesAndLoadsTheSideIsland()
    {
        var loading = new GameObject("LoadingScreen");
        loading.SetActive(false);
        Hub.uiLoadingScreen = loading;
        Host.Step();

        Level.LoadGeneratedIsland();
        // Checked before any step, so the view has to come up within the call itself.
        Assert.True(loading.ActiveSelf);
        Assert.True(StepUntil(() => Scenes.Loaded.Count > 0, 200));

        Assert.Equal(new[] { "ChristmasIslandScene" }, Scenes.Loaded);
        // Stepping stopped at the first recorded scene load, so a save counted here was finished
        // before the scene was asked for.
        Assert.Equal(1, SavesLogged);
    }

    /// <summary>The side island's script without its own start.</summary>
    private sealed class SideIslandWhenAsked : CGameLevelIsland
    {
        /// <summary>
        /// Keeps the hub lookup, which has to happen before a test calls the level; the step in
        /// SideIsland gives it the time.
        /// </summary>
        protected override void OnStart() => gameManager = CGameManager.manager;
    }

    /// <summary>
    /// This script takes a single vehicle instead of a list by island. The object is activated
    /// after its fields are set, then stepped once so that OnStart has run before the level is
    /// returned.
    /// </summary>
    private CGameLevelIsland SideIsland()
    {
        var side = new GameObject("SideLevel");
        side.SetActive(false);
        var level = side.AddComponent<SideIslandWhenAsked>();
        level.vehicle = Raft;
        level.objectsToActivate.Add(Switched);
        side.SetActive(true);
        Host.Step();
        return level;
    }

    [Fact]
    public void TheSideIslandLandsThePlayerByItsVehicleAndLiftsTheLoadingView()
    {
        var loading = new GameObject("LoadingScreen");
        Hub.uiLoadingScreen = loading;
        var level = SideIsland();

        level.StartLevel();
        // No step lies between the start and these checks: vehicle, player and camera are placed
        // within StartLevel.
        Assert.Equal(new Vector3(12f, 0f, 6f), level.spawnedVehicle!.Transform.Position);
        Assert.Equal(new Vector3(12f, 0f, 9f), PlayerObject.Transform.Position);
        Assert.Equal(new Vector3(12f, 0f, 9f), Camera.Transform.Position);
        // Brackets the two later stages: the objects are on by 1.15 s while the loading view still
        // covers them, and the view is gone by 1.3 s.
        Host.StepSeconds(1.15f);
        Assert.True(Switched.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Host.StepSeconds(0.15f);
        Assert.False(loading.ActiveSelf);
    }

    [Fact]
    public void AGameOverOnTheSideIslandEmptiesBackpackAndQuickBarAndSavesThePlayerAlone()
    {
        var level = SideIsland();
        // With this set the save leaves the world file out, which is checked below by its absence.
        World.bSavingOnlyPlayer = true;
        Fill(Inventory.inventoryBackpack!, $"{Stone}x4,_,{Knife}@40,_");
        Fill(Inventory.inventoryQuickbar!, $"_,{Spear}");

        level.GameOverEvent();

        // The slots are emptied but not removed: four and two remain. No step follows the event,
        // so the player file too has to be written within the call.
        Assert.Equal("_,_,_,_", Render(Inventory.inventoryBackpack!));
        Assert.Equal("_,_", Render(Inventory.inventoryQuickbar!));
        Assert.True(File.Exists(PlayerFile()));
        Assert.False(File.Exists(WorldFile()));
        // Looks into the file as well as the memory, since emptying the containers after the write
        // would leave the memory looking right.
        Assert.DoesNotContain("\"id\":5", CWorld.Decompress(PlayerFile()), StringComparison.Ordinal);
    }

    [Fact]
    public void LeavingTheSideIslandSavesThePlayerThenLoadsTheMainIsland()
    {
        var level = SideIsland();

        level.LeaveLocationEvent();
        // The write and the scene request both have to come within 0.2 s of game time.
        Host.StepSeconds(0.2f);

        Assert.True(File.Exists(PlayerFile()));
        Assert.Equal(new[] { "MainIslandScene" }, Scenes.Loaded);
    }
}
