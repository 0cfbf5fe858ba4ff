/*
 * Runs the steps that take a game from scene to scene, such as leaving to the menu, reloading,
 * starting over, choosing an island and starting a level, on the world of the save fixture. The
 * constructor puts a recorder in place of the scene source, so a requested load leaves a name and
 * a time while the test's objects live on. Tests then step the host until a load, a file or a
 * visible object shows that the operation got through, and compare game times where a delay is
 * part of the rule.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The flow operations one by one. Scene loads are only recorded (with the game time they were asked
/// for), so the test's objects stay.</summary>
public sealed class GameFlowStepTests : SaveGameTest
{
    private readonly SceneRecorder scenes = new();

    public GameFlowStepTests()
    {
        // The base constructor has already run, so its set-up does not go through the recorder;
        // every load a test asks for does.
        Engine.Scenes.Source = scenes;
    }

    private sealed class SceneRecorder : ISceneSource
    {
        public readonly List<(string Name, float At)> Loaded = new();

        public IReadOnlyList<GameObject>? BuildScene(string sceneName)
        {
            // The time is taken when the scene is asked for, which lets tests measure the wait
            // before a load. The null returned next gives the engine no objects to put in.
            Loaded.Add((sceneName, Time.Now));
            return null;
        }
    }

    private string[] LoadedScenes => scenes.Loaded.Select(s => s.Name).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackToTheMenuGoesThroughTheLoadingSceneAndSavesOnlyWhenAsked(bool save)
    {
        var loadingScreen = new GameObject("LoadingScreen");
        // Hidden at first, so finding it active later proves that the operation showed it.
        loadingScreen.SetActive(false);
        Hub.uiLoadingScreen = loadingScreen;
        var asked = Time.Now;

        if (save)
        {
            World.QuickSaveAndMenu();
        }
        else
        {
            World.MenuOnly();
        }

        Assert.True(StepUntil(() => scenes.Loaded.Count > 0, 200));

        Assert.Equal(new[] { "LoadingScene_toMenu" }, LoadedScenes);
        Assert.True(loadingScreen.ActiveSelf);
        Assert.Equal(save, File.Exists(WorldFile()));
        // With a save, the load waits for the saving message and then for the scene change;
        // without one, only for the latter. These are lower bounds, since a save may take longer.
        Assert.True(scenes.Loaded[0].At - asked >= (save ? CWorld.SavingMessageSeconds + CWorld.SceneChangeWait : CWorld.SceneChangeWait));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReloadingMarksTheLoadOnTheMenuAndLoadsTheMainScene(bool withMenu)
    {
        // Both flows must work with no menu in the scene; the last check then has nothing to look
        // at and passes.
        var menu = withMenu ? Menu(1) : null;

        World.ReloadGameFromLastSave();
        Host.StepSeconds(0.2f);

        Assert.Equal(new[] { "MainIslandScene" }, LoadedScenes);
        Assert.True(menu == null || menu.isLoadSaveNeeded);
    }

    [Theory]
    [InlineData(3, "Side")]
    [InlineData(0, "")]
    public void StartingOverDeletesThisIslandsWorldAndThePlayerFileAndReloadsTheScene(int slot, string island)
    {
        var menu = slot > 0 ? Menu(slot) : null;
        // With no menu the world falls back to slot 1, so the files are laid out there.
        var used = slot > 0 ? slot : 1;
        World.worldName = island;
        Directory.CreateDirectory(SlotPath(used));
        // A world's file name is quick_World followed by the island's name. Island "Side"
        // therefore loses quick_WorldSide.zip and the unnamed one quick_World.zip, while the other
        // islands' files and info.json stay. The player file goes in both cases.
        foreach (var name in new[] { "quick_World.zip", "quick_WorldSide.zip", "quick_WorldOther.zip", "quick_Player.zip", "info.json" })
        {
            File.WriteAllText(Path.Combine(SlotPath(used), name), "x");
        }

        World.StartNewGame();
        Host.StepSeconds(0.2f);

        var left = Directory.GetFiles(SlotPath(used)).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        var expected = new[] { "info.json", "quick_World.zip", "quick_WorldOther.zip", "quick_WorldSide.zip" }.Where(f => f != "quick_World" + island + ".zip");
        Assert.Equal(expected, left);
        // Starting over loads the scene that is active now, whereas a reload from the last save
        // asks for MainIslandScene by name.
        Assert.Equal(new[] { Engine.Scenes.ActiveSceneName }, LoadedScenes);
        Assert.True(menu == null || menu.isLoadSaveNeeded);
    }

    [Fact]
    public void AMissingGeneratorIsReportedOnceAndTheLoadStillRuns()
    {
        GameObject.Destroy(World.generator!);
        Host.Step();
        // The save is made after the generator is gone, so StartGame has a file to load and
        // saveFileLoaded can become true.
        SaveAndWait();
        var done = false;

        World.StartGame(() => done = true);
        Assert.True(StepUntil(() => done, 400));

        Assert.Equal(new[] { "No MapGenerator attached to World" }, LogCapture.Errors.Where(e => e.Contains("MapGenerator", StringComparison.Ordinal)));
        Assert.True(World.saveFileLoaded);
    }

    [Fact]
    public void TheSceneChangerLoadsItsSceneASecondAfterItStarts()
    {
        var changer = new GameObject("SceneChanger");
        // The scene name is set while the object is off; the second is counted from the activation
        // below.
        changer.SetActive(false);
        changer.AddComponent<SceneChanger>().SceneTO = "MainMenu";
        var started = Time.Now;
        changer.SetActive(true);

        Host.StepSeconds(1.1f);

        var load = Assert.Single(scenes.Loaded);
        Assert.Equal("MainMenu", load.Name);
        Assert.InRange(load.At - started, 1f, 1.1f);
    }

    [Fact]
    public void ADelayedLoadGoesOnWhileTheMenuIsSwitchedOff()
    {
        var menu = Menu(1);
        menu.gameSceneLoading = "LoadingScene";
        menu.StartNewFromCurrentSlot();
        // Switched off in the same frame as the request. A delay bound to the menu's active state
        // would stop here, and only LoadingScene would be recorded.
        menu.GameObject.SetActive(false);

        Host.StepSeconds(1.1f);

        Assert.Equal(new[] { "LoadingScene", "MainIslandScene" }, LoadedScenes);
    }

    /// <summary>
    /// An id from the menu comes first, and the stored worldID is read when there is no menu. An id
    /// that is not registered, such as 7 or -2, selects island 0 and logs one error with the id in
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, "")]
    [InlineData(true, 7, 0, "Island 7 is not in the islands registry of 'WORLDS'; the home island is played.")]
    [InlineData(false, 1, 1, "")]
    [InlineData(false, -2, 0, "Island -2 is not in the islands registry of 'WORLDS'; the home island is played.")]
    public void TheRegistryPlaysTheMenusIslandElseTheStoredOneAndFallsBackToHome(bool withMenu, int asked, int played, string error)
    {
        if (withMenu)
        {
            Menu(1).currentWorld = asked;
        }
        else
        {
            Settings.SetInt("worldID", asked);
        }

        var side = new GameObject("Side");
        // The side island begins switched off, so the registry has to activate it when it is
        // chosen and leave it off otherwise.
        side.SetActive(false);
        var sideWorld = side.AddComponent<CWorld>();
        var interiors = new GameObject("SideInteriors").AddComponent<CInteriorsBase>();
        var registryObject = new GameObject("WORLDS");
        registryObject.SetActive(false);
        var registry = registryObject.AddComponent<CWorldsManager>();
        registry.worlds =
        [
            new CWorldsManagerItem { id = 0, world = World, worldObject = World.GameObject, interiorsBase = Hub.interiorsBase },
            new CWorldsManagerItem { id = 1, world = sideWorld, worldObject = side, interiorsBase = interiors },
        ];
        registryObject.SetActive(true);
        Host.Step();

        Assert.Equal(played, registry.currentWorldID);
        // Indexing by the played id works because the ids here equal the positions in the list.
        // The hub must get both the world and the interiors of the chosen island.
        Assert.Same(registry.worlds[played].world, Hub.world);
        Assert.Same(registry.worlds[played].interiorsBase, Hub.interiorsBase);
        Assert.True(registry.worlds[played].worldObject!.ActiveSelf);
        Assert.Equal(played == 1, side.ActiveSelf);
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, LogCapture.Errors.ToArray());
    }

    [Fact]
    public void EscapeOpensAndClosesTheMenuAndF5Saves()
    {
        var registry = new GameObject("WORLDS").AddComponent<CWorldsManager>();
        Hub.worldsManager = registry;
        InGameMenu.SetActive(false);

        // Each press is held for one frame. The released frame in between makes the second Escape
        // a new press instead of a held key.
        Input.State.SetKey(KeyCode.Escape, true);
        Host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        Host.Step();
        Assert.True(InGameMenu.ActiveSelf);
        Input.State.SetKey(KeyCode.Escape, true);
        Host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        Assert.False(InGameMenu.ActiveSelf);

        Input.State.SetKey(KeyCode.F5, true);
        Host.Step();
        Input.State.SetKey(KeyCode.F5, false);
        // The message must be up within the frame of the key press, while the file may come later.
        Assert.True(SavingMessage.ActiveSelf);
        Assert.True(StepUntil(() => File.Exists(WorldFile()) && !SavingMessage.ActiveSelf, 200));
    }

    /// <summary>A level script on the test island; the loader's work is done when its continuation ran.</summary>
    private CGameLevelBase Level()
    {
        var level = new GameObject("LEVEL");
        // Activation comes after the script is added, so the level's start-up runs when the test
        // calls this helper and not earlier.
        level.SetActive(false);
        var script = level.AddComponent<CGameLevelBase>();
        level.SetActive(true);
        return script;
    }

    [Fact]
    public void AFreshIslandStartsBesideItsFirstMonumentAndIsSavedAtOnceWhenTheMenuRunsTheGame()
    {
        // The menu is on slot 2, so the automatic save must land in that slot's file.
        Menu(2).isAutoSaveNeeded = true;
        World.monumentsObjects.Add(new CWorldGameObject { prefabName = "Camp", position = new Vector3(8, 0, 4) });
        PlayerObject.Transform.Position = new Vector3(3, 0, 3);
        var controls = new GameObject("Controls");
        controls.SetActive(false);
        Hub.playerControlUI = controls;
        var started = Time.Now;
        Level();

        Assert.True(StepUntil(() => controls.ActiveSelf, 200));
        var shownAt = Time.Now;
        // The start is the first monument's position plus (10, 1, 10): (8, 0, 4) becomes (18, 1,
        // 14), in place of the (3, 0, 3) set above.
        Assert.Equal(new Vector3(18, 1, 14), PlayerObject.Transform.Position);
        Assert.True(LoadingTexts.ActiveSelf);
        Assert.True(StepUntil(() => SavingMessage.ActiveSelf, 60));
        // The save begins 0.6 s after the controls appear, and the loading texts go a second after
        // that. The bounds allow up to 0.1 s for whole frames.
        Assert.InRange(Time.Now - shownAt, 0.6f, 0.7f);
        Assert.True(StepUntil(() => !LoadingTexts.ActiveSelf, 200));
        Assert.InRange(Time.Now - shownAt, 1.6f, 1.7f);
        Assert.True(StepUntil(() => File.Exists(WorldFile(2)), 200));
        Assert.True(started <= shownAt);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void ALoadedGameIsSavedBeforeItsStartOnlyWhenTheMenuAsksForBoth(bool loadNeeded, bool autoSave, bool saves)
    {
        SaveAndWait();
        var menu = Menu(1);
        menu.isLoadSaveNeeded = loadNeeded;
        menu.isAutoSaveNeeded = autoSave;
        var controls = new GameObject("Controls");
        controls.SetActive(false);
        Hub.playerControlUI = controls;
        // Drops the log line of the save made above, which the search for "ZIP SAVED to" would
        // otherwise find in every row.
        LogCapture.Clear();

        Level();
        Assert.True(StepUntil(() => controls.ActiveSelf, 400));
        // The extra time lets a late save reach the log, so that a row expecting none does not
        // pass too early.
        Host.StepSeconds(2f);

        Assert.Equal(saves, LogCapture.Texts.Any(t => t.StartsWith("ZIP SAVED to", StringComparison.Ordinal)));
        // A start that saves clears both menu flags; one that does not leaves them as they were.
        // In the second row isLoadSaveNeeded is therefore still true afterwards.
        Assert.Equal((loadNeeded && !saves, autoSave && !saves), (menu.isLoadSaveNeeded, menu.isAutoSaveNeeded));
    }
}
