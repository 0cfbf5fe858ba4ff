using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>A game scene reduced to what the world needs: the hub, the player, the day/night cycle and one
/// island whose catalogs hold the templates a test asks for.</summary>
public abstract class WorldTest : EngineTest
{
    protected WorldTest(string persistentFolder = "")
        : base(ownDataFolder: false, persistentFolder)
    {
        CGameManager.manager = null;
        CMainMenu.Instance = null;
        var hubObject = new GameObject("GAMEMANAGER");
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<CGameManager>();
        Player = new GameObject("Player") { Tag = "Player" };
        Cycle = new GameObject("DayNight").AddComponent<CDayNightCycle>();
        Hub.playerObject = Player;
        Hub.dayNightCycle = Cycle;
        hubObject.SetActive(true);
    }

    protected CGameManager Hub { get; }

    protected GameObject Player { get; }

    protected CDayNightCycle Cycle { get; }

    protected string SlotPath(int slot) => Path.Combine(PersistentPath, $"Save_0{slot}");

    /// <summary>A template with a world-object component of type T.</summary>
    protected static GameObject Template<T>(string name)
        where T : CWorldObjectBase, new()
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    protected static CWorldGameObject Entry(GameObject template, int poolSize = 1) => new() { prefab = template, poolSize = poolSize };

    /// <summary>Makes the island; <paramref name="setup"/> fills its catalogs before its creation step runs.</summary>
    protected CWorld MakeWorld(int size, Action<CWorld>? setup = null, float land = 1f)
    {
        var worldObject = new GameObject("World");
        worldObject.SetActive(false);
        var world = worldObject.AddComponent<CWorld>();
        world.worldSize = size;
        setup?.Invoke(world);
        worldObject.SetActive(true);
        world.cellColorsMap = Enumerable.Range(0, size).Select(_ => Enumerable.Range(0, size).Select(_ => new MapCell(land)).ToList()).ToList();
        Hub.world = world;
        return world;
    }

    /// <summary>A record of the template in the cell (x, y), at that cell's corner.</summary>
    internal static CWorldGameObject Place(CWorld world, CWorldGameObject template, int x, int y, float health = 10f)
    {
        var record = new CWorldGameObject(template)
        {
            prefabName = template.prefab!.Name,
            poolLocation = template,
            position = new Vector3(x * world.cellSize, 0f, y * world.cellSize),
            rotation = Quaternion.Identity,
            parameters = new CWorldObjectBaseParameters { health = health },
        };
        world.cells[x][y].AddObject(record);
        return record;
    }

    protected void PutPlayerAtCell(CWorld world, int x, int y) =>
        Player.Transform.Position = new Vector3(x * world.cellSize, 0f, y * world.cellSize);

    public override void Dispose()
    {
        CGameManager.manager = null;
        CMainMenu.Instance = null;
        base.Dispose();
    }
}
