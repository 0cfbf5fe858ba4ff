/*
 * Loads the shipped scenes without a display and drives them by button presses, messages and
 * stepped time, then reads the results from the Hub, the log and the sound system's call log. The
 * journey and night tests begin with NewGame, which leaves exactly one home save behind; their
 * later counts build on that number. The remaining tests load their scene directly and need no
 * menu. Saves and level starts are counted from log lines, so a change to those log texts breaks
 * the waits as well as the assertions.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The shipped islands played headless: the game scene's islands and their dressing, a journey by the
/// raft's travel marker and the map's buttons, a night through to the dawn save, the side island, the loading
/// scene's texts and the sound test room.</summary>
public sealed class IslandScenesTests : ShippedSceneTest
{
    private const int Wood = 40;

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance for each one. The English island
    /// names, the day label and the loading lines expected below depend on it.
    /// </summary>
    public IslandScenesTests() => Settings.SetString("Language", "EN");

    private string SlotFile(string name) => Path.Combine(PersistentPath, "Save_02", name);

    /// <summary>
    /// The island name is followed directly by ".zip", so an empty name counts home saves alone:
    /// "quick_World.zip" does not match "quick_WorldDrift.zip".
    /// </summary>
    private int SavesOf(string island) => LogCapture.Texts.Count(t => t.StartsWith("ZIP SAVED to " + SlotFile("quick_World" + island + ".zip"), StringComparison.Ordinal));

    /// <summary>
    /// Used as a count of level starts: 1 after a new game, then one more for each arrival, so a
    /// journey is awaited by the next number.
    /// </summary>
    private int Starts => LogCapture.Texts.Count(t => t.StartsWith("||||||||||||||||", StringComparison.Ordinal));

    /// <summary>A new game in slot 2 from the menu, played until its start-up is through.</summary>
    private void NewGame()
    {
        Assert.True(Engine.Scenes.LoadNow("MainMenu"));
        Host.Step();
        Press("/MenuCanvas/Main/NewGame");
        Press("/MenuCanvas/SaveSlotSelection/Panel/Slot02");
        Press("/MenuCanvas/NewGameDialog/Start");
        Assert.True(StepUntil(() => Engine.Scenes.ActiveSceneName == "MainIslandScene", 2f));
        // The manager is tested first, so the Hub's loading texts are not read before there is
        // one. Waiting for the save as well means that callers begin with SavesOf("") at 1 and no
        // start-up save still to come.
        Assert.True(StepUntil(() => CGameManager.HasManager && !Hub.uiLoadingMapTexts!.ActiveSelf && SavesOf("") == 1, 8f), "the new game did not start");
    }

    [Fact]
    public void TheGameSceneHoldsThreeIslandsEachWithItsRaftAndTheDayIsDressed()
    {
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step();

        var islands = Hub.worldsManager!;
        Assert.Equal(new[] { 0, 1, 2 }, islands.worlds.Select(w => w.id));
        // Drift is the one island not kept between visits, which the journey test relies on when
        // it expects it fresh each time.
        Assert.Equal(new[] { true, true, false }, islands.worlds.Select(w => w.persistent));
        var worlds = islands.worlds.Select(w => w.world!).ToArray();
        // The name goes into the save file's name, so home, with its empty name, is saved as
        // quick_World.zip.
        Assert.Equal(new[] { "", "Reef", "Drift" }, worlds.Select(w => w.worldName));
        Assert.Equal(3, worlds.Select(w => w.worldSize).Distinct().Count());
        Assert.All(worlds, w => Assert.True(w.fuelNeededForTravel > 0));
        foreach (var (language, names) in new[]
        {
            (TextAutoTranslateLanguageTag.EN, new[] { "The home island", "Reef Island", "Drift Island" }),
            (TextAutoTranslateLanguageTag.RU, new[] { "Родной остров", "Риф", "Дрейф" }),
            (TextAutoTranslateLanguageTag.CN, new[] { "家园岛", "礁岛", "漂流岛" }),
        })
        {
            // NameOf and DescriptionOf take no language argument, so the language is switched on
            // the Hub before each reading. The loop ends on Chinese; the translation check further
            // down passes its languages explicitly and is not affected.
            Hub.currentLanguage = language;
            Assert.Equal(names, islands.worlds.Select(CWorldsManager.NameOf));
            Assert.All(islands.worlds, w => Assert.NotEmpty(CWorldsManager.DescriptionOf(w)));
        }

        var level = GameObject.Find("LEVEL")!.GetComponent<CGameLevelBase>()!;
        Assert.Equal(3, level.vehicles.Length);
        // Each island's raft needs at least one marker that allows travel, or the player could not
        // open the map for a journey from there.
        Assert.All(level.vehicles, v => Assert.Contains(v!.GetComponentsInChildren<CClickableLevelLoader>(true), m => m.allowTravel));
        Assert.NotNull(level.gamePlusChest);
        Assert.NotNull(level.scientistNearPlantsQuest);
        Assert.NotNull(islands.defaultSafePointTransform);

        var cycle = Hub.dayNightCycle!;
        Assert.Equal(120f, cycle.weatherPeriod);
        Assert.NotEqual(cycle.dayAmbientSkyColor, cycle.nightAmbientSkyColor);
        Assert.NotEqual(cycle.dayAmbientSkyColor, cycle.homeAmbientSkyColor);
        Assert.NotNull(cycle.directionalLight);
        Assert.NotNull(cycle.waterRenderer);
        Assert.NotNull(cycle.text);
        Assert.Equal(12, Hub.clock!.timeSegmetRenderers.Count);
        // Distinct over the three colours must still give three, so no two parts of the day may
        // look alike on the clock.
        Assert.Equal(3, new[] { Hub.clock.nightMaterial!.Color, Hub.clock.eveningMaterial!.Color, Hub.clock.dayMaterial!.Color }.Distinct().Count());
        Assert.NotNull(Hub.weather!.rainParticleSystem);
        Assert.NotNull(Hub.weather.rainDropsParticleSystem);
        Assert.Equal(new[] { "Day", "День", "天" }, new[] { TextAutoTranslateLanguageTag.EN, TextAutoTranslateLanguageTag.RU, TextAutoTranslateLanguageTag.CN }
            .Select(l => cycle.translations!.GetTranslationFor(1, l)!.name));
        var sounds = SoundSystem.Current;
        // Checks that the event paths set in the scene exist in the sound system; the path is
        // passed as the message, so a failure names the missing one.
        Assert.All(new[] { cycle.SoundEvent_emb_main, cycle.SoundEvent_music_main, Hub.weather.SoundEvent_weather, islands.SoundEvent_SwimAway },
            p => Assert.True(sounds.HasEvent(p), p));
        Assert.True(Engine.FindObjectsOfType<OceanSoundEmitter>().Length >= 6);

        // The game-plus chest holds its starter goods.
        var chest = GameObject.Instantiate(level.gamePlusChest!, new Vector3(250f, 0f, 250f), Quaternion.Identity);
        // The contents are read only after the chest has had 1.5 s in the running scene.
        Host.StepSeconds(1.5f);
        var goods = chest.GetComponent<BITemContainer>()!.Content;
        // Both conditions apply to a single slot: ten pieces split over two slots would not pass.
        Assert.Contains(goods, slot => slot.id == 49 && slot.count == 10);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void AJourneyByTheRaftsMarkerRemakesTheDriftIslandAtEveryVisitWithThePlayersThings()
    {
        NewGame();
        var home = Hub.world!;
        Assert.Equal("HomeIsland", home.GameObject.Name);
        var raft = GameObject.Find("LEVEL")!.GetComponent<CGameLevelBase>()!.spawnedVehicle!;
        Assert.Equal(CGameLevelBase.ShorePointOf(home), raft.Transform.Position);
        // Enough for the trip to Drift, which costs 35 and must leave 65. The test does not refill
        // the tank later, so dearer journeys could leave the later trips without fuel.
        Hub.playerStats!.fuelCurrent = 100;
        Hub.playerInventory!.inventoryBackpack!.PutItem(new BIItem(Hub.objectsCollection!.GetItemById(Wood)!) { count = 5 });
        // Read after the five are added and used as the baseline, because the player may already
        // carry some wood.
        var wood = Carried(Wood);
        Assert.True(wood >= 5);
        // Taken before departure, so that the save made on leaving shows as exactly one more.
        var homeSaves = SavesOf("");

        // The click is sent to the marker by method name, so renaming its handler would break this
        // step without a compile error.
        raft.Transform.Find("TravelMarker")!.GameObject.SendMessage("MouseClick", raft.Transform.Position);
        Assert.True(GameObject.Find("/WORLDS/TravelCanvas/TravelMap")!.ActiveSelf);
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Chart/Drift");
        Assert.Equal("Drift Island", GameObject.Find("/WORLDS/TravelCanvas/TravelMap/Panel/Destination/Name")!.GetComponent<Text>()!.Value);
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Destination/Travel");
        // The second start alone is too early: the loading texts must also be gone before the
        // player and the raft are compared.
        Assert.True(StepUntil(() => Starts == 2 && !Hub.uiLoadingMapTexts!.ActiveSelf, 12f), "the journey did not arrive");

        Assert.Equal("DriftIsland", Hub.world!.GameObject.Name);
        // Nothing was loaded, so the island was freshly made.
        Assert.False(Hub.world.saveFileLoaded);
        Assert.Equal(65, Hub.playerStats!.fuelCurrent);
        Assert.Equal(wood, Carried(Wood));
        var landed = Hub.playerObject!.Transform.Position;
        var vehicle = GameObject.Find("LEVEL")!.GetComponent<CGameLevelBase>()!.spawnedVehicle!.Transform.Position;
        // The player lands 3 units along z from the raft; the side island follows the same rule.
        Assert.Equal(vehicle + new Vector3(0f, 0f, 3f), landed);
        Assert.Equal(homeSaves + 1, SavesOf(""));
        // The reload asked for a save after the load, and a fresh island is saved 0.6 s into its start; that save
        // shows its message for 1.5 s, so it is written after the loading texts have gone.
        Assert.True(StepUntil(() => SavesOf("Drift") >= 2, 3f), "the fresh island was not saved");
        Assert.Equal(2, SavesOf("Drift"));
        Assert.True(File.Exists(SlotFile("quick_WorldDrift.zip")));

        // Home again (its save is loaded), then back to Drift: its file goes and it is made anew.
        Hub.worldsManager!.ShowMap(true);
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Chart/Home");
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Destination/Travel");
        Assert.True(StepUntil(() => Starts == 3 && !Hub.uiLoadingMapTexts!.ActiveSelf, 12f), "the way home did not arrive");
        Assert.Equal("HomeIsland", Hub.world!.GameObject.Name);
        // Unlike Drift, home comes back from the file saved at departure.
        Assert.True(Hub.world.saveFileLoaded);
        Hub.worldsManager!.ShowMap(true);
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Chart/Drift");
        Press("/WORLDS/TravelCanvas/TravelMap/Panel/Destination/Travel");
        // Waiting for the fourth start is enough here, since the checks below do not look at the
        // loading view.
        Assert.True(StepUntil(() => Starts == 4, 12f), "the second visit did not arrive");
        Assert.Equal("DriftIsland", Hub.world!.GameObject.Name);
        // The first visit did write a Drift file, so a false value here shows that it was not
        // loaded on the return.
        Assert.False(Hub.world.saveFileLoaded);
        Assert.Equal(wood, Carried(Wood));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void ThroughOneNightTheClockRunsToADawnThatSaves()
    {
        NewGame();
        var cycle = Hub.dayNightCycle!;

        // He spends the night by a light, so the night spawner sends nobody at him and the dawn is safe.
        var lamp = new GameObject("Torch") { Layer = Layers.NameToLayer("Light") };
        lamp.AddComponent<SphereCollider>().Radius = 0.5f;
        lamp.Transform.Position = Hub.playerObject!.Transform.Position + new Vector3(2f, 0f, 0f);
        // The light must be noticed before time is sped up, or night could fall with the player
        // counted as being in the dark.
        Assert.True(StepUntil(() => cycle.lightNearby, 4f), "the light was not seen");
        var nights = 0;
        // Attached before the hour is moved, so that the coming nightfall is counted; a repeated
        // event would give 2.
        cycle.event_nightStarted.AddListener(() => nights++);
        // Starts shortly before evening and runs the clock fast, so that a whole night fits into
        // the waits below.
        cycle.currentDayTime = 17.5f;
        cycle.dayTimeSpeed = 10f;

        Assert.True(StepUntil(cycle.IsNight, 10f), "night never came");
        Assert.Equal(1, nights);
        Assert.Equal(EDayNightCycleStates.night, cycle.currentState);
        Assert.True(StepUntil(() => cycle.currentDay == 2, 30f), "dawn never came");
        // One save came from NewGame, so the second is the dawn's.
        Assert.True(StepUntil(() => SavesOf("") == 2, 5f), "the dawn did not save");

        Assert.False(cycle.IsNight());
        Assert.Equal(EDayNightCycleStates.day, cycle.currentState);
        // Only the end of the label is compared, because the hour in front of it keeps running.
        Assert.EndsWith(", Day 2", cycle.text!.Value, StringComparison.Ordinal);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheSideIslandLandsThePlayerByTheRaftPlaysItsMusicAndLeadsHome()
    {
        Assert.True(Engine.Scenes.LoadNow("ChristmasIslandScene"));
        Host.StepSeconds(6f);

        var level = GameObject.Find("LEVEL")!.GetComponent<CGameLevelIsland>()!;
        // Raft and player are both measured from this point: the raft stands on it, the player 3
        // units further along z.
        var shore = level.FindShorePoint();
        Assert.Equal(shore, level.spawnedVehicle!.Transform.Position);
        Assert.Equal(shore + new Vector3(0f, 0f, 3f), Hub.playerObject!.Transform.Position);
        Assert.False(Hub.uiLoadingScreen!.ActiveSelf);
        Assert.True(GameObject.Find("/CanvasPlayer/SideIslandButtons")!.ActiveSelf);
        Assert.Contains("start event:/Music/SideIsland", SoundSystem.Current.CallLog);
        Assert.True(Hub.world!.bSavingOnlyPlayer);

        Press("/CanvasPlayer/SideIslandButtons/Leave");
        // Leaving must bring up the main island's scene within 2 s.
        Assert.True(StepUntil(() => Engine.Scenes.ActiveSceneName == "MainIslandScene", 2f));
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData("LoadingScene")]
    [InlineData("LoadingScene_toMenu")]
    public void TheLoadingScenesShowALineAndATip(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.StepSeconds(0.5f);

        // Single also fails when the scene holds none or more than one, so it checks the scene's
        // make-up as well.
        var lines = Engine.FindObjectsOfType<CLoadingTextsShower>().Single();
        // Which line appears is not fixed, so the test accepts any from the English list.
        Assert.Contains(lines.textMesh!.Value, lines.loadingTexts_EN);
        Assert.True(lines.loadingTexts.Count >= 4 && lines.loadingTexts_EN.Count >= 4 && lines.loadingTexts_CN.Count >= 4);
        var tips = Engine.FindObjectsOfType<CLoadingTooltipText>().Single();
        Assert.Equal(6, tips.tooltips.Count);
        Assert.True(tips.tooltips.Count(t => t.obj != null) >= 2);
        Assert.False(string.IsNullOrEmpty(tips.textObject!.Value));
        // A tip without an object must leave the place empty, and a tip with one must put exactly
        // one child there. The check follows whichever tip was shown.
        Assert.Equal(tips.shown!.obj == null ? 0 : 1, tips.objectPlace!.ChildCount);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheSoundTestRoomPlaysItsClicks()
    {
        Assert.True(Engine.Scenes.LoadNow("SoundTestScene"));
        Host.Step();
        Press("/Canvas/MakeSound");

        // One press is expected to start the click event twice, no more and no fewer.
        Assert.Equal(2, SoundSystem.Current.CallLog.Count(c => c == "start event:/UI/Click2"));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheDayNightTestSceneHoldsTheHourAndWeatherItIsGiven()
    {
        // Stored before the scene is loaded, so that the values are there when it starts.
        Settings.SetFloat("DayNightTest.Hour", 23f);
        Settings.SetInt("DayNightTest.Rain", 1);
        Settings.SetFloat("DayNightTest.HoldAt", 5.5f);
        Assert.True(Engine.Scenes.LoadNow("DayNightTest"));

        // Half a second past the 5.5 at which the scene is told to hold, so the time scale must be
        // 0 by now.
        Host.StepSeconds(6f);

        var cycle = Hub.dayNightCycle!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(23f, cycle.currentDayTime);
        Assert.True(cycle.IsNight());
        // The label is pinned apart from the hour: it reads noon of day 1 while currentDayTime is
        // 23.
        Assert.Equal("12:00 , Day 1", cycle.text!.Value);
        Assert.True(Hub.weather!.rainParticleSystem!.IsPlaying);
        Assert.InRange(Camera.Main!.GetComponent<VignetteEffect>()!.Intensity, 0.55f, 0.6f);
        Assert.Equal(0f, Hub.world!.GetSurfaceColorAt(Hub.playerObject!.Transform.Position + new Vector3(12f, 0f, 12f)));
        Assert.Empty(LogCapture.Errors);
    }
}
