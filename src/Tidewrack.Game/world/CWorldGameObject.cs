using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>A catalog template or the record of one object on the island. Field names and order are the
/// save format.</summary>
public sealed class CWorldGameObject
{
    public EWorldGameObjectType type;
    public GameObject? prefab;
    public string? prefabName;
    public CWorldObjectBase? worldObject;
    public CWorldObjectBaseParameters? parameters;
    public float cellTypeIndex = 0.25f;
    public int poolSize = 1;
    public int poolResizedSize = 1;
    public float spawnChance = 1f;
    public bool recolorNeeded = true;
    public int monumentsMaxCount = 1;
    public Vector3 position;
    public Quaternion rotation;
    public GameObject[]? pool;
    public CWorldGameObject? poolLocation;

    public CWorldGameObject()
    {
    }

    /// <summary>A record drawn from a template; parameters, pool and pool location are the caller's.</summary>
    public CWorldGameObject(CWorldGameObject source)
    {
        type = source.type;
        prefab = source.prefab;
        prefabName = source.prefab?.Name;
        position = source.position;
        rotation = source.rotation;
    }
}
