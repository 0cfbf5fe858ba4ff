using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace tornel.world;

/// <summary>The island's colour map. Here so far: a map of one land surface, so the world can be set up; the
/// Voronoi generator comes with the island's own work.</summary>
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
