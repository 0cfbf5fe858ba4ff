/*
 * Gives the world its generation settings, its grid of cells and the rebuilding of its navigation,
 * with the records these use. CreateCells lays out a square grid whose cells hold flags and a list
 * of placed objects. Each object record carries its prefab, its spawn and pool numbers and its
 * place. UpdateNavigation hands the work to the mesh builder as a routine run by this component.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using tornel.world;

namespace Tidewrack.Game.World;

// Temporary until the saves branch lands on main; deleted at that merge.
public partial class CWorld
{
    public int worldSize = 1;
    public int mapBorder = 45;
    public float cellSize = 2;
    public Transform? monumentsTransform;
    public CSurfaceMaterial[]? surfaceMaterials;
    public float shiftUVTextureCellSize = 0.125f;
    public CWorldGameObject[]? gatheringItems;
    public CWorldGameObject[]? aiobjects;
    public CWorldGameObject[]? otherSpawnableItems;
    public CWorldGameObject[]? monuments;
    public GameObject? borderMeshObject;
    public GameObject? borderMeshObjectFlip;
    public GameObject? borderMeshObjectGraphic;
    public GameObject? groundNavPrefab;
    public Transform? groundNavTransform;
    public GameObject? groundPrefab;
    public Transform? groundTransform;
    public List<List<CWorldCell>>? cells;
    public List<List<MapCell>>? cellColorsMap;
    public List<CWorldGameObject> monumentsObjects = new();
    public MapGeneratorUniversal? generator;
    public WaitSeconds shortWait = new(0.001f);
    public LocalNavMeshBuilder? navMeshBuilder;

    public void UpdateNavigation() => UpdateNavigation(0.5f);

    public void UpdateNavigation(float timer)
    {
        // Without a live builder the call does nothing.
        if (navMeshBuilder.IsAlive())
        {
            StartRoutine(navMeshBuilder!.RunOnce(timer));
        }
    }

    /// <summary>
    /// Replaces the whole grid, so flags and objects held by the earlier cells are dropped from it.
    /// The first index is x and the second z: size 3 gives three rows of three, and cells[2][1] is
    /// x 2, z 1. A size of zero or less gives an empty grid.
    /// </summary>
    public void CreateCells(int size)
    {
        cells = new List<List<CWorldCell>>();
        for (var x = 0; x < size; x++)
        {
            var row = new List<CWorldCell>();
            for (var z = 0; z < size; z++)
            {
                row.Add(new CWorldCell());
            }

            cells.Add(row);
        }
    }
}

public sealed class CWorldCell
{
    public bool monumentOccupied;
    public bool discovered;
    public List<CWorldGameObject> objects = new();

    /// <summary>
    /// Appends without looking for duplicates, so an object added twice is listed twice.
    /// </summary>
    public void AddObject(CWorldGameObject obj) => objects.Add(obj);
}

public enum EWorldGameObjectType
{
    cell = 0,
    interactive = 1,
    noninteractive = 2,
    monument = 3,
}

public sealed class CWorldGameObject
{
    public EWorldGameObjectType type;
    public GameObject? prefab;
    public string prefabName = "";
    public CWorldObjectBase? worldObject;
    public CWorldObjectBaseParameters? parameters;
    public float cellTypeIndex = 0.25f;
    public float spawnChance = 1;
    public int monumentsMaxCount = 1;
    public int poolSize = 1;
    public int poolResizedSize = 1;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public CWorldGameObject? poolLocation;

    public CWorldGameObject()
    {
    }

    /// <summary>
    /// Copies only type, prefab, position and rotation. The name is read from the prefab, not from
    /// the source's prefabName, and is empty without a prefab. All else keeps its initial value: a
    /// source with poolSize 8 gives a copy with 1.
    /// </summary>
    public CWorldGameObject(CWorldGameObject source)
    {
        type = source.type;
        prefab = source.prefab;
        prefabName = source.prefab != null ? source.prefab.Name : "";
        position = source.position;
        rotation = source.rotation;
    }
}

public sealed class CSurfaceMaterial
{
    /// <summary>
    /// The travel map takes the first colour; an empty array leaves the map's palette entry as it
    /// was.
    /// </summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>
    /// Matched to the map palette's cell type by exact float equality, so both sides must hold the
    /// very same value.
    /// </summary>
    public float materialColor = 0.25f;
    public float materialWorldLevel;
}

public class CSpawnPoint : Component
{
    public Transform? spawnPoint;
}
