using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.World;

/// <summary>The islands registry of the game scene: picks the island to play and switches it on, runs the travel
/// map (fuel read-out, destination panel) and the journeys (pay the fuel, save, reload the scene on the new
/// island), and gives the in-game menu's buttons their targets. It starts before the level script, which asks the
/// island it picked to load. Travelling always reloads the scene: islands are never switched within one.</summary>
[ExecutionOrder(-200)]
public class CWorldsManager : Component
{
    public const float JourneyWait = 0.7f;
    public const string EnoughFuelTag = "<color=yellow>";
    public const string TooLittleFuelTag = "<color=red>";

    public CWorldsManagerItem[] worlds = Array.Empty<CWorldsManagerItem>();
    public int currentWorldID;
    public int savedNewWorldID;
    public bool bAllowTraveling;
    public Transform? defaultSafePointTransform;
    public GameObject? uiMapObject;
    public Text? uiTextMapFuelCurrent;
    public Text? uiTextMapFuelPerHour;
    public RectTransform? uiRectTFuelBar;
    public int fuelRectWidth = 600;
    public GameObject? uiTravelObjectMap;
    public GameObject? uiTravelObjectDescription;
    public Text? uiTextTravelLocationName;
    public Text? uiTextTravelLocationDescription;
    public Text? uiTextTravelLocationFuel;
    public GameObject? uiButtonTravel;
    public GameObject? uiButtonBuyFuel;
    public GameObject? uiEnergyShop;
    public int selectedTravelLocation;
    public string SoundEvent_SwimAway = "";
    [NotCopied] public SoundInstance? SoundEventInstance_SwimAway;

    [NotCopied] private bool journeyUnderWay;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    private static CMainMenu? MainMenu => CMainMenu.Instance.IsAlive() ? CMainMenu.Instance : null;

    protected override void OnStart()
    {
        var menu = MainMenu;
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

        var hub = Hub;
        if (hub != null)
        {
            hub.world = island.world;
            hub.interiorsBase = island.interiorsBase;
            SetText(hub.uiLoadingMapNameText, NameOf(island));
            SetText(hub.uiLoadingMapDescriptionText, DescriptionOf(island));
        }

        if (island.worldObject.IsAlive())
        {
            island.worldObject!.SetActive(true);
        }

        PaintMapPalette(hub?.mapDrawer, island.world);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_SwimAway, SoundEvent_SwimAway);
    }

    /// <summary>The map paints each surface in the island's colour: for every palette entry the last surface material
    /// covering exactly its value gives its first colour; other entries keep theirs.</summary>
    private static void PaintMapPalette(CMapDrawer? map, CWorld? world)
    {
        if (!map.IsAlive() || !world.IsAlive() || world!.surfaceMaterials == null)
        {
            return;
        }

        foreach (var entry in map!.colors ?? Array.Empty<CmapDrawerColor>())
        {
            foreach (var material in world.surfaceMaterials)
            {
                if (entry != null && material != null && entry.cellType == material.materialColor && material.colors is { Length: > 0 })
                {
                    entry.color = material.colors[0];
                }
            }
        }
    }

    /// <summary>Escape opens and closes the in-game menu; F5 saves.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Hub?.uiMenu is { } menu && menu.IsAlive())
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

    /// <summary>Opens the travel map, for travelling or only for looking; the fuel is recharged first. A
    /// destination chosen at an earlier opening is let go.</summary>
    public virtual void ShowMap(bool allowTraveling)
    {
        bAllowTraveling = allowTraveling;
        RechargeFuel();
        SetShown(uiMapObject, true);
        SetShown(uiTravelObjectMap, true);
        SetShown(uiTravelObjectDescription, false);
        UpdateMapUI();
    }

    /// <summary>The fuel read-outs: "current/max", "+ per hour", and the bar, (width / max in whole numbers) × current
    /// wide; a tank of no size shows an empty bar.</summary>
    public void UpdateMapUI()
    {
        var stats = Hub?.playerStats;
        if (!stats.IsAlive())
        {
            return;
        }

        SetText(uiTextMapFuelCurrent, stats!.fuelCurrent.ToString(CultureInfo.InvariantCulture) + "/" + stats.fuelMax.ToString(CultureInfo.InvariantCulture));
        SetText(uiTextMapFuelPerHour, "+ " + stats.fuelPerHour.ToString(CultureInfo.InvariantCulture));
        if (uiRectTFuelBar.IsAlive())
        {
            var width = stats.fuelMax > 0 ? fuelRectWidth / stats.fuelMax * stats.fuelCurrent : 0;
            uiRectTFuelBar!.SizeDelta = new System.Numerics.Vector2(width, 20f);
        }
    }

    /// <summary>Opens the fuel shop; the fuel is recharged first.</summary>
    public virtual void ShowEnergyShop()
    {
        RechargeFuel();
        SetShown(uiEnergyShop, true);
    }

    /// <summary>A destination button: the panel with the island's name, description and fuel cost, and the travel
    /// button when the tank holds enough, else the fuel-shop button. Nothing while the map is only for looking.</summary>
    public void TravelToWorld(int id)
    {
        if (!bAllowTraveling)
        {
            return;
        }

        var island = GetWorld(id);
        if (island == null)
        {
            Log.Error("The travel map has no island " + id + ".");
            return;
        }

        SetShown(uiTravelObjectDescription, true);
        SetText(uiTextTravelLocationName, NameOf(island));
        SetText(uiTextTravelLocationDescription, DescriptionOf(island));
        var cost = CostOf(island);
        var enough = FuelCurrent >= cost;
        SetShown(uiButtonTravel, enough);
        SetShown(uiButtonBuyFuel, !enough);
        SetText(uiTextTravelLocationFuel, (enough ? EnoughFuelTag : TooLittleFuelTag) + cost.ToString(CultureInfo.InvariantCulture) + "</color>");
        selectedTravelLocation = id;
    }

    /// <summary>The travel button: the map closes and the journey to the chosen island begins.</summary>
    public void TravelToSelectedWorld()
    {
        SetShown(uiTravelObjectMap, false);
        SetShown(uiTravelObjectDescription, false);
        GoToWorld(selectedTravelLocation);
    }

    /// <summary>A journey to island <paramref name="id"/>: nothing for the island in play; refused for an island the
    /// registry does not hold, without the fuel it costs, or while another journey is under way (its fuel is paid once).</summary>
    public void GoToWorld(int id)
    {
        if (id == currentWorldID)
        {
            return;
        }

        var island = GetWorld(id);
        if (island == null)
        {
            Log.Error("No journey to island " + id + ": the islands registry of '" + GameObject.Name + "' does not hold it.");
            return;
        }

        if (journeyUnderWay)
        {
            Log.Warning("A journey is already under way; the travel to island " + id + " is refused.");
            return;
        }

        if (FuelCurrent < CostOf(island))
        {
            Log.Warning("Too little fuel for island " + id + ": " + FuelCurrent + " of " + CostOf(island) + ".");
            return;
        }

        journeyUnderWay = true;
        StartRoutine(Journey(id, island));
    }

    private IEnumerator Journey(int id, CWorldsManagerItem island)
    {
        yield return new WaitSeconds(JourneyWait);
        savedNewWorldID = id;
        var hub = Hub;
        if (hub != null && hub.questDataBase.IsAlive())
        {
            hub.questDataBase!.ClearLocationTiedQuests();
        }

        if (hub != null && hub.playerStats.IsAlive())
        {
            hub.playerStats!.fuelCurrent -= CostOf(island);
        }

        var world = hub != null && hub.world.IsAlive() ? hub.world : null;
        if (world != null)
        {
            world.SaveGame(ChangingWorld);
        }
        else
        {
            ChangingWorld();
        }
    }

    /// <summary>The end of a journey's save: the menu and the stored "worldID" take the new island, a non-persistent
    /// island's world file goes so it is made anew, and the scene reloads on it.</summary>
    public void ChangingWorld()
    {
        var menu = MainMenu;
        if (menu != null)
        {
            menu.currentWorld = savedNewWorldID;
        }

        Settings.SetInt(CWorld.WorldIdKey, savedNewWorldID);
        var island = GetWorld(savedNewWorldID);
        if (island != null && !island.persistent && menu != null)
        {
            var slots = menu.savesManager.IsAlive() ? menu.savesManager : CSavesManager.Resolve();
            if (slots.IsAlive())
            {
                slots!.DeleteWorldSaveAtSlot(menu.selectedSave, savedNewWorldID);
            }
        }

        SoundEventInstance_SwimAway?.Start();
        World()?.ReloadGameFromLastSave();
    }

    /// <summary>Straight to island <paramref name="id"/> without a save (the death away from home goes to 0).</summary>
    public void ChangingWorld(int id)
    {
        savedNewWorldID = id;
        ChangingWorld();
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

    /// <summary>The island's name in the language in force.</summary>
    public static string NameOf(CWorldsManagerItem island) => Current(island.world.IsAlive() ? island.world!.translationName : null);

    public static string DescriptionOf(CWorldsManagerItem island) => Current(island.world.IsAlive() ? island.world!.translationDescription : null);

    private static string Current(TextAutoTranslate? text)
    {
        if (text == null)
        {
            return "";
        }

        text.UpdateTexts();
        return text.currentTranslation;
    }

    private static int CostOf(CWorldsManagerItem island) => island.world.IsAlive() ? island.world!.fuelNeededForTravel : 0;

    private static int FuelCurrent => Hub?.playerStats is { } stats && stats.IsAlive() ? stats.fuelCurrent : 0;

    private static void RechargeFuel()
    {
        if (Hub?.playerStats is { } stats && stats.IsAlive())
        {
            stats.RecalcStatsFuelEnumerator();
        }
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target!.SetActive(shown);
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }

    private static CWorld? World()
    {
        var world = Hub?.world;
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
        if (MainMenu is { } menu)
        {
            return menu;
        }

        Log.Error("The slot commands need the main menu; this game was started without it.");
        return null;
    }
}
