/*
 * Exercises the world's grid, its object pools and the records that tie placed objects to cells.
 * Each test builds a small island with MakeWorld, whose callback fills the catalogs before the
 * world is switched on and makes its pools. Grid tests then set cell types by hand and query
 * positions. Pool tests start LoadObject as a routine and step the host two frames before looking
 * at the instance. Cells are 2 units wide, so cell (x, y) has its corner at (2x, 0, 2y).
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class WorldModelTests : WorldTest
{
    /// <summary>
    /// The index is coordinate / 2 rounded half to even: 3 gives 1.5 and so 2, 5 gives 2.5 and also
    /// 2, 7 gives 3.5 and so 4. Nothing is clamped: -3 gives -2, and 4 is already past the last
    /// cell of this 4-cell island.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(3f, 2)]
    [InlineData(5f, 2)]
    [InlineData(7f, 4)]
    [InlineData(-1f, 0)]
    [InlineData(-3f, -2)]
    [InlineData(2.9f, 1)]
    public void CoordinatesRoundToCellsWithHalvesToTheEvenNeighbour(float coordinate, int cell)
    {
        var world = MakeWorld(4);
        Assert.Equal(cell, world.CellIndex(coordinate));
    }

    /// <summary>
    /// Rounding decides where the grid ends: 6.9 is 3.45 and still cell 3, while 7 is 3.5 and
    /// becomes cell 4, off the grid. Likewise -1 rounds to cell 0 but -1.1 to cell -1.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f, 3f)]
    [InlineData(6.9f, 0f, 3f)]
    [InlineData(7f, 0f, -1f)]
    [InlineData(8f, 0f, -1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(-1.1f, 0f, -1f)]
    [InlineData(0f, 100f, -1f)]
    public void SurfaceColourComesFromThePointsCellAndIsMinusOneOffTheGrid(float x, float z, float expected)
    {
        var world = MakeWorld(4);
        world.cellColorsMap![3][3].cellType = 3f;
        world.cellColorsMap[3][0].cellType = 3f;
        // Type 0 differs both from the land value 1 of the other cells and from the -1 for off the
        // grid, so the result shows which cell was read.
        world.cellColorsMap[0][0].cellType = 0f;
        Assert.Equal(expected, world.GetSurfaceColorAt(new Vector3(x, 5f, z)));
    }

    [Theory]
    [InlineData(0, false, 0f, 0f)]
    [InlineData(1, false, 0f, 0f)]
    [InlineData(2, true, 2f, 0f)]
    public void FindColorCellAroundWidensSquareBySquare(int range, bool found, float x, float z)
    {
        var world = MakeWorld(4, land: 0f);
        // The only match is one cell away from the start. Range 1 does not reach it and range 2
        // does. A hit returns the corner of the cell found, (2, 0, 0); a miss returns the given
        // point unchanged.
        world.cellColorsMap![1][0].cellType = 2f;

        var point = world.FindColorCellAround(new Vector3(0.3f, 0f, 0.2f), 0f, true, range, out var result);

        Assert.Equal(found, result);
        Assert.Equal(found ? new Vector3(x, 0f, z) : new Vector3(0.3f, 0f, 0.2f), point);
    }

    [Fact]
    public void BackToSurfaceSkipsWaterAndTheEdgeRowAndColumn()
    {
        var world = MakeWorld(10, land: 0f);
        world.cellColorsMap![0][3].cellType = 1f;
        world.cellColorsMap[6][6].cellType = 1f;
        world.cellColorsMap[2][5].cellType = 1f;
        PutPlayerAtCell(world, 2, 5);

        world.MovePlayerBackToSurface();

        // The player's own cell (2, 5) is land and wins: its corner (4, 0, 10) plus 1 on x and z
        // is the middle of the cell, and 1.2 is the height. Land at (0, 3) does not count because
        // it lies on the edge.
        Assert.Equal(new Vector3(5f, 1.2f, 11f), Player.Transform.Position);

        // From (2, 2) only the edge column and the cell four ahead are land: the player stays.
        world.cellColorsMap[2][5].cellType = 0f;
        PutPlayerAtCell(world, 2, 2);
        world.MovePlayerBackToSurface();
        Assert.Equal(new Vector3(4f, 0f, 4f), Player.Transform.Position);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void MovePlayerToMonumentNeedsAMonumentOfThatIndex(int id, bool moved)
    {
        var world = MakeWorld(4);
        world.monumentsObjects = Enumerable.Range(0, 3).Select(i => new CWorldGameObject { position = new Vector3(i * 20f, 0f, 5f) }).ToList();
        Player.Transform.Position = new Vector3(1f, 1f, 1f);

        world.MovePlayerToMonument(id);

        // Monument 1 stands at (20, 0, 5) and the player lands 10 further on x and z and 1 higher.
        // Index 5 is past the three entries, and the player stays put.
        Assert.Equal(moved ? new Vector3(30f, 1f, 15f) : new Vector3(1f, 1f, 1f), Player.Transform.Position);
    }

    [Fact]
    public void PoolsAreMadeSwitchedOffUnderTheWorldForTemplatesWithAnObject()
    {
        var probe = Template<ActivationProbe>("Bush");
        var bush = Entry(probe, poolSize: 3);
        var noObject = new CWorldGameObject { poolSize = 2 };
        var world = MakeWorld(4, w => w.pickableItems = new[] { bush, noObject });

        Assert.Equal(3, bush.pool!.Length);
        Assert.All(bush.pool, i => Assert.Same(world.Transform, i.Transform.Parent));
        Assert.All(bush.pool, i => Assert.False(i.ActiveSelf));
        // An empty list shows that AfterAwake has not run on the copies: they were never active,
        // not even briefly while being made.
        Assert.All(bush.pool, i => Assert.Empty(i.GetComponent<ActivationProbe>()!.seenHealth));
        Assert.True(probe.ActiveSelf);
        Assert.Null(noObject.pool);
    }

    [Fact]
    public void AnExhaustedPoolGrowsByOneSwitchedOffInstanceThatGetsItsRecordFirst()
    {
        var tree = Entry(Template<ActivationProbe>("Tree"));
        var world = MakeWorld(4, w => w.gatheringItems = new[] { tree });
        var first = Place(world, tree, 1, 1, health: 3);
        var second = Place(world, tree, 2, 2, health: 8);
        // The first load must finish and take the pool's only instance, or the second would not
        // find the pool empty. The log is cleared afterwards so that only the messages about
        // growing are compared.
        world.StartRoutine(world.LoadObject(first, 0f));
        Host.Step(2);
        LogCapture.Clear();

        world.StartRoutine(world.LoadObject(second, 0f));
        Host.Step(2);

        Assert.Equal(new[] { "no object in pool for: Tree", "[+]Resized pool: Tree 1 2" }, LogCapture.Texts.ToArray());
        Assert.Equal(LogLevel.Warning, LogCapture.Entries[0].Level);
        Assert.Equal(2, tree.pool!.Length);
        Assert.Equal((1, 1), (tree.poolResizedSize, second.poolResizedSize));
        var grown = (ActivationProbe)second.worldObject!;
        Assert.Same(tree.pool[1], grown.GameObject);
        // Exactly one activation, and with the record's health of 8: the parameters were assigned
        // before the instance was switched on. The other order would show the template's health
        // here.
        Assert.Equal(new[] { 8f }, grown.seenHealth);
        Assert.Equal(new Vector3(4f, 0f, 4f), grown.Transform.Position);
    }

    [Fact]
    public void ARecordWithoutATemplateLogsAndStaysWithoutAnObject()
    {
        var world = MakeWorld(4);
        var orphan = new CWorldGameObject { prefabName = "Ghost" };

        // No catalog has an entry named Ghost, so the lookup fails. The failure ends as log
        // entries and does not escape from the routine into the host's step.
        world.StartRoutine(world.LoadObject(orphan, 0f));
        Host.Step(2);

        Assert.Contains(LogCapture.Errors, e => e.StartsWith("EXCEPTION IN GetObjectFromPool : Ghost | ", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Errors, e => e.StartsWith("Loading object from pool error : ", StringComparison.Ordinal));
        Assert.Null(orphan.worldObject);
    }

    [Fact]
    public void ALoadedRecordFindsItsTemplateByName()
    {
        var wolf = Entry(Template<CWorldObjectBase>("Wolf"));
        var world = MakeWorld(4, w => w.aiobjects = new[] { wolf });
        // Only the name is given, as after reading a save, which does not hold poolLocation. The
        // lookup by name has to fill that link in as well.
        var loaded = new CWorldGameObject { prefabName = "Wolf", parameters = new() };

        Assert.Same(wolf.pool![0], world.GetObjectFromPool(loaded));
        Assert.Same(wolf, loaded.poolLocation);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 2)]
    public void ACreatureAppearsOnlyFromItsDayOn(int appearsOnDay, int today)
    {
        var creature = Template<CWorldObjectBase>("Zombie");
        // The day is set on the template before MakeWorld, because the pool instances are copied
        // from it at that point.
        creature.GetComponent<CWorldObjectBase>()!.dayAfterWhichAIWouldAppearOnMap = appearsOnDay;
        var zombie = Entry(creature);
        var world = MakeWorld(4, w => w.aiobjects = new[] { zombie });
        Cycle.currentDay = today;
        var record = Place(world, zombie, 2, 3);

        world.StartRoutine(world.LoadObject(record, 0f));
        Host.Step(2);

        var instance = zombie.pool![0];
        Assert.Equal(appearsOnDay <= today, instance.ActiveSelf);
        Assert.Equal(appearsOnDay <= today, record.worldObject != null);
        // The position is applied even when the creature is held back; only activation and the
        // link from the record depend on the day.
        Assert.Equal(new Vector3(4f, 0f, 6f), instance.Transform.Position);
    }

    [Fact]
    public void CreateObjectRegistersThePlacedObjectInTheCellUnderIt()
    {
        var wallTemplate = Template<CWorldObjectBase>("Wall");
        wallTemplate.GetComponent<CWorldObjectBase>()!.parameters.health = 50;
        var wall = Entry(wallTemplate);
        var world = MakeWorld(4, w => w.buildingItems = new[] { wall });
        Cycle.timeFromGameStart = 100f;
        var marker = new GameObject("Marker");
        // On x, -3 rounds to cell -2 and is pulled in to 0; on z, 5 / 2 = 2.5 rounds to 2. The
        // object is therefore registered in cell (0, 2) although the marker stands outside the
        // grid.
        marker.Transform.Position = new Vector3(-3f, 0f, 5f);

        world.CreateObject(wallTemplate, marker.Transform, activate: false);

        var record = Assert.Single(world.cells[0][2].objects);
        Assert.Equal((0, 2), (world._replace_startX, world._replace_startY));
        Assert.Equal(("Wall", 50f), (record.prefabName, record.parameters!.health));
        Assert.Same(wall, record.poolLocation);
        Assert.InRange(record.parameters.time, 100f, 101f);
        Assert.Null(record.worldObject);
        Assert.False(wall.pool![0].ActiveSelf);

        // The second call also gives the first record, so far without an object, its instance. Two
        // records now share a pool made with one, so the pool has to grow.
        world.CreateObject(wallTemplate, marker.Transform, activate: true);
        Host.Step(2);
        Assert.All(world.cells[0][2].objects, r => Assert.NotNull(r.worldObject));
    }

    [Fact]
    public void ATemplateInTwoCatalogsOutsideTheBuildingsGivesTwoRecords()
    {
        var rockTemplate = Template<CWorldObjectBase>("Rock");
        var world = MakeWorld(4, w =>
        {
            // Two separate entries wrap the same template, and each catalog that holds it adds a
            // record of its own to the marker's cell.
            w.gatheringItems = new[] { Entry(rockTemplate) };
            w.otherSpawnableItems = new[] { Entry(rockTemplate) };
        });
        var marker = new GameObject("Marker");

        world.CreateObject(rockTemplate, marker.Transform, activate: false);

        Assert.Equal(2, world.cells[0][0].objects.Count);
    }

    /// <summary>Remembers the health it had each time it was switched on.</summary>
    public sealed class ActivationProbe : CWorldObjectBase
    {
        public List<float> seenHealth = new();

        /// <summary>
        /// Reads the health at the moment of the call, so the list tells whether parameters were
        /// assigned before or after activation.
        /// </summary>
        public override void AfterAwake() => seenHealth.Add(parameters.health);
    }
}
