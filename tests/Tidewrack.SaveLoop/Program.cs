using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.SaveLoop;

/// <summary>Saves a small game in slot 1 of FOLDER over and over, numbering each save from FIRST on, until it is
/// killed: the test that kills it checks that every file it leaves is whole and holds one of the saves.
/// Each save writes its number into the player file (the day counter), the world file (the hour) and the summary
/// (the day counter), and "saving N" is printed before it starts.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first))
        {
            Console.Error.WriteLine("usage: Tidewrack.SaveLoop FOLDER FIRST");
            return 2;
        }

        Log.ToConsole = false;
        using var engine = new Engine.Engine(new EngineOptions { PersistentDataPath = args[0], DataPath = Path.Combine(args[0], "data") });
        var host = new HeadlessHost(engine);
        var world = BuildGame();
        host.Step();
        for (var n = first; ; n++)
        {
            CGameManager.manager!.dayNightCycle!.currentDay = n;
            CGameManager.manager.dayNightCycle.currentDayTime = n;
            Console.Out.WriteLine("saving " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            world.QuickSave(null);
            host.Step();
        }
    }

    /// <summary>The hub and everything a full save reads, a menu running slot 1, and an island of 60 × 60 cells with
    /// a few thousand records.</summary>
    private static CWorld BuildGame()
    {
        var menuObject = new GameObject("MAINMENU");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<CMainMenu>();
        menu.savesManager = new GameObject("SaveSlotSelection").AddComponent<CSavesManager>();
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
        hub.playerInventory.inventoryBackpack = Container(12);
        hub.playerInventory.inventoryQuickbar = Container(6);
        player.SetActive(true);
        hub.playerObject = player;
        hubObject.SetActive(true);

        var template = GameObject.CreateTemplate("Tree");
        template.AddComponent<CWorldObjectBase>();
        var trees = new CWorldGameObject { prefab = template, poolSize = 4 };
        var worldObject = new GameObject("World");
        worldObject.SetActive(false);
        var world = worldObject.AddComponent<CWorld>();
        world.worldSize = 60;
        world.gatheringItems = [trees];
        worldObject.SetActive(true);
        var rand = new Random(5);
        for (var i = 0; i < 4000; i++)
        {
            var (x, y) = (rand.Next(60), rand.Next(60));
            world.cells[x][y].AddObject(new CWorldGameObject(trees)
            {
                prefabName = "Tree",
                position = new Vector3(x * 2f, 0f, y * 2f),
                parameters = new CWorldObjectBaseParameters { health = rand.Next(100) },
            });
        }

        hub.world = world;
        return world;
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
