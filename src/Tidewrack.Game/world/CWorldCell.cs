namespace Tidewrack.Game.World;

/// <summary>One cell of the island grid with the records of its objects; saved as it is.</summary>
public sealed class CWorldCell
{
    public bool isActive;
    public bool monumentOccupied;
    public bool discovered;
    public int x;
    public int y;
    public float cellType;
    public List<CWorldGameObject> objects = new();

    public void AddObject(CWorldGameObject obj) => objects.Add(obj);

    public void AddObjectAsNew(CWorldGameObject obj) => objects.Add(new CWorldGameObject(obj));
}
