using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace tornel.world;

/// <summary>One layer of the colour map: a Voronoi pattern whose cells take values from a random biome table,
/// optionally with a ring of water cells around the pattern's edge.</summary>
[Serializable]
public sealed class VoronoiCellsGenerator
{
    public const int BiomeTableSize = 25;

    public Sprite? Ramp;
    public int id;
    public int seedGlobal = 123;
    public float mapSize = 100;
    public int biomesMax = 3;
    public bool isIsland;
    public int islandBorder = 1;
    public int islandFrequency = 25;

    [NonSerialized]
    public VoronoiCellNoise? currentGen;

    public List<List<float>>? biomes;

    [NonSerialized]
    public List<List<MapCell>>? cellMap;

    /// <summary>The pattern's seed: <see cref="seedGlobal"/>, mixed with the run's seed when the host fixed one,
    /// so each run seed gives its own island.</summary>
    public int NoiseSeed => Engine.HasCurrent && Application.Seed is { } run ? unchecked((int)((uint)seedGlobal * 0x9E3779B1u ^ (uint)run)) : seedGlobal;

    /// <summary>Two passes over one noise: the first, with a wider value range, only decides which cells are
    /// water; the second refills every other cell from a fresh table of the configured range.</summary>
    public void GenerateMap()
    {
        currentGen = new VoronoiCellNoise(NoiseSeed, Pseudo) { Period = 0, Frequency = islandFrequency };
        var configured = biomesMax;
        biomesMax = (int)Math.Round(configured * 1.5, MidpointRounding.ToEven);
        BiomesCreation(BiomeTableSize);
        MapGeneration();
        biomesMax = configured;
        BiomesCreation(BiomeTableSize);
        MapGenerationExceptWater();
    }

    public float Pseudo(int a, int b)
    {
        if (isIsland)
        {
            var r = islandBorder;
            var e = islandFrequency - r - 1;
            if (a < r || b < r || a > e || b > e)
            {
                return 0f;
            }
        }

        var row = a + 1;
        var col = b + 1;
        if (biomes == null || row < 0 || row >= biomes.Count || col < 0 || col >= biomes[row].Count)
        {
            return 1f;
        }

        return biomes[row][col];
    }

    /// <summary>0.75 gets a second draw, which stands whatever it is, so that surface is rarer.</summary>
    public void BiomesCreation(int a)
    {
        biomes = new List<List<float>>(a);
        for (var i = 0; i < a; i++)
        {
            var row = new List<float>(a);
            for (var j = 0; j < a; j++)
            {
                var value = Rand.Range(1, biomesMax) * 0.25f;
                if (value == 0.75f)
                {
                    value = Rand.Range(1, biomesMax) * 0.25f;
                }

                row.Add(value);
            }

            biomes.Add(row);
        }
    }

    public void MapGeneration()
    {
        cellMap = new List<List<MapCell>>();
        for (var i = 0; i < mapSize; i++)
        {
            var row = new List<MapCell>();
            for (var j = 0; j < mapSize; j++)
            {
                row.Add(new MapCell(GetColorOfCoords(i / mapSize, j / mapSize)));
            }

            cellMap.Add(row);
        }
    }

    public void MapGenerationExceptWater()
    {
        if (cellMap == null)
        {
            return;
        }

        for (var i = 0; i < cellMap.Count; i++)
        {
            var row = cellMap[i];
            for (var j = 0; j < row.Count; j++)
            {
                var v = GetColorOfCoords(i / mapSize, j / mapSize);
                if (row[j].cellType != 0f)
                {
                    row[j].cellType = v;
                }
            }
        }
    }

    public float GetColorOfCoords(float x, float y) => currentGen?.GetValue(x, y, 0f) ?? 0f;

    public void MakeIsland()
    {
        if (cellMap == null)
        {
            return;
        }

        foreach (var row in cellMap)
        {
            if (row.Count > 0)
            {
                row[0].cellType = 0f;
            }
        }
    }
}
