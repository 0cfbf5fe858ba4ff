/*
 * Sets up a small registry of islands over the save fixture, so that derived tests can travel,
 * load and save without a real scene change. The constructor runs after the fixture's own, whose
 * World, Hub, Inventory and Stats it uses: it makes the two further islands, fills the registry
 * and its interface parts, hands it to the hub, then activates it and adds the fuel station. Tests
 * read requested scene loads back from Scenes and finished world saves from SavesLogged.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The save fixture as a main game scene with three islands: the fixture's home island (id 0), "Reef"
/// (id 1, 20 fuel) and "Drift" (id 2, 35 fuel, made anew at every visit), the travel map and its panels, a fuel
/// station, and a scene source that records the scene loads instead of making them.</summary>
public abstract class IslandsTest : SaveGameTest
{
    protected IslandsTest()
    {
        // The Scenes initialiser runs before any constructor body, so the recorder already exists
        // when the engine is pointed at it.
        Engine.Scenes.Source = Scenes;
        Reef = Island("Reef", 20, "Reef Island", "Риф", "礁岛");
        Drift = Island("Drift", 35, "Drift Island", "Дрейф", "漂流岛");
        var registryObject = new GameObject("WORLDS");
        // Kept inactive until its fields are filled and the hub knows it, so that code woken by
        // the activation finds both complete.
        registryObject.SetActive(false);
        Islands = registryObject.AddComponent<CWorldsManager>();
        // Each id equals the position in the list. The home entry reuses the fixture's world and
        // has the interiors; Reef leaves persistent at its default.
        Islands.worlds =
        [
            new CWorldsManagerItem { id = 0, world = World, worldObject = World.GameObject, interiorsBase = Hub.interiorsBase },
            new CWorldsManagerItem { id = 1, world = Reef, worldObject = Reef.GameObject },
            new CWorldsManagerItem { id = 2, world = Drift, worldObject = Drift.GameObject, persistent = false },
        ];
        Islands.uiMapObject = Panel("Map");
        Islands.uiTravelObjectMap = Panel("MapView");
        Islands.uiTravelObjectDescription = Panel("Destination");
        Islands.uiButtonTravel = Panel("Travel");
        Islands.uiButtonBuyFuel = Panel("BuyFuel");
        Islands.uiEnergyShop = Panel("EnergyShop");
        Islands.uiTextMapFuelCurrent = Label("FuelCurrent");
        Islands.uiTextMapFuelPerHour = Label("FuelPerHour");
        Islands.uiTextTravelLocationName = Label("Name");
        Islands.uiTextTravelLocationDescription = Label("Description");
        Islands.uiTextTravelLocationFuel = Label("Fuel");
        Islands.uiRectTFuelBar = new GameObject("FuelBar").AddComponent<RectTransform>();
        Islands.SoundEvent_SwimAway = "event:/World/SwimAway";
        Hub.worldsManager = Islands;
        registryObject.SetActive(true);

        var station = new GameObject("FuelStation").AddComponent<CFuelStation>();
        // The station shares the fixture's container and burns Stone, so a test stocks it by
        // putting Stone into inventoryFuelStation.
        station.fuelContainer = Inventory.inventoryFuelStation;
        station.fuelItemId = Stone;
        Stats.fuelStation = station;
    }

    internal SceneRecorder Scenes { get; } = new();

    protected CWorldsManager Islands { get; }

    protected CWorld Reef { get; }

    protected CWorld Drift { get; }

    /// <summary>
    /// Counts by the world file's log line, so a save that writes several files counts once and a
    /// player file adds nothing.
    /// </summary>
    protected int SavesLogged => LogCapture.Texts.Count(t => t.StartsWith("ZIP SAVED to", StringComparison.Ordinal) && t.Contains("quick_World", StringComparison.Ordinal));

    /// <summary>
    /// Returns the island still inactive. The descriptions are derived from the names: "Reef
    /// Island" gives "About Reef Island".
    /// </summary>
    private CWorld Island(string name, int fuel, string en, string ru, string cn)
    {
        var islandObject = new GameObject(name);
        islandObject.SetActive(false);
        var world = islandObject.AddComponent<CWorld>();
        world.worldName = name;
        world.fuelNeededForTravel = fuel;
        world.worldSize = 8;
        world.translationName = Texts(islandObject, name + "Name", en, ru, cn);
        world.translationDescription = Texts(islandObject, name + "Description", "About " + en, "О " + ru, cn + "简介");
        return world;
    }

    private static TextAutoTranslate Texts(GameObject parent, string name, string en, string ru, string cn)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent.Transform, false);
        var text = holder.AddComponent<TextAutoTranslate>();
        text.OnlyKeepTranslation = true;
        text.translations =
        [
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.EN, text = en },
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.RU, text = ru },
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.CN, text = cn },
        ];
        return text;
    }

    private static GameObject Panel(string name)
    {
        var panel = new GameObject(name);
        // Starts hidden, so a panel found active was shown by the code under test.
        panel.SetActive(false);
        return panel;
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();
}
