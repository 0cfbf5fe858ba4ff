using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.SaveLoop;

/// <summary>What a full save reads, made in code: a menu running slot 1 with its slot panel, and the hub with the
/// player (backpack and quick bar), statistics, quest registry, item database and day/night cycle. The save loop
/// and the save benchmarks build their games on it.</summary>
public static class SaveServices
{
    /// <summary>Makes them all; the player object is returned (the hub holds the rest).</summary>
    public static GameObject Build()
    {
        var menuObject = new GameObject("MAINMENU");
        menuObject.SetActive(false);
        menuObject.AddComponent<CMainMenu>().savesManager = new GameObject("SaveSlotSelection").AddComponent<CSavesManager>();
        menuObject.SetActive(true);

        var hubObject = new GameObject("GAMEMANAGER");
        hubObject.SetActive(false);
        var hub = hubObject.AddComponent<CGameManager>();
        hub.objectsCollection = hubObject.AddComponent<BIItemCollection>();
        hub.dayNightCycle = hubObject.AddComponent<CDayNightCycle>();
        hub.questDataBase = new GameObject("QUEST_BASE").AddComponent<CQuestDataBase>();
        var player = new GameObject("Player");
        player.SetActive(false);
        hub.playerInventory = player.AddComponent<CPlayerInventory>();
        hub.playerStats = player.AddComponent<CPlayerStats>();
        hub.playerInventory.inventoryBackpack = Container(24);
        hub.playerInventory.inventoryQuickbar = Container(6);
        player.SetActive(true);
        hub.playerObject = player;
        hubObject.SetActive(true);
        return player;
    }

    private static BITemContainer Container(int slots)
    {
        var go = new GameObject("Container");
        go.SetActive(false);
        var container = go.AddComponent<BITemContainer>();
        container.DefaultContentIDs = Enumerable.Range(0, slots).Select(_ => new BIITemShort()).ToArray();
        go.SetActive(true);
        return container;
    }
}
