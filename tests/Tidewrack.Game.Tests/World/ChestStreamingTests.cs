using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>A pooled chest on the island: its loot roll, a walk away and back, and a save and load, all
/// through the world's own streaming, write-back and archive.</summary>
public sealed class ChestStreamingTests : WorldTest
{
    private const int Wood = 40;

    public ChestStreamingTests()
    {
        var database = new GameObject("OBJECTS_COLLECTION").AddComponent<BIItemCollection>();
        database.pickableCollection = [new BIItem { id = Wood, name = "Wood", count = 1, stackMaxSize = 50, itemType = EBIItemType.Resource }];
        Hub.objectsCollection = database;
    }

    private static CWorldGameObject ChestEntry()
    {
        var template = GameObject.CreateTemplate("SupplyCrate");
        var slots = template.AddComponent<BITemContainer>();
        slots.isStorageOfItemsAllowed = true;
        slots.DefaultContentIDs = [new BIITemShort(), new BIITemShort()];
        var chest = template.AddComponent<CChestContainer>();
        chest.hasRandomLootSpawn = true;
        chest.lootTable = [new CAILootTable { itemID = Wood, dropChance = 100f, count = 3 }];
        return Entry(template);
    }

    private void Stream(CWorld world)
    {
        world.lastKnownPlayerPosition = Player.Transform.Position;
        world.StartRoutine(world.LoadObjectsAroundPlayer(18, 0, 0, 0f));
    }

    private static string Slots(CWorldGameObject record)
    {
        var live = Assert.IsType<CChestContainer>(record.worldObject);
        return string.Join(",", live.itemContainer!.Content.Select(s => s.id == 0 ? "_" : s.id + "x" + s.count));
    }

    private static (int Id, int Count)[] Rows(CWorldGameObject record) =>
        record.parameters!.ItemsContentById!.Select(r => (r.id, r.count)).ToArray();

    [Fact]
    public void The_loot_comes_once_and_the_content_lives_through_a_walk_away_and_a_save()
    {
        var entry = ChestEntry();
        var world = MakeWorld(60, w => w.buildingItems = [entry]);
        var record = Place(world, entry, 10, 11);
        PutPlayerAtCell(world, 10, 10);
        Stream(world);
        Host.StepSeconds(1.1f);
        Assert.Equal("40x3,_", Slots(record));

        // Walking away gives the chest back to its pool, its slots in the record; coming back rolls no more.
        PutPlayerAtCell(world, 40, 10);
        Host.StepSeconds(8f);
        Assert.Null(record.worldObject);
        Assert.Equal([(Wood, 3), (0, 0)], Rows(record));
        Assert.True(record.parameters!.boolVarible02);
        PutPlayerAtCell(world, 10, 10);
        Host.StepSeconds(8f);
        Assert.Equal("40x3,_", Slots(record));

        var live = (CChestContainer)record.worldObject!;
        Assert.True(live.itemContainer!.TakeItem(new BIItem { id = Wood, count = 1 }, -1));
        world.SaveAllObjectsData();
        Assert.Equal([(Wood, 2), (0, 0)], Rows(record));
        Assert.True(world.WriteWorldRecord(world.FillWorldRecord()));

        // Loading: the scene's objects go, the island's cells come back from the archive and the pool lends the
        // same chest object to the loaded record.
        world.StopAllRoutines();
        live.GameObject.SetActive(false);
        world.PutCellsBack(world.ReadWorldRecord()!);
        Stream(world);
        Host.StepSeconds(0.2f);
        var loaded = Assert.Single(world.cells[10][11].objects);
        Assert.Same(live, loaded.worldObject);
        Host.StepSeconds(1f);

        Assert.Equal("40x2,_", Slots(loaded));
        Assert.True(loaded.parameters!.boolVarible02);
    }
}
