/*
 * Tests how the world loads objects in a square of cells around the player and gives them back
 * once the player has moved away. Island builds a world with the player standing at a cell, Place
 * adds records to cells, and Stream starts the routine that then runs as Host steps. A record's
 * worldObject is non-null only while its object is live, and a cell's isActive tells whether it is
 * streamed in, so the tests read both. Other tests cover what is copied from live object to record
 * on a save or a hide, and the monuments, which are switched by a direct call.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class StreamingTests : WorldTest
{
    private readonly CWorldGameObject tree = Entry(Template<CWorldObjectBase>("Tree"), poolSize: 4);

    /// <summary>
    /// The caller's setup runs after the tree is registered, so it can add further item lists or
    /// settings to the same world.
    /// </summary>
    private CWorld Island(int size, int playerX, int playerY, Action<CWorld>? setup = null)
    {
        var world = MakeWorld(size, w =>
        {
            w.gatheringItems = new[] { tree };
            setup?.Invoke(w);
        });

        // The player stands where the world was made, as right after a load.
        PutPlayerAtCell(world, playerX, playerY);
        world.lastKnownPlayerPosition = Player.Transform.Position;
        return world;
    }

    /// <summary>
    /// The first argument is the reach of the view in cells: from cell 100 it covers 82 to 118,
    /// both ends included. The routine keeps running after its first pass and reacts to later
    /// movement, so a test starts it once.
    /// </summary>
    private static void Stream(CWorld world) => world.StartRoutine(world.LoadObjectsAroundPlayer(18, 0, 0, 0f));

    [Fact]
    public void TheFirstPassShowsTheViewSquareAtOnceAndTheHidePassGivesBackWhatFellBehind()
    {
        var world = Island(200, 100, 100, w => w.navMeshBuilder = new GameObject("Nav").AddComponent<LocalNavMeshBuilder>());
        // The columns sit on the edges: 118 is the last one in view and 119 the first one out,
        // while 140 comes into view only after the walk.
        var records = new[] { 100, 103, 118, 119, 140 }.ToDictionary(x => x, x => Place(world, tree, x, 100));
        Stream(world);
        Host.Step(5);

        Assert.All(new[] { 100, 103, 118 }, x => Assert.NotNull(records[x].worldObject));
        Assert.All(new[] { 119, 140 }, x => Assert.Null(records[x].worldObject));
        Assert.Equal((82, 82, 118, 118), (world.startX, world.startY, world.endX, world.endY));
        Assert.True(world.cells[82][118].isActive && world.cells[82][118].discovered);
        Assert.False(world.cells[81][100].isActive || world.cells[81][100].discovered);

        // Walking 50 cells east streams around the new cell; the hide pass (band of 36) then gives back the
        // cells behind the view, and a cell beyond the band stays as it was.
        var live118 = records[118].worldObject!;
        // A change made on the live object only, to show later that hiding it copies its
        // parameters to the record.
        live118.parameters.health = 4;
        // From cell 150 the view is 132 to 168 and the band 114 to 186. Column 118 is inside the
        // band but out of view, so it is given back; column 100 is outside both and is not
        // visited.
        PutPlayerAtCell(world, 150, 100);
        Host.StepSeconds(8f);

        Assert.NotNull(records[140].worldObject);
        Assert.Null(records[118].worldObject);
        Assert.False(world.cells[118][100].isActive);
        Assert.False(live118.GameObject.ActiveSelf);
        // An object given back is switched off and also moved away to the world's movedown
        // position.
        Assert.Equal(world.movedown, live118.Transform.Position);
        Assert.Equal(4, records[118].parameters!.health);
        Assert.True(world.cells[100][100].isActive);
        Assert.NotNull(records[100].worldObject);
        Assert.False(world.hidingObjectsLockFrame || world.loadingObjectsLockFrame);
        // Eight seconds have passed, yet the player moved only once, so standing still adds no
        // rebuild.
        Assert.Equal(2, world.navMeshBuilder!.rebuildCount);
    }

    [Fact]
    public void AHidePassWaitsWhileAStreamingPassRuns()
    {
        var world = Island(100, 10, 10);
        var record = Place(world, tree, 40, 10);
        // No streaming pass runs in this test, so the player's cell, the live object and the
        // active cell are all set up by hand.
        world.playerCellX = 10;
        world.playerCellY = 10;
        world.StartRoutine(world.LoadObject(record, 0f));
        world.cells[40][10].isActive = true;
        Host.Step(2);
        // Stands in for a running streaming pass. Column 40 is 30 cells from the player, beyond
        // the view of 18 and within the band of 36, so only this lock keeps the hide pass from
        // taking it.
        world.loadingObjectsLockFrame = true;

        world.StartRoutine(world.HideObjectsFarAwayFromPlayer(36, 18, 0.5f));
        Host.StepSeconds(5f);
        // The waiting pass already holds its own lock.
        Assert.True(world.hidingObjectsLockFrame);
        Assert.NotNull(record.worldObject);

        world.loadingObjectsLockFrame = false;
        Host.StepSeconds(2.5f);
        Assert.False(world.hidingObjectsLockFrame);
        Assert.Null(record.worldObject);
        Assert.False(world.cells[40][10].isActive);
    }

    [Fact]
    public void AGridOfTheWrongSizeIsLoggedAndNotStreamed()
    {
        var world = Island(20, 5, 5);
        // Changed after the cells were made, so the grid is still 20 wide.
        world.worldSize = 30;
        Stream(world);
        Host.StepSeconds(5f);

        Assert.Contains(LogCapture.Errors, e => e.Contains("20 cells wide but worldSize is 30", StringComparison.Ordinal));
        Assert.False(world.cells[5][5].isActive);

        // The routine started above is still alive and recovers once the grid fits. The player has
        // to move as well, because a pass starts only after movement: 10 units are 5 cells of 2
        // units, from column 5 to 10.
        world.CreateCells(30);
        Player.Transform.Position += new Vector3(10f, 0f, 0f);
        Host.StepSeconds(3f);
        Assert.True(world.cells[10][5].isActive);
    }

    [Fact]
    public void TheFullHideGivesBackAllButTheCellsNextToThePlayer()
    {
        var world = Island(60, 30, 30);
        // One cell away on both axes still counts as next to the player; three cells away does
        // not, although it is well within the view.
        var near = Place(world, tree, 31, 29);
        var far = Place(world, tree, 33, 30);
        Stream(world);
        Host.Step(5);
        Assert.NotNull(far.worldObject);

        world.HideObjectsTooFarAwayFromPlayer();
        Host.StepSeconds(2.5f);

        Assert.NotNull(near.worldObject);
        Assert.Null(far.worldObject);
        Assert.False(world.cells[33][30].isActive);
    }

    [Fact]
    public void APlayerAtTheCornerStreamsTheClippedSquare()
    {
        var world = Island(200, 0, 0);
        Stream(world);
        Host.Step(3);

        // The square would start at -18 and is cut at 0, while the far edge stays at 18.
        Assert.Equal((0, 0, 18, 18), (world.startX, world.startY, world.endX, world.endY));
        Assert.True(world.cells[18][18].isActive);
        Assert.False(world.cells[19][0].isActive);
    }

    [Fact]
    public void WithoutMovingNoSecondPassRuns()
    {
        var world = Island(60, 30, 30);
        Stream(world);
        Host.Step(3);
        var late = Place(world, tree, 30, 31);
        // Marked inactive so that any further pass would load the late record; its staying
        // unloaded proves that none ran.
        world.cells[30][31].isActive = false;

        Host.StepSeconds(6f);
        Assert.Null(late.worldObject);

        // A little over two cells, enough to start the next pass.
        Player.Transform.Position += new Vector3(4.5f, 0f, 0f);
        Host.StepSeconds(3f);
        Assert.NotNull(late.worldObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContainersWriteTheirSlotsBackBeforeTheWorldCopiesThem(bool bySave)
    {
        var chest = Entry(Template<SlotHolder>("Chest"));
        var world = Island(100, 10, 10, w => w.buildingItems = new[] { chest });
        Cycle.timeFromGameStart = 500f;
        var record = Place(world, chest, 10, 12);
        Stream(world);
        // The slot id is set only on the live object, so the record can get it solely through
        // WriteBackParameters, called before the parameters are copied.
        Host.Step(5);
        ((SlotHolder)record.worldObject!).slotId = 77;

        if (bySave)
        {
            world.SaveAllObjectsData();
        }
        else
        {
            // From cell 40 the view starts at 22 and the band at 4, so the chest in column 10 is
            // hidden.
            PutPlayerAtCell(world, 40, 10);
            Host.StepSeconds(8f);
            Assert.Null(record.worldObject);
        }

        Assert.Equal(77, record.parameters!.ItemsContentById![0].id);
        // The record is stamped with the game time, which began at 500; the range leaves room for
        // the seconds stepped.
        Assert.InRange(record.parameters.time, 500f, 520f);
    }

    [Fact]
    public void AChestsSlotsReachItsRecordOnASave()
    {
        var template = GameObject.CreateTemplate("Chest");
        template.AddComponent<BITemContainer>();
        template.AddComponent<CChestContainer>();
        var chest = Entry(template);
        var world = Island(40, 10, 10, w => w.buildingItems = new[] { chest });
        var record = Place(world, chest, 10, 11);
        Stream(world);
        Host.StepSeconds(1.1f);
        var live = (CChestContainer)record.worldObject!;
        // The empty first slot is saved as (0, 0) rather than skipped, so the second item keeps
        // its position.
        live.itemContainer!.Content = new[] { new BIItem(), new BIItem { id = 12, count = 4 } };

        world.SaveAllObjectsData();

        Assert.Equal(new[] { (0, 0), (12, 4) }, record.parameters!.ItemsContentById!.Select(r => (r.id, r.count)));
    }

    [Fact]
    public void ADestroyedObjectLeavesItsCellForGood()
    {
        var world = Island(100, 10, 10);
        var record = Place(world, tree, 12, 10);
        Stream(world);
        Host.Step(5);
        var live = record.worldObject!;
        // Marks the live object as destroyed. When the hide pass reaches it, the record must leave
        // the cell's list instead of waiting there to be loaded again.
        live.parameters.destroyNeeded = true;
        live.parameters.health = 0f;

        PutPlayerAtCell(world, 40, 10);
        Host.StepSeconds(8f);

        Assert.Empty(world.cells[12][10].objects);
        Assert.True(record.parameters!.destroyNeeded);
        Assert.False(live.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACreatureThatWalkedIntoAnInactiveCellMovesThereSnappedToItsCorner()
    {
        var wolf = Entry(Template<CWorldObjectBase>("Wolf"));
        var world = Island(100, 10, 10, w => w.aiobjects = new[] { wolf });
        var record = Place(world, wolf, 28, 10);
        record.parameters!.replaceNeeded = true;
        Stream(world);
        Host.Step(5);
        // Cells are 2 units wide. The place 29.2 and 10.9 in cells goes to the nearest whole ones,
        // 29 and 11, so the record ends at (58, 0, 22) and loses its height of 0.7. Column 29 was
        // never in view, since the view from 10 ends at 28.
        record.worldObject!.Transform.Position = new Vector3(29.2f * world.cellSize, 0.7f, 10.9f * world.cellSize);

        // Stepping a little west keeps the view away from column 29, then the hide pass visits column 28.
        PutPlayerAtCell(world, 7, 10);
        Host.StepSeconds(8f);

        Assert.Empty(world.cells[28][10].objects);
        Assert.Same(record, Assert.Single(world.cells[29][11].objects));
        Assert.Equal(new Vector3(58f, 0f, 22f), record.position);
        Assert.Null(record.worldObject);
    }

    [Fact]
    public void MonumentsComeOnNearTheirCornerAndGoOffInStagesFarFromTheirPosition()
    {
        var world = Island(100, 0, 0);
        var monumentObject = new GameObject("Bunker");
        monumentObject.Transform.Position = new Vector3(50f, 0f, 0f);
        var monument = monumentObject.AddComponent<CWorldObjectBase>();
        monument.surfaceBlockX = -10;
        var parts = Enumerable.Range(0, 3).Select(i => new GameObject("Part" + i)).ToArray();
        foreach (var part in parts)
        {
            part.Transform.SetParent(monumentObject.Transform);
        }

        monumentObject.AddComponent<CMonumentCoroutinedActivation>().objects = parts;
        monumentObject.SetActive(false);
        world.monumentsObjects.Add(new CWorldGameObject { worldObject = monument, position = monumentObject.Transform.Position });
        // One unit decides: at -15 the monument stays off and at -14 it comes on. Going off is
        // measured from its position at 50: 90 units away it stays, 91 units away it goes. Between
        // the two limits it keeps its state.
        Player.Transform.Position = new Vector3(-15f, 0f, 0f);

        world.ReactivateMonumentsNearby();
        Assert.False(monumentObject.ActiveSelf);
        Player.Transform.Position = new Vector3(-14f, 0f, 0f);
        world.ReactivateMonumentsNearby();
        Assert.True(monumentObject.ActiveSelf);
        Host.Step(5);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));

        Player.Transform.Position = new Vector3(-40f, 0f, 0f);
        world.ReactivateMonumentsNearby();
        Assert.True(monumentObject.ActiveSelf);
        Player.Transform.Position = new Vector3(-41f, 0f, 0f);
        world.ReactivateMonumentsNearby();
        // The parts go off first over several steps, so the monument itself must still be active
        // after one.
        Host.Step(1);
        Assert.True(monumentObject.ActiveSelf);
        Host.StepSeconds(0.5f);
        Assert.False(monumentObject.ActiveSelf);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>A container keeps its slot outside its parameters until asked to write it back.</summary>
    public sealed class SlotHolder : CWorldObjectBase
    {
        public int slotId;

        /// <summary>
        /// Replaces the whole list with a single entry of count 1, so the tests can recognise the
        /// slot by its id.
        /// </summary>
        public override void WriteBackParameters() => parameters.ItemsContentById = new[] { new BIITemShort(slotId, 1) };
    }
}
