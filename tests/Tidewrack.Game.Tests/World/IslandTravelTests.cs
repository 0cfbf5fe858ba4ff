/*
 * Tests the islands manager by calling its map, journey and island-change methods directly on a
 * set-up that the base class provides. Opening the map for travel, choosing a destination and
 * setting off are separate calls, and several tests enter halfway to show which step does the
 * refusing or the deleting. Scenes.Loaded lists the requested scenes, so arrival here means a
 * reload of MainIslandScene with the new island stored in the settings and, where there is one, in
 * the menu.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The travel map, the journey and the island change.</summary>
public sealed class IslandTravelTests : IslandsTest
{
    /// <summary>
    /// The widths fit a 600-wide bar with a whole width per unit of fuel. A tank of 100 gives 600 /
    /// 100 = 6, so 50 units draw 300; a tank of 700 gives 600 / 700 = 0, so 7 units draw nothing. A
    /// tank of zero or less must give an empty bar and no failure.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 300f)]
    [InlineData(100, 100, 600f)]
    [InlineData(7, 700, 0f)]
    [InlineData(50, 0, 0f)]
    [InlineData(50, -3, 0f)]
    public void TheFuelPanelShowsTheTankTheRateAndABarOfWholeUnits(int fuel, int tank, float width)
    {
        Stats.fuelCurrent = fuel;
        Stats.fuelMax = tank;
        Stats.fuelPerHour = 8;

        Islands.UpdateMapUI();

        Assert.Equal(fuel + "/" + tank, Islands.uiTextMapFuelCurrent!.Value);
        Assert.Equal("+ 8", Islands.uiTextMapFuelPerHour!.Value);
        Assert.Equal(new Vector2(width, 20f), Islands.uiRectTFuelBar!.SizeDelta);
    }

    /// <summary>
    /// The price is 20. Having exactly that much is enough and shows it in yellow with the travel
    /// button; one less turns it red and puts the fuel button in its place.
    /// </summary>
    [Theory]
    [InlineData(20, "<color=yellow>20</color>", true)]
    [InlineData(19, "<color=red>20</color>", false)]
    public void ADestinationOffersTheJourneyOnlyWithEnoughFuel(int fuel, string cost, bool canTravel)
    {
        Settings.SetString("Language", "RU");
        // Carries the stored language over to the Hub before the island texts are read.
        Hub.UpdateLanguage();
        Host.Step();
        Stats.fuelCurrent = fuel;
        Islands.ShowMap(true);

        Islands.TravelToWorld(1);

        Assert.True(Islands.uiMapObject!.ActiveSelf);
        Assert.True(Islands.uiTravelObjectDescription!.ActiveSelf);
        Assert.Equal("Риф", Islands.uiTextTravelLocationName!.Value);
        Assert.Equal("О Риф", Islands.uiTextTravelLocationDescription!.Value);
        Assert.Equal(cost, Islands.uiTextTravelLocationFuel!.Value);
        Assert.Equal(canTravel, Islands.uiButtonTravel!.ActiveSelf);
        Assert.Equal(!canTravel, Islands.uiButtonBuyFuel!.ActiveSelf);
        Assert.Equal(1, Islands.selectedTravelLocation);
    }

    [Fact]
    public void AMapOpenedForLookingLeavesTheDestinationPanelShut()
    {
        Host.Step();
        Islands.ShowMap(true);
        Islands.TravelToWorld(2);
        // Reopening the map without travel closes the destination panel; the choice of island 2
        // made before stays.
        Islands.ShowMap(false);

        Islands.TravelToWorld(1);

        Assert.False(Islands.uiTravelObjectDescription!.ActiveSelf);
        // Still 2: a tap on an island in a map opened for looking must not change the choice.
        Assert.Equal(2, Islands.selectedTravelLocation);
    }

    [Fact]
    public void TooLittleFuelStartsNoJourney()
    {
        Host.Step();
        Stats.fuelCurrent = 34;
        // Set directly, without the destination panel, so that the refusal has to come from
        // TravelToSelectedWorld itself and not from a hidden button. The 34 units are just short
        // of the price.
        Islands.selectedTravelLocation = 2;

        Islands.TravelToSelectedWorld();
        // Time enough for a journey that was wrongly begun to show itself as a save or a scene
        // load.
        Host.StepSeconds(3f);

        Assert.Equal(34, Stats.fuelCurrent);
        Assert.Empty(Scenes.Loaded);
        Assert.Equal(0, SavesLogged);
    }

    [Fact]
    public void ADoubleTapOnTravelPaysOnceSavesOnceAndReloadsOnTheNewIsland()
    {
        var menu = Menu(1);
        Host.Step();
        Stats.fuelCurrent = 50;
        // One quest is tied to the place and one is not; only the second may survive the journey.
        Quests.questsActive.Add(new CQuest { id = 3, locationTied = true });
        Quests.questsActive.Add(new CQuest { id = 4 });
        Islands.ShowMap(true);
        Islands.TravelToWorld(1);

        Islands.TravelToSelectedWorld();
        Islands.TravelToSelectedWorld();
        Assert.True(StepUntil(() => Scenes.Loaded.Count > 0, 200));
        // Stepping on after the first load gives a second journey the chance to appear in the
        // counts.
        Host.StepSeconds(1f);

        // 50 - 20 = 30; paying twice would leave 10.
        Assert.Equal(30, Stats.fuelCurrent);
        Assert.Equal(1, SavesLogged);
        Assert.Equal(new[] { "MainIslandScene" }, Scenes.Loaded);
        Assert.Equal(1, menu.currentWorld);
        Assert.Equal(1, Settings.GetInt("worldID", -1));
        Assert.True(menu.isLoadSaveNeeded);
        Assert.Equal(new[] { 4 }, Quests.questsActive.Select(q => q.id));
        Assert.False(Islands.uiTravelObjectMap!.ActiveSelf);
        Assert.Contains("start event:/World/SwimAway", SoundSystem.Current.CallLog);
        Assert.Contains("A journey is already under way; the travel to island 1 is refused.", LogCapture.Texts);
    }

    /// <summary>
    /// Island 2 is not persistent and loses its file on arrival, while island 1 is persistent and
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void ArrivingAtAnIslandThatIsMadeAnewDeletesItsWorldFile(int island, bool kept)
    {
        Menu(1);
        Host.Step();
        var file = Path.Combine(SlotPath(1), "quick_World" + (island == 2 ? "Drift" : "Reef") + ".zip");
        Directory.CreateDirectory(SlotPath(1));
        // The content does not matter, since only the file's existence is checked.
        File.WriteAllText(file, "x");

        // Sets the target that the change without an argument works on, so no fuel or journey is
        // involved.
        Islands.savedNewWorldID = island;
        Islands.ChangingWorld();

        Assert.Equal(kept, File.Exists(file));
    }

    [Fact]
    public void WithoutAMenuTheChangeKeepsOnlyTheStoredIslandAndDeletesNothing()
    {
        Host.Step();
        var file = Path.Combine(SlotPath(1), "quick_WorldDrift.zip");
        Directory.CreateDirectory(SlotPath(1));
        File.WriteAllText(file, "x");

        Islands.ChangingWorld(2);
        Host.StepSeconds(0.2f);

        Assert.Equal(2, Settings.GetInt("worldID", -1));
        // Island 2 would lose its file if there were a menu, as the test above shows; without one
        // the file stays.
        Assert.True(File.Exists(file));
        Assert.Equal(new[] { "MainIslandScene" }, Scenes.Loaded);
    }

    [Fact]
    public void DyingAwayGoesHomeWithoutASave()
    {
        var menu = Menu(1);
        menu.currentWorld = 1;
        // Menu and settings are both put on island 1 before the first step, so that the manager
        // starts there; otherwise going home would change nothing.
        Settings.SetInt("worldID", 1);
        Host.Step();
        Assert.Equal(1, Islands.currentWorldID);

        Islands.ChangingWorld(0);
        Host.StepSeconds(2f);

        Assert.Equal(0, menu.currentWorld);
        Assert.Equal(0, Settings.GetInt("worldID", -1));
        Assert.Equal(0, SavesLogged);
        Assert.Equal(new[] { "MainIslandScene" }, Scenes.Loaded);
    }

    /// <summary>
    /// Choosing the island already in play is refused silently. An unknown id logs two errors,
    /// first from GoToWorld and then from TravelToWorld.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(7, "No journey to island 7: the islands registry of 'WORLDS' does not hold it.")]
    public void TheIslandInPlayAndUnknownIslandsStartNoJourney(int island, string logged)
    {
        Host.Step();
        // Plenty of fuel, so a lack of it cannot be the reason for the refusal.
        Stats.fuelCurrent = 100;

        Islands.GoToWorld(island);
        Islands.ShowMap(true);
        Islands.TravelToWorld(island);
        Host.StepSeconds(3f);

        Assert.Empty(Scenes.Loaded);
        Assert.Equal(100, Stats.fuelCurrent);
        Assert.Equal(logged.Length == 0 ? Array.Empty<string>() : new[] { logged, "The travel map has no island 7." }, LogCapture.Errors);
    }

    [Fact]
    public void TheStartNamesTheIslandOnTheLoadingViewAndPaintsTheMapInItsColours()
    {
        Settings.SetString("Language", "EN");
        Menu(1).currentWorld = 1;
        var name = new GameObject("LoadingName").AddComponent<Text>();
        var description = new GameObject("LoadingDescription").AddComponent<Text>();
        Hub.uiLoadingMapNameText = name;
        Hub.uiLoadingMapDescriptionText = description;
        var map = new GameObject("Map").AddComponent<CMapDrawer>();
        map.colors =
        [
            new CmapDrawerColor { cellType = 0.25f, color = Color.Black },
            new CmapDrawerColor { cellType = 0.5f, color = Color.Black },
            new CmapDrawerColor { cellType = 0.7f, color = Color.Gray },
        ];
        Hub.mapDrawer = map;
        Reef.surfaceMaterials =
        [
            new CSurfaceMaterial { materialColor = 0.25f, colors = [Color.Green, Color.Red] },
            new CSurfaceMaterial { materialColor = 0.5f, colors = [Color.Blue] },
            new CSurfaceMaterial { materialColor = 0.25f, colors = [Color.Yellow] },
            new CSurfaceMaterial { materialColor = 0.75f, colors = [Color.White] },
        ];

        // The texts, the map drawer and the materials are all in place before this step, because
        // the start-up fills them in.
        Host.Step();

        Assert.Equal("Reef Island", name.Value);
        Assert.Equal("About Reef Island", description.Value);
        Assert.True(Reef.GameObject.ActiveSelf);
        Assert.Same(Reef, Hub.world);
        // A map colour takes the first colour of the last material with the same value: 0.25
        // occurs twice, so Yellow wins over Green. For 0.7 there is no equal value, 0.75 being a
        // different one, so Gray stays.
        Assert.Equal(new[] { Color.Yellow, Color.Blue, Color.Gray }, map.colors.Select(c => c.color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATravelMarkerLocksTheTapAndOpensTheMapOrTheFuelShop(bool allowTravel)
    {
        var interaction = PlayerObject.AddComponent<Tidewrack.Game.Player.ZPlayerInteraction>();
        // The marker's tap lock is read back from this component, so the Hub must know it before
        // the click.
        Hub.playerInteraction = interaction;
        var marker = new GameObject("TravelMarker").AddComponent<CClickableLevelLoader>();
        marker.allowTravel = allowTravel;
        Host.Step();

        marker.GameObject.SendMessage("MouseClick", new Vector3(1, 0, 1));

        // The tap is locked in both cases, whether the map or the shop opens.
        Assert.True(interaction.GetMouseRaycastLockState());
        Assert.Equal(allowTravel, Islands.uiMapObject!.ActiveSelf);
        Assert.Equal(allowTravel, Islands.bAllowTraveling);
        Assert.Equal(!allowTravel, Islands.uiEnergyShop!.ActiveSelf);
    }
}
