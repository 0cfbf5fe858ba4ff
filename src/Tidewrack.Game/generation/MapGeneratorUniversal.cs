using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace tornel.world;

/// <summary>The island's colour map: a coarse surface layer and a finer sub-biome layer with a water ring,
/// merged cell by cell through the designers' recolour table.</summary>
public class MapGeneratorUniversal : Component
{
    public string Description = "";
    public float mapSize = 100;
    public VoronoiCellsGenerator cellGeneratorSurfaceBiomes = new();
    public VoronoiCellsGenerator cellGeneratorSubBiomes = new();
    public int biomesCount = 3;
    public int subBiomesCount = 5;
    public List<BiomeToSubBiome> biomesRecolorTable = new();
    public int surfaceBiomesFrequency = 11;
    public int subBiomesFrequency = 22;

    [NotCopied]
    public List<List<MapCell>>? cellMap;

    public bool exp1;
    public bool exp2;
    public bool exp3;

    public void GenerateMap()
    {
        var surface = RunLayer(cellGeneratorSurfaceBiomes ??= new VoronoiCellsGenerator(), biomesCount, false, 2, surfaceBiomesFrequency);
        var sub = RunLayer(cellGeneratorSubBiomes ??= new VoronoiCellsGenerator(), subBiomesCount, true, 1, subBiomesFrequency);

        if (exp1)
        {
            cellMap = surface.cellMap;
            return;
        }

        if (exp2)
        {
            cellMap = sub.cellMap;
            return;
        }

        var map = new List<List<MapCell>>();
        var surfaceMap = surface.cellMap!;
        var subMap = sub.cellMap!;
        for (var x = 0; x < mapSize; x++)
        {
            var row = new List<MapCell>();
            for (var z = 0; z < mapSize; z++)
            {
                row.Add(new MapCell(GetRealColorForSurface(surfaceMap[x][z].cellType, subMap[x][z].cellType)));
            }

            map.Add(row);
        }

        cellMap = map;
    }

    private VoronoiCellsGenerator RunLayer(VoronoiCellsGenerator layer, int values, bool island, int border, int frequency)
    {
        layer.mapSize = mapSize;
        layer.biomesMax = values;
        layer.isIsland = island;
        layer.islandBorder = border;
        layer.islandFrequency = frequency;
        layer.GenerateMap();
        return layer;
    }

    /// <summary>A row without the pair does not end the walk: a later row of the same biome may still match.</summary>
    public float GetRealColorForSurface(float biomeColor, float subBiomeColor)
    {
        if (biomesRecolorTable == null)
        {
            return 0f;
        }

        foreach (var row in biomesRecolorTable)
        {
            if (row == null || row.biomeColor != biomeColor || row.subBiomeColors == null)
            {
                continue;
            }

            foreach (var pair in row.subBiomeColors)
            {
                if (pair != null && pair.subBiomeColor == subBiomeColor)
                {
                    return pair.realColor;
                }
            }
        }

        return 0f;
    }
}
