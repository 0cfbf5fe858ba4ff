/*
 * Builds a square grid of map cells, indexed as cellMap[x][y], with mapSize cut to a whole number:
 * 100 gives 10,000 cells of type 1. Until GenerateMap runs, cellMap is null.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace tornel.world;

public class MapGeneratorUniversal : Component
{
    public float mapSize = 100;

    [NotCopied]
    public List<List<MapCell>>? cellMap;

    public void GenerateMap()
    {
        var size = (int)mapSize;
        cellMap = new List<List<MapCell>>(size);
        for (var x = 0; x < size; x++)
        {
            var column = new List<MapCell>(size);
            for (var y = 0; y < size; y++)
            {
                column.Add(new MapCell(1f));
            }

            cellMap.Add(column);
        }
    }
}
