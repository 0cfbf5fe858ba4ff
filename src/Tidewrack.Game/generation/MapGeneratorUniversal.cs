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
        var surface = cellGeneratorSurfaceBiomes ??= new VoronoiCellsGenerator();
        surface.mapSize = mapSize;
        surface.biomesMax = biomesCount;
        surface.isIsland = false;
        surface.islandBorder = 2;
        surface.islandFrequency = surfaceBiomesFrequency;
        surface.GenerateMap();

        var sub = cellGeneratorSubBiomes ??= new VoronoiCellsGenerator();
        sub.mapSize = mapSize;
        sub.biomesMax = subBiomesCount;
        sub.isIsland = true;
        sub.islandBorder = 1;
        sub.islandFrequency = subBiomesFrequency;
        sub.GenerateMap();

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
