/*
 * Stores one map square's state in public mutable fields, starting with an empty object list.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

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
