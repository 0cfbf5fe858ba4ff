/*
 * Builds a stand-alone inventory screen out of plain objects, so that tests can read which are on
 * without loading a scene. The constructor creates one object per name, keeps it in Panels and
 * hands the same object to the inventory or the hub; whatever an operation switches can then be
 * looked up by name. A test calls SetEverything to fix the starting state, runs an operation, and
 * reads the outcome through Shown, Locks, RaisedTab and Started as short strings.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The player's inventory with every panel of the screen, the hub's pages, the tab bar with its ten
/// buttons, the lock-picking screen and the play screen's parts, each a plain object, and the inventory's sounds.</summary>
public abstract class PanelsTest : InventoryTest
{
    /// <summary>
    /// These names are the keys of Panels and their order is the order of Shown's output, so moving
    /// an entry changes the strings that tests compare.
    /// </summary>
    public static readonly string[] InventoryPanels =
    [
        "uiQuests", "uiInventoryCraft", "uiCraft", "uiInventory", "uiInventoryUIObject", "uiMap", "uiLearn", "uiClothes", "uiStats",
        "uiLibrary", "uiPlacement", "marker", "uiInventoryContainer", "uiPets", "uiStore", "cameraClothesLight",
    ];

    /// <summary>
    /// Kept apart from InventoryPanels because the inventory operations do not hide these as a
    /// group. No name may appear in both lists, or the second object would replace the first in
    /// Panels.
    /// </summary>
    public static readonly string[] LockPickingParts =
        ["uiLocker", "locker", "uiLockerHelp", "uiQuickbarContainer", "playerControlUI", "uiWalkButton", "uiPickButton"];

    protected PanelsTest()
    {
        // Has to run before the assignments below, which look the objects up by name.
        foreach (var name in InventoryPanels.Concat(LockPickingParts))
        {
            Panels[name] = new GameObject(name);
        }

        Inventory.uiQuests = Panels["uiQuests"];
        Inventory.uiInventoryCraft = Panels["uiInventoryCraft"];
        Inventory.uiCraft = Panels["uiCraft"];
        Inventory.uiInventory = Panels["uiInventory"];
        Inventory.uiInventoryUIObject = Panels["uiInventoryUIObject"];
        Inventory.uiMap = Panels["uiMap"];
        Inventory.uiLearn = Panels["uiLearn"];
        Inventory.uiClothes = Panels["uiClothes"];
        Inventory.uiStats = Panels["uiStats"];
        Inventory.uiLibrary = Panels["uiLibrary"];
        Inventory.uiPlacement = Panels["uiPlacement"];
        Inventory.uiInventoryContainer = Panels["uiInventoryContainer"];
        Inventory.uiLocker = Panels["uiLocker"];
        Inventory.uiWalkButton = Panels["uiWalkButton"];
        Inventory.uiPickButton = Panels["uiPickButton"];
        // The inventory holds the component here and not the object, so the "locker" entry in
        // Panels shows whether the component's object is on.
        Inventory.locker = Panels["locker"].AddComponent<CLocker>();
        Inventory.buildingMarkerObject = Panels["marker"];
        Panels["marker"].AddComponent<CDraggableBuildMarker>();
        // The panels from here on are reached through the hub, though the same inventory
        // operations switch them.
        Hub.uiPets = Panels["uiPets"];
        Hub.uiStore = Panels["uiStore"];
        Hub.cameraClothesLight = Panels["cameraClothesLight"];
        Hub.uiLockerHelp = Panels["uiLockerHelp"];
        Hub.uiQuickbarContainer = Panels["uiQuickbarContainer"];
        Hub.playerControlUI = Panels["playerControlUI"];
        Hub.playerObjectTransform = PlayerObject.Transform;

        TabBar = new GameObject("TabBar");
        // Off while it is being filled, so by the time SetEverything switches it on it has its
        // colours and buttons.
        TabBar.SetActive(false);
        var bar = TabBar.AddComponent<CUIInventoryMenu>();
        (bar.buttonUpColor, bar.buttonDownColor) = (Color.Yellow, Color.Gray);
        // Makes a button for each value of the enum, so Tabs can name any tab. A new value also
        // needs its own assignment to the bar below, or the bar will not know its button.
        foreach (var tab in Enum.GetValues<EUIInventoryMenuButtonTypes>())
        {
            var button = new GameObject("Tab" + tab);
            button.Transform.SetParent(TabBar.Transform, false);
            button.AddComponent<RectTransform>();
            Tabs[tab] = button.AddComponent<Image>();
        }

        (bar.objButtonCraft, bar.objButtonBuild, bar.objButtonBackpack, bar.objButtonPets, bar.objButtonQuests) =
            (Tabs[EUIInventoryMenuButtonTypes.craft].GameObject, Tabs[EUIInventoryMenuButtonTypes.build].GameObject,
             Tabs[EUIInventoryMenuButtonTypes.backpack].GameObject, Tabs[EUIInventoryMenuButtonTypes.pets].GameObject,
             Tabs[EUIInventoryMenuButtonTypes.quests].GameObject);
        (bar.objButtonShop, bar.objButtonClothes, bar.objButtonStats, bar.objButtonLibrary, bar.objButtonLearn) =
            (Tabs[EUIInventoryMenuButtonTypes.shop].GameObject, Tabs[EUIInventoryMenuButtonTypes.clothes].GameObject,
             Tabs[EUIInventoryMenuButtonTypes.stats].GameObject, Tabs[EUIInventoryMenuButtonTypes.library].GameObject,
             Tabs[EUIInventoryMenuButtonTypes.learn].GameObject);
        // The operations find the bar through the hub, so the tab they raise is the one RaisedTab
        // reads.
        Hub.uiInventoryMenu = bar;

        // Each event has a different name, so the text returned by Started tells exactly which
        // sound was played.
        Inventory.SoundEvent_env_open_map = "event:/Env/OpenMap";
        Inventory.SoundEvent_env_close_map = "event:/Env/CloseMap";
        Inventory.SoundEvent_env_open_storage = "event:/Env/OpenStorage";
        Inventory.SoundEvent_env_close_storage = "event:/Env/CloseStorage";
        Inventory.SoundEvent_env_open_backpack = "event:/Env/OpenBackpack";
        Inventory.SoundEvent_env_close_backpack = "event:/Env/CloseBackpack";
        Inventory.SoundEvent_button_click = "event:/UI/Click";
        Inventory.SoundEvent_pl_build = "event:/Player/Build";
        Inventory.SoundEvent_pl_craft = "event:/Player/Craft";
    }

    /// <summary>
    /// Filled by the constructor, which works because property initialisers run before the
    /// constructor's body.
    /// </summary>
    protected Dictionary<string, GameObject> Panels { get; } = new();

    protected GameObject TabBar { get; }

    /// <summary>
    /// RaisedTab recognises the raised tab by its yellow image, the bar's buttonUpColor. It gives
    /// "?" when no image is yellow and throws when two are, so a tab that was not lowered cannot go
    /// unnoticed.
    /// </summary>
    protected Dictionary<EUIInventoryMenuButtonTypes, Image> Tabs { get; } = new();

    /// <summary>The raised tab, or "none" while the bar is hidden.</summary>
    protected string RaisedTab =>
        !TabBar.ActiveSelf ? "none" : Tabs.Where(t => t.Value.Color == Color.Yellow).Select(t => t.Key.ToString()).SingleOrDefault() ?? "?";

    /// <summary>The shown objects among the given names, in their order.</summary>
    protected string Shown(IEnumerable<string> names) => string.Join(" ", names.Where(n => Panels[n].ActiveSelf));

    /// <summary>The sound events started since the log was last cleared.</summary>
    protected static string Started() =>
        string.Join(" ", SoundSystem.Current.CallLog.Where(c => c.StartsWith("start ", StringComparison.Ordinal)).Select(c => c[6..]));

    /// <summary>Every object shown or hidden, every lock set or cleared, the tab bar on the build tab or away.</summary>
    protected void SetEverything(bool on)
    {
        // Switches the objects directly, without going through any inventory operation, so the
        // starting state does not depend on the code being tested.
        foreach (var panel in Panels.Values)
        {
            panel.SetActive(on);
        }

        (Controller.actionsLock, Controller.mouseLock, Controller.mouseLockRaycast, Controller.attackLock, Controller.raftLock) = (on, on, on, on, on);
        TabBar.SetActive(on);
        // Build is the starting tab because no inventory operation under test raises it, so a
        // changed tab can be told from an untouched one. With the bar hidden there is nothing to
        // raise, and RaisedTab gives "none".
        if (on)
        {
            Hub.uiInventoryMenu!.Activate(EUIInventoryMenuButtonTypes.build);
        }

        // Comes last so that a sound started by the steps above is not counted as the operation's.
        SoundSystem.Current.ClearCallLog();
    }

    /// <summary>The five locks as "A M R attack raft", each 1 or 0.</summary>
    protected string Locks() =>
        string.Join(" ", new[] { Controller.actionsLock, Controller.mouseLock, Controller.mouseLockRaycast, Controller.attackLock, Controller.raftLock }.Select(b => b ? "1" : "0"));
}
