/*
 * Tests how a world is filled: monuments are placed and recolour the map, then catalog entries are
 * drawn for the free cells and kept as records, and CreateNewLevel runs the whole sequence as a
 * routine. Most tests lay down a flat map with Island, fill the catalogs with inactive templates
 * and call the two generation steps in that order, since the second depends on the occupied cells
 * left by the first. The last tests use a real map generator instead. Placement is random, so
 * checks use ranges, weights high enough to fill cells, or a log line compared with the records.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Services;
using Tidewrack.Game.World;
using tornel.world;

namespace Tidewrack.Game.Tests.Generation;

public class NewLevelTests : EngineTest
{
    private readonly CWorld world;
    private readonly CGameManager hub;

    public NewLevelTests()
    {
        hub = new GameObject("GAMEMANAGER").AddComponent<CGameManager>();
        // The manager is a static reference, so it is pointed at this test's own hub before the
        // world is used; monument placement writes the bunker exit into its interiors.
        CGameManager.manager = hub;
        hub.interiorsBase = new GameObject("Interiors").AddComponent<CInteriorsBase>();
        world = new GameObject("World").AddComponent<CWorld>();
        world.monumentsTransform = new GameObject("Monuments").Transform;
    }

    /// <summary>
    /// Gives the world a flat map of one value, with cells and map of the same size. The border is
    /// the margin in cells which monuments keep from the edge.
    /// </summary>
    private void Island(int size, float value = 0.25f, int border = 2)
    {
        world.worldSize = size;
        world.mapBorder = border;
        world.CreateCells(size);
        world.cellColorsMap = IslandMap.Filled(size, value);
    }

    /// <summary>
    /// Builds a monument template whose footprint is given in cells. With search on, recolor is
    /// also the surface it looks for; a spawn point adds a child transform for the exit.
    /// </summary>
    private static CWorldGameObject Monument(string name, int sx, int sy, float recolor = 0.5f, bool search = false, bool spawnPoint = false)
    {
        var template = new GameObject(name);
        var cwob = template.AddComponent<CWorldObjectBase>();
        cwob.surfaceBlockX = sx;
        cwob.surfaceBlockY = sy;
        cwob.recolorColor = recolor;
        cwob.searchForSurface = search;
        if (spawnPoint)
        {
            var exit = new GameObject("Exit");
            exit.Transform.SetParent(template.Transform);
            template.AddComponent<CSpawnPoint>().spawnPoint = exit.Transform;
        }

        // Switched off once complete, so the template itself doesn't act in the scene; what is
        // spawned from it is a separate, live object.
        template.SetActive(false);
        return new CWorldGameObject { prefab = template };
    }

    /// <summary>
    /// An entry applies to cells whose type equals its cell value, and chance is its weight there.
    /// Health 42 is a mark by which a record's copied parameters can be recognised.
    /// </summary>
    private static CWorldGameObject Entry(string name, float cell, float chance)
    {
        var template = new GameObject(name);
        template.AddComponent<CWorldObjectBase>().parameters.health = 42;
        template.SetActive(false);
        return new CWorldGameObject { prefab = template, cellTypeIndex = cell, spawnChance = chance };
    }

    /// <summary>
    /// Yields the records with the cell that holds them. It reads the cells anew on each
    /// enumeration, so callers that need a fixed set take a list.
    /// </summary>
    private IEnumerable<(int x, int z, CWorldGameObject r)> Records()
    {
        for (var x = 0; x < world.worldSize; x++)
        {
            for (var z = 0; z < world.worldSize; z++)
            {
                foreach (var r in world.cells![x][z].objects)
                {
                    yield return (x, z, r);
                }
            }
        }
    }

    [Fact]
    public void Monument_footprint_is_recoloured_occupied_and_left_without_records()
    {
        Island(30);
        world.monuments = [Monument("Tower", 4, 3, recolor: 0.75f)];
        world.gatheringItems = [Entry("Tree", 0.25f, 10000)];
        // Only the recoloured footprint has the value 0.75, so a single Marker record would mean
        // that an occupied cell was filled.
        world.otherSpawnableItems = [Entry("Marker", 0.75f, 10000)];
        world.GenerateMonuments();
        world.GenerateLevelObjects();

        var m = Assert.Single(world.monumentsObjects);
        Assert.Equal("Tower", m.prefabName);
        Assert.True(m.worldObject.IsAlive());
        Assert.Same(world.monumentsTransform, m.worldObject!.Transform.Parent);
        // Positions are in world units and a cell is two wide, so halving gives the footprint's
        // first cell.
        int ix = (int)(m.position.X / 2), iz = (int)(m.position.Z / 2);
        // The upper bound counts both margin and footprint: 30 - 2 - 4 = 24, so the tower's last
        // column is 27 at most, and columns 28 and 29 stay free.
        Assert.InRange(ix, 2, 30 - 2 - 4);
        Assert.InRange(iz, 2, 30 - 2 - 3);
        var footprint = 0;
        for (var x = 0; x < 30; x++)
        {
            for (var z = 0; z < 30; z++)
            {
                var inside = x >= ix && x < ix + 4 && z >= iz && z < iz + 3;
                Assert.Equal(inside, world.cells![x][z].monumentOccupied);
                Assert.Equal(inside ? 0.75f : 0.25f, world.cellColorsMap![x][z].cellType);
                Assert.Equal(inside ? 0 : 1, world.cells[x][z].objects.Count);
                footprint += inside ? 1 : 0;
            }
        }

        // Four by three cells; fewer would mean that the footprint runs off the map.
        Assert.Equal(12, footprint);
    }

    [Theory]
    [InlineData(20, false)] // room for both
    [InlineData(8, true)]   // one spot only: the second overlaps after its tries
    public void Overlapping_monuments_move_aside_until_the_tries_run_out(int size, bool overlaps)
    {
        Island(size);
        // On the map of 8 the only possible start is 8 - 2 - 4 = 2 on both axes, so both land on
        // it; on the map of 20 starts run from 2 to 14.
        world.monuments = [Monument("A", 4, 4), Monument("B", 4, 4)];
        world.GenerateMonuments();
        var a = world.monumentsObjects[0].position;
        var b = world.monumentsObjects[1].position;
        // A footprint is 4 cells or 8 units wide, so a gap of 8 on either axis is enough to keep
        // the two apart.
        var apart = Math.Abs(a.X - b.X) >= 8 || Math.Abs(a.Z - b.Z) >= 8;
        Assert.Equal(!overlaps, apart);
        Assert.Equal(overlaps, LogCapture.Contains("Monument spawned at random location cause there is no place to spawn"));
    }

    [Fact]
    public void Surface_bound_monument_finds_its_surface()
    {
        Island(20);
        for (var x = 10; x < 14; x++)
        {
            for (var z = 4; z < 7; z++)
            {
                world.cellColorsMap![x][z].cellType = 1f;
            }
        }

        world.monuments = [Monument("Camp", 3, 2, recolor: 1f, search: true)];
        world.GenerateMonuments();
        var p = world.monumentsObjects[0].position;
        // A patch of 4 by 3 cells holds a footprint of 3 by 2 only when it starts at column 10 or
        // 11 and row 4 or 5.
        Assert.InRange(p.X / 2, 10, 11);
        Assert.InRange(p.Z / 2, 4, 5);
        Assert.False(LogCapture.Contains("Monument spawned at random location cause there is no place to spawn"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missing_surface_falls_back_to_half_then_anywhere(bool halfExists)
    {
        Island(16);
        if (halfExists)
        {
            for (var x = 9; x < 11; x++)
            {
                for (var z = 3; z < 5; z++)
                {
                    world.cellColorsMap![x][z].cellType = 0.5f;
                }
            }
        }

        // No cell has the value 0.9, so the search must go on to 0.5, and with no such cell either
        // to a random place, which is logged.
        world.monuments = [Monument("Camp", 2, 2, recolor: 0.9f, search: true)];
        world.GenerateMonuments();
        var p = world.monumentsObjects[0].position;
        if (halfExists)
        {
            // The patch is as large as the footprint, so just one start fits.
            Assert.Equal((9f, 3f), (p.X / 2, p.Z / 2));
        }

        Assert.Equal(!halfExists, LogCapture.Contains("Monument spawned at random location cause there is no place to spawn"));
        // The footprint takes the monument's own colour whichever surface it ended on.
        Assert.Equal(0.9f, world.cellColorsMap![(int)(p.X / 2)][(int)(p.Z / 2)].cellType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Third_monument_spawn_point_becomes_the_bunker_exit(bool hasSpawnPoint)
    {
        Island(40);
        var third = Monument("Bunker", 2, 2, spawnPoint: hasSpawnPoint);
        // The second monument has a spawn point in both cases, so a null exit shows that the third
        // alone is asked, and not the first one found.
        world.monuments = [Monument("A", 2, 2), Monument("B", 2, 2, spawnPoint: true), third];
        world.GenerateMonuments();
        var exit = hub.interiorsBase!.bunkerExitTransform;
        if (hasSpawnPoint)
        {
            Assert.Equal("Exit", exit!.GameObject.Name);
            Assert.Same(world.monumentsObjects[2].worldObject!.Transform, exit.Parent);
        }
        else
        {
            Assert.Null(exit);
        }
    }

    public static TheoryData<string, float, float, bool> EveryCellCases => new()
    {
        // catalog, key, weight, expect every free cell filled
        { "ai", 0.25f, 5000, true },
        { "gathering", 0.25f, 30 + 400, true },
        { "other", 0.25f, 30 + 400, true },
        { "gathering", 0f, 430, true },  // keyed to water on an all-water map
        { "ai", 0.5f, 5000, false },     // key matches no cell
    };

    [Theory]
    [MemberData(nameof(EveryCellCases))]
    public void Full_weight_fills_every_free_matching_cell_and_the_log_counts_it(string catalog, float key, float weight, bool filled)
    {
        Island(30, key == 0f ? 0f : 0.25f);
        // The hut recolours its cells to the value they already have, so they still match the
        // entry's key and only the occupied flag can keep them empty.
        world.monuments = [Monument("Hut", 3, 3, recolor: key == 0f ? 0f : 0.25f)];
        world.GenerateMonuments();
        var entry = Entry("Thing", key, weight);
        // One catalog is filled per case, so the log must show zero for the other two.
        switch (catalog)
        {
            case "ai": world.aiobjects = [entry]; break;
            case "gathering": world.gatheringItems = [entry]; break;
            default: world.otherSpawnableItems = [entry]; break;
        }

        world.GenerateLevelObjects();
        var records = Records().ToList();
        // 900 cells less the nine under the hut leave 891, or none when the key matches no cell.
        Assert.Equal(filled ? 30 * 30 - 9 : 0, records.Count);
        Assert.DoesNotContain(records, r => world.cells![r.x][r.z].monumentOccupied);
        var n = records.Count;
        var expected = catalog switch
        {
            "ai" => $"Spawned <b>{n}</b> AI objects, <b>0</b> gathering, <b>0</b> other items",
            "gathering" => $"Spawned <b>0</b> AI objects, <b>{n}</b> gathering, <b>0</b> other items",
            _ => $"Spawned <b>0</b> AI objects, <b>0</b> gathering, <b>{n}</b> other items",
        };
        Assert.Contains(expected, LogCapture.Texts);
    }

    [Fact]
    public void Records_copy_the_template_state_and_sit_near_their_cell()
    {
        Island(24);
        var creature = Entry("Zombie", 0.25f, 5000);
        var tree = Entry("Tree", 0.25f, 424);
        tree.rotation = Quat.Euler(0, 30, 0);
        world.aiobjects = [creature];
        world.gatheringItems = [tree];
        world.GenerateLevelObjects();
        var all = Records().ToList();
        // The AI and gathering catalogs are drawn separately, so a cell can hold one record from
        // each: 2 * 576 = 1152.
        Assert.Equal(2 * 24 * 24, all.Count);
        foreach (var (x, z, r) in all)
        {
            // Records are scattered by up to half a cell around the cell's centre: column 5 allows
            // x from 9 to 11.
            Assert.InRange(r.position.X, x * 2 - 1, x * 2 + 1);
            Assert.InRange(r.position.Z, z * 2 - 1, z * 2 + 1);
            Assert.Equal(0f, r.position.Y);
            Assert.Equal(42f, r.parameters!.health);
            Assert.Equal(r.prefab!.Name, r.prefabName);
        }

        // poolLocation refers to the very catalog entry a record came from, which tells the two
        // kinds apart without using names.
        var zombies = all.Where(r => r.r.poolLocation == creature).Select(r => r.r).ToList();
        var trees = all.Where(r => r.r.poolLocation == tree).Select(r => r.r).ToList();
        Assert.Equal(24 * 24, zombies.Count);
        // Creatures get a random number from 0 to 9 and a random rotation, while gathering records
        // keep the number 0 and the entry's rotation. The limits on distinct values are far below
        // what 576 draws give, so they only catch a constant.
        Assert.All(zombies, r => Assert.InRange(r.parameters!.intVarible01, 0, 9));
        Assert.True(zombies.Select(r => r.parameters!.intVarible01).Distinct().Count() > 5);
        Assert.True(zombies.Select(r => r.rotation).Distinct().Count() > 100);
        Assert.All(trees, r => Assert.Equal(tree.rotation, r.rotation));
        Assert.All(trees, r => Assert.Equal(0, r.parameters!.intVarible01));
    }

    [Fact]
    public void Entry_without_template_is_logged_and_spawns_nothing()
    {
        Island(10);
        world.gatheringItems = [new CWorldGameObject { spawnChance = 1000 }, Entry("Rock", 0.25f, 1000)];
        world.GenerateLevelObjects();
        // The entry without a template comes first, so 100 rocks on 10 by 10 cells show that the
        // ones after it are still drawn.
        Assert.Equal(100, Records().Count());
        Assert.Contains("Catalog gatheringItems entry 0 has no template; it spawns nothing", LogCapture.Errors);
    }

    /// <summary>
    /// Each sub-biome maps back to its biome's own colour, so land comes out as 0.25 or 0.5 only,
    /// the values the entries and surface materials are keyed to.
    /// </summary>
    private MapGeneratorUniversal Generator()
    {
        var gen = world.GameObject.AddComponent<MapGeneratorUniversal>();
        gen.biomesRecolorTable =
        [
            new BiomeToSubBiome { biomeColor = 0.25f, subBiomeColors = [.. new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(v => new SubBiomeColorToRealColor { subBiomeColor = v, realColor = 0.25f })] },
            new BiomeToSubBiome { biomeColor = 0.5f, subBiomeColors = [.. new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(v => new SubBiomeColorToRealColor { subBiomeColor = v, realColor = 0.5f })] },
        ];
        world.generator = gen;
        return gen;
    }

    [Theory]
    [InlineData(true, 7, true)]
    [InlineData(false, 4, false)]
    public void New_level_waits_between_steps_and_builds_meshes_only_with_both_walls(bool withFlip, int waits, bool withReporter)
    {
        world.worldSize = 60;
        world.mapBorder = 5;
        world.CreateCells(60);
        Generator();
        world.monuments = [Monument("Tower", 2, 2)];
        world.borderMeshObject = new GameObject("Border");
        world.borderMeshObjectFlip = withFlip ? new GameObject("BorderFlip") : null;
        world.borderMeshObjectGraphic = new GameObject("BorderGraphic");
        world.groundNavPrefab = new GameObject("GroundTile");
        world.groundNavTransform = new GameObject("Ground").Transform;
        world.surfaceMaterials = [new CSurfaceMaterial { colors = [new Color(0, 1, 0)] }, new CSurfaceMaterial { materialColor = 0.5f, colors = [new Color(1, 1, 0)] }];
        if (withReporter)
        {
            new GameObject("Analytics").AddComponent<AnalyticsReporter>();
        }

        hub.dayNightCycle = new GameObject("DayNight").AddComponent<CDayNightCycle>();
        // Lets level time pass first, so that the start time copied below differs from its initial
        // zero.
        Host.Step(9);

        var steps = 0;
        // Driven by hand without host steps, so the clock stands still and the start time can be
        // compared exactly. Each wait must be the one shared instance, not a new object.
        var routine = world.CreateNewLevel();
        while (routine.MoveNext())
        {
            Assert.Same(world.shortWait, routine.Current);
            steps++;
        }

        Assert.Equal(waits, steps);
        Assert.Equal(Time.TimeSinceLevelLoad, hub.dayNightCycle.timeFromGameStart);
        Assert.True(hub.dayNightCycle.timeFromGameStart > 0.2f);
        // The world takes over the generator's map itself, so monument recolouring shows in both.
        Assert.Same(world.generator!.cellMap, world.cellColorsMap);
        Assert.Equal(60, world.cellColorsMap!.Count);
        Assert.Single(world.monumentsObjects);
        var analytics = Path.Combine(PersistentPath, "analytics.jsonl");
        if (withReporter)
        {
            Assert.Equal(new[] { """{"event":"new_game_started"}""", """{"event":"skin_selected_0"}""" }, File.ReadAllLines(analytics));
        }
        else
        {
            Assert.False(File.Exists(analytics));
        }

        var wall = world.borderMeshObject.GetComponent<MeshCollider>()?.Mesh;
        Assert.Equal(withFlip, wall != null && wall.Vertices.Length > 0);
        // 60 cells fit in one ground block, which gets a tile for each of the two surface
        // materials.
        Assert.Equal(withFlip ? 2 : 0, world.groundNavTransform.ChildCount);
        Assert.Equal(withFlip, world.borderMeshObjectGraphic.GetComponent<MeshRenderer>()?.Mesh != null);
        if (withFlip)
        {
            // The collider walls stay invisible: no renderer is added to them.
            Assert.Null(world.borderMeshObjectFlip!.GetComponent<MeshRenderer>());
            // The two walls face opposite ways, so they can't share one mesh.
            Assert.NotSame(wall, world.borderMeshObjectFlip.GetComponent<MeshCollider>()!.Mesh);
        }
    }

    [Fact]
    public void Population_log_line_matches_the_records_of_a_generated_island()
    {
        world.worldSize = 80;
        world.mapBorder = 10;
        world.CreateCells(80);
        Generator();
        // Weights this low leave many cells empty, so the totals can't be known beforehand and the
        // log is checked against the records instead. No name occurs in two catalogs, so names
        // alone sort the records.
        world.aiobjects = [Entry("Wolf", 0.25f, 60), Entry("Zombie", 0.5f, 60)];
        world.gatheringItems = [Entry("Tree", 0.25f, 30), Entry("Rock", 0.5f, 20)];
        world.otherSpawnableItems = [Entry("Shell", 0.5f, 10)];
        Run(world.CreateNewLevel());
        var line = Assert.Single(LogCapture.Texts, t => t.StartsWith("Spawned <b>", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^Spawned <b>(\d+)</b> AI objects, <b>(\d+)</b> gathering, <b>(\d+)</b> other items$");
        Assert.True(m.Success, line);
        var records = Records().Select(r => r.r.prefabName).ToList();
        Assert.Equal(int.Parse(m.Groups[1].Value), records.Count(n => n is "Wolf" or "Zombie"));
        Assert.Equal(int.Parse(m.Groups[2].Value), records.Count(n => n is "Tree" or "Rock"));
        Assert.Equal(int.Parse(m.Groups[3].Value), records.Count(n => n == "Shell"));
        // Without this, an island with no records at all would match a log line of three zeros.
        Assert.True(records.Count > 0);
    }

    /// <summary>
    /// Runs a routine to its end at once, ignoring the waits it yields, so no game time passes.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }
}
