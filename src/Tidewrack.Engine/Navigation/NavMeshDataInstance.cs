namespace Tidewrack.Engine;

/// <summary>The registration of navigation data with the navigation system; remove it to take the data out.</summary>
public struct NavMeshDataInstance
{
    internal NavMeshDataInstance(NavigationSystem system, NavMeshData data, int id)
    {
        System = system;
        Data = data;
        Id = id;
    }

    internal NavigationSystem? System { get; }

    public NavMeshData? Data { get; }

    internal int Id { get; }

    public readonly bool Valid => System != null && Data != null && System.IsRegistered(Id);

    public readonly void Remove() => System?.RemoveData(Id);
}
