/*
 * Checks how MapGeneratorUniversal joins a surface layer and a sub-biome layer into one cell map
 * through a recolour table, where 0 is water. Tests of whole maps set up a generator, usually
 * through FullTable, call GenerateMap and then read cellMap, which Values reduces to a set and
 * Water to a mask. The lookup tests call GetRealColorForSurface and Pseudo directly on tables made
 * by hand, so chance plays no part in them. The last two tests drive VoronoiCellsGenerator alone.
 * Inland values are drawn from the shared Rand, so a test that needs a repeatable map must seed it
 * right before generating.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Generation;
using tornel.world;

namespace Tidewrack.Game.Tests.Generation;

public class ColourMapTests : EngineTest
{
    private static readonly float[] Surface = { 0.25f, 0.5f };
    /// <summary>
    /// Holds 0 as well, because the sub-biome layer carries the water ring; the surface layer has
    /// none.
    /// </summary>
    private static readonly float[] Sub = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    /// <summary>A generator whose table maps every pair the default counts can give (water stays water).</summary>
    private static MapGeneratorUniversal FullTable(GameObject host, int size = 60)
    {
        var gen = host.AddComponent<MapGeneratorUniversal>();
        gen.mapSize = size;
        // The real colour is ten times the surface value plus the sub value, so each pair gets its
        // own: 0.25 with 0.5 gives 3, and 0.5 with 0.25 gives 5.25. None is 0, so mapped land
        // cannot be mistaken for water.
        foreach (var s in Surface)
        {
            var row = new BiomeToSubBiome { biomeColor = s };
            foreach (var v in Sub)
            {
                // The ring value gets no entry, so its lookup finds no pair and falls back to 0,
                // which keeps the ring water.
                if (v != 0f)
                {
                    row.subBiomeColors.Add(new SubBiomeColorToRealColor { subBiomeColor = v, realColor = s * 10f + v });
                }
            }

            gen.biomesRecolorTable.Add(row);
        }

        return gen;
    }

    private static HashSet<float> Values(List<List<MapCell>> map) => map.SelectMany(r => r).Select(c => c.cellType).ToHashSet();

    /// <summary>
    /// Uses the number of rows for both axes, so the map must be square.
    /// </summary>
    private static bool[,] Water(List<List<MapCell>> map)
    {
        var w = new bool[map.Count, map.Count];
        for (var x = 0; x < map.Count; x++)
        {
            for (var z = 0; z < map.Count; z++)
            {
                w[x, z] = map[x][z].cellType == 0f;
            }
        }

        return w;
    }

    [Fact]
    public void Same_global_seed_gives_the_same_map()
    {
        var gen = FullTable(new GameObject("World"));
        Rand.Seed(7);
        gen.GenerateMap();
        // The values are copied out before the second run, so the comparison holds even if the
        // generator were to reuse its cells.
        var first = gen.cellMap!.Select(r => r.Select(c => c.cellType).ToArray()).ToArray();
        Rand.Seed(7);
        gen.GenerateMap();
        var second = gen.cellMap!.Select(r => r.Select(c => c.cellType).ToArray()).ToArray();
        Assert.Equal(first, second);
        Assert.Equal(60, first.Length);
        Assert.All(first, r => Assert.Equal(60, r.Length));
    }

    [Fact]
    public void Unseeded_runs_share_the_coastline_and_differ_inland()
    {
        var gen = FullTable(new GameObject("World"), 80);
        gen.GenerateMap();
        var a = gen.cellMap!;
        gen.GenerateMap();
        var b = gen.cellMap!;
        // Were both results the same list, the water comparison below would hold whatever the
        // generator did.
        Assert.NotSame(a, b);
        Assert.Equal(Water(a), Water(b));
        // Land and water must both occur, or equal masks would prove nothing about a coastline.
        Assert.Contains(true, Water(a).Cast<bool>());
        Assert.Contains(false, Water(a).Cast<bool>());
        var differs = false;
        for (var x = 0; x < 80 && !differs; x++)
        {
            for (var z = 0; z < 80 && !differs; z++)
            {
                // One differing cell is enough, and both loops stop at it. As the masks are equal,
                // such a cell is land in both maps.
                differs = a[x][z].cellType != b[x][z].cellType;
            }
        }

        Assert.True(differs);
    }

    [Fact]
    public void Edge_of_the_map_is_water_ring_of_the_sub_layer()
    {
        // With 88 cells and a frequency of 22, a pattern cell is four map cells wide. Index 87
        // falls at 87 / 88 * 22 = 21.75, inside pattern cell 21, which belongs to the ring.
        var gen = FullTable(new GameObject("World"), 88);
        gen.GenerateMap();
        var map = gen.cellMap!;
        // Cells in the first and last twenty-second of the map sit in pattern cells 0 and 21 or nearer the edge.
        for (var i = 0; i < 88; i++)
        {
            Assert.Equal(0f, map[0][i].cellType);
            Assert.Equal(0f, map[i][0].cellType);
            Assert.Equal(0f, map[87][i].cellType);
            Assert.Equal(0f, map[i][87].cellType);
        }
    }

    [Theory]
    [InlineData(true, false, new[] { 0.25f, 0.5f })]
    [InlineData(false, true, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void Debug_outputs_return_one_layer(bool exp1, bool exp2, float[] allowed)
    {
        var gen = FullTable(new GameObject("World"), 70);
        gen.exp1 = exp1;
        gen.exp2 = exp2;
        gen.GenerateMap();
        var values = Values(gen.cellMap!);
        // The allowed set comes first and the found values second: a value may be missing from the
        // map, but none may be added.
        Assert.Subset(allowed.ToHashSet(), values);
        // The layer's own map is handed out by reference, without passing through the recolour
        // table.
        Assert.Same(exp1 ? gen.cellGeneratorSurfaceBiomes.cellMap : gen.cellGeneratorSubBiomes.cellMap, gen.cellMap);
        if (exp1)
        {
            Assert.DoesNotContain(0f, values);
        }
    }

    [Fact]
    public void Empty_recolour_table_gives_all_water()
    {
        var gen = new GameObject("World").AddComponent<MapGeneratorUniversal>();
        gen.mapSize = 40;
        // No row can match, so every lookup ends in its fallback of 0, on land as well as in the
        // ring.
        gen.GenerateMap();
        Assert.Equal(new HashSet<float> { 0f }, Values(gen.cellMap!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Size_zero_or_below_gives_an_empty_map(int size)
    {
        var gen = FullTable(new GameObject("World"));
        // Replaces the size FullTable has set. The result has to be an empty list, not null and
        // not an exception.
        gen.mapSize = size;
        gen.GenerateMap();
        Assert.Empty(gen.cellMap!);
    }

    [Fact]
    public void One_sub_biome_makes_every_land_cell_a_quarter()
    {
        var gen = FullTable(new GameObject("World"), 66);
        gen.subBiomesCount = 1;
        // The raw layer is read so that 0.25 appears as drawn; through the table it would be a
        // mixed colour. The zeros are the ring.
        gen.exp2 = true;
        gen.GenerateMap();
        Assert.Equal(new HashSet<float> { 0f, 0.25f }, Values(gen.cellMap!));
        Assert.Equal(1, gen.cellGeneratorSubBiomes.biomesMax);
    }

    public static TheoryData<float, float, float> RecolourCases => new()
    {
        { 0.5f, 0.5f, 9f },     // second row for 0.5 matches when the first lacks the pair
        { 0.5f, 0.25f, 4f },    // first row wins when it has the pair
        { 0.25f, 0.25f, 2f },
        { 0.25f, 0.5f, 0f },    // pair missing everywhere: water
        { 1f, 0.25f, 0f },      // no row for the biome
        { 0.25f, 0f, 0f },      // water ring stays water unless mapped
        { 0.5f, 0f, 3f },       // ... and takes the mapped colour when it is
    };

    [Theory]
    [MemberData(nameof(RecolourCases))]
    public void Recolour_lookup_walks_every_row_of_the_biome(float biome, float sub, float expected)
    {
        var gen = new GameObject("World").AddComponent<MapGeneratorUniversal>();
        // The value 0.5 has two rows on purpose. For 0.5 with 0.5 the first row lacks the pair, so
        // the search goes on to the last row and gives 9. For 0.5 with 0.25 both have it and the
        // earlier 4 wins over the 5.
        gen.biomesRecolorTable = new List<BiomeToSubBiome>
        {
            Row(0.5f, (0.25f, 4f)),
            Row(0.25f, (0.25f, 2f)),
            Row(0.5f, (0.5f, 9f), (0.25f, 5f), (0f, 3f)),
        };
        Assert.Equal(expected, gen.GetRealColorForSurface(biome, sub));
    }

    private static BiomeToSubBiome Row(float biome, params (float sub, float real)[] pairs) => new()
    {
        biomeColor = biome,
        subBiomeColors = pairs.Select(p => new SubBiomeColorToRealColor { subBiomeColor = p.sub, realColor = p.real }).ToList(),
    };

    /// <summary>
    /// With the ring on, border 1 and frequency 22 leave 1 to 20 as land, and either index outside
    /// that range gives 0. With it off, the table is read one place further on: -1 reads entry 0,
    /// while -2 would read entry -1, which is outside and gives 1.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, float> PseudoCases => new()
    {
        // isIsland, border, frequency, a, b → value
        { true, 1, 22, 0, 5, 0f },
        { true, 1, 22, 5, 21, 0f },
        { true, 1, 22, -1, -1, 0f },
        { true, 1, 22, 1, 20, 0.5f },
        { false, 1, 11, -1, -1, 0.5f },
        { false, 1, 24, 24, 3, 1f },   // row 25 lies past the 25-row table
        { false, 1, 24, 3, -2, 1f },
    };

    [Theory]
    [MemberData(nameof(PseudoCases))]
    public void Pattern_cell_values(bool island, int border, int frequency, int a, int b, float expected)
    {
        var layer = new VoronoiCellsGenerator { isIsland = island, islandBorder = border, islandFrequency = frequency, biomesMax = 3 };
        // Every entry is 0.5, so a 0 can come only from the ring and a 1 only from a read outside
        // the table.
        layer.biomes = Enumerable.Range(0, 25).Select(_ => Enumerable.Repeat(0.5f, 25).ToList()).ToList();
        Assert.Equal(expected, layer.Pseudo(a, b));
    }

    [Fact]
    public void High_frequency_without_ring_reads_past_the_table_near_the_far_edges()
    {
        Rand.Seed(3);
        // No ring is asked for, as it would cover the edges. At frequency 24 the last map cell
        // lies at 99 / 100 * 24 = 23.76, so a neighbouring pattern cell can be number 24, which
        // needs row 25.
        var layer = new VoronoiCellsGenerator { mapSize = 100, biomesMax = 3, islandFrequency = 24, seedGlobal = 5 };
        layer.GenerateMap();
        var overflow = new List<(int i, int j)>();
        for (var i = 0; i < 100; i++)
        {
            for (var j = 0; j < 100; j++)
            {
                if (layer.cellMap![i][j].cellType == 1f)
                {
                    overflow.Add((i, j));
                }
            }
        }

        // biomesMax 3 draws only 0.25 and 0.5, so 1.0 can only come from outside the table.
        Assert.NotEmpty(overflow);
        // The bound of 22.5 equals 93.75 map cells, so only cells with an index of 94 or more on
        // some axis may show the overflow value. The near edges stay free of it, since -1 still
        // reads entry 0.
        Assert.All(overflow, c => Assert.True(c.i / 100f * 24f > 22.5f || c.j / 100f * 24f > 22.5f, $"cell {c}"));
        Assert.Equal(3, layer.biomesMax);
    }

    [Fact]
    public void Biome_table_draws_within_the_bounds_and_makes_three_quarters_rare()
    {
        Rand.Seed(11);
        var layer = new VoronoiCellsGenerator { biomesMax = 5 };
        var counts = new Dictionary<float, int>();
        // Many tables are counted together so that the shares settle near their expected values.
        for (var n = 0; n < 40; n++)
        {
            layer.BiomesCreation(25);
            foreach (var v in layer.biomes!.SelectMany(r => r))
            {
                counts[v] = counts.GetValueOrDefault(v) + 1;
            }
        }

        Assert.Equal(new HashSet<float> { 0.25f, 0.5f, 0.75f, 1f }, counts.Keys.ToHashSet());
        // 0.75 survives only a second draw of it: a sixteenth against about five sixteenths for the others.
        Assert.True(counts[0.75f] * 3 < counts[0.25f], $"0.75: {counts[0.75f]}, 0.25: {counts[0.25f]}");
    }
}
