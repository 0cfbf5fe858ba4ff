using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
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

    /// <summary>The services a save reads and an island of 60 × 60 cells with a few thousand records.</summary>
    private static CWorld BuildGame()
    {
        SaveServices.Build();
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

        CGameManager.manager!.world = world;
        return world;
    }
}
