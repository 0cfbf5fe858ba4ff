using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>One cell of the colour map: 0 is water, any other value a surface kind, compared exactly.</summary>
public sealed class MapCell
{
    public float cellType;
    public bool full;
    public List<GameObject> objectList = new();
    public int size = 1;

    public MapCell()
    {
    }

    public MapCell(float cellType) => this.cellType = cellType;
}
