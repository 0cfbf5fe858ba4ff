/*
 * Keeps the run-time state of one island and answers questions about places on it. On creation it
 * finds the game manager and the player, prepares the pools and builds a square grid of fresh
 * cells, indexed as cells[x][y], with x from world X and y from world Z. CellIndex turns a world
 * coordinate into a grid index for the colour lookups, the cell search and the return to the
 * surface. The streaming and hiding passes share the bounds, counters and lock flags declared
 * here, so a change to one pass has to respect the other.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Quests;
using tornel.world;

namespace Tidewrack.Game.World;

/// <summary>One island: the cell grid with the record of every persistent object, the colour map beside it,
/// the template catalogs with their pools, and the monuments of this game.</summary>
public partial class CWorld : Component
{
    public string Description = "";
    public string worldName = "";
    public TextAutoTranslate? translationName;
    public TextAutoTranslate? translationDescription;
    public int fuelNeededForTravel;
    public int worldSize = 1;
    public int mapBorder = 45;
    public float cellSize = 2f;
    public Transform? cellsTransform;
    public Transform? monumentsTransform;
    public CWorldGameObject[]? surfaces;
    public CSurfaceMaterial[]? surfaceMaterials;
    public float shiftUVTextureCellSize = 0.125f;
    public CWorldGameObject[]? buildingItems;
    public CWorldGameObject[]? gatheringItems;
    public CWorldGameObject[]? pickableItems;
    public CWorldGameObject[]? aiobjects;
    public CWorldGameObject[]? otherSpawnableItems;
    public CWorldGameObject[]? monuments;
    public List<CWorldObjectBaseParameters> monumentDetaches = new();
    public List<CQuestDialogueDataBase> questDialogues = new();
    public GameObject? borderMeshObject;
    public GameObject? borderMeshObjectFlip;
    public GameObject? borderMeshObjectGraphic;
    public GameObject? groundNavPrefab;
    public Transform? groundNavTransform;
    public GameObject? groundPrefab;
    public Transform? groundTransform;
    public int playerViewDistance = 2;
    public CGameManager? gameManager;
    public LocalNavMeshBuilder? navMeshBuilder;

    /// <summary>
    /// The outer list is the x column and the inner one the y row. Streaming and hiding check that
    /// both dimensions equal worldSize before they index it, so the two must change together.
    /// </summary>
    [NotCopied]
    public List<List<CWorldCell>> cells = new();

    /// <summary>
    /// Indexed [x][y] like the cells, but it may be null or smaller than the grid; ColourAt does
    /// the bounds checks for its callers.
    /// </summary>
    [NotCopied]
    public List<List<MapCell>>? cellColorsMap;

    public List<CWorldGameObject> monumentsObjects = new();
    public MapGeneratorUniversal? generator;
    public GameObject? player;
    /// <summary>
    /// Player position at the last streaming pass. Later passes wait until the player is more than
    /// 4 units away from it.
    /// </summary>
    public Vector3 lastKnownPlayerPosition;
    public int playerCellX;
    public int playerCellY;
    /// <summary>
    /// Bounds of the square being shown, both ends inclusive and cut to 0 and worldSize - 1.
    /// </summary>
    public int startX;
    public int startY;
    public int endX;
    public int endY;
    /// <summary>
    /// Bounds of the band being hidden. Unlike endX and endY, the end values are exclusive and may
    /// equal worldSize.
    /// </summary>
    public int startX_hide;
    public int startY_hide;
    public int endX_hide;
    public int endY_hide;
    public int _replace_startX;
    public int _replace_startY;
    public int _replace_endX;
    public int _replace_endY;
    public NavMeshAgent? na;
    public GameObject? gameObj;
    public CWorldObjectBase? cwob;
    public Vector3 movedown = new(0f, -900f, 0f);
    /// <summary>
    /// Running number that spreads work over time: it is multiplied by 0.001 for each object shown
    /// and by 0.005 for each one hidden. Both kinds of pass reset it to 1.
    /// </summary>
    public int timeshift;
    public WaitSeconds shortWait = new(0.001f);
    public WaitSeconds longWait = new(2f);
    /// <summary>
    /// Set while a streaming pass runs. A hide pass that finds it set after its wait starts itself
    /// again instead of touching the cells.
    /// </summary>
    public bool loadingObjectsLockFrame;
    /// <summary>
    /// Set from the start of a hide pass to its end, so that a streaming pass does not start a
    /// second one beside it.
    /// </summary>
    public bool hidingObjectsLockFrame;
    public Text? debugText;
    public bool bSavingOnlyPlayer;
    public string mainScene = "MainIslandScene";
    /// <summary>
    /// Objects given back since the last frame wait; at 11 the hide pass waits for the end of the
    /// frame and counts from 0 again.
    /// </summary>
    public int hided;
    public int cellsCounter;
    public string? version;
    public Vector3 monumentshift;
    public bool saveFileLoaded;

    /// <summary>The game clock that stamps saved and hidden objects.</summary>
    public static float WorldTime => BITemContainer.WorldTime();

    /// <summary>
    /// Day 0 stands in when there is no manager or no live day cycle.
    /// </summary>
    private int CurrentDay => gameManager?.dayNightCycle is { } cycle && cycle.IsAlive() ? cycle.currentDay : 0;

    /// <summary>The player's node as the hub holds it, else the player object's.</summary>
    private Transform? PlayerNode =>
        gameManager.IsAlive() && gameManager!.playerObjectTransform != null ? gameManager.playerObjectTransform
        : player.IsAlive() ? player!.Transform : null;

    /// <summary>
    /// Without a live manager the error is logged and creation goes on with whatever player the
    /// field already holds, so the pools and the grid exist either way.
    /// </summary>
    protected override void OnCreate()
    {
        Application.TargetFrameRate = 30;
        gameManager = CGameManager.manager;
        if (!gameManager.IsAlive())
        {
            Log.Error($"CWorld on '{GameObject.Name}': no game manager in the scene.");
        }
        else
        {
            player = gameManager!.playerObject;
        }

        if (player.IsAlive())
        {
            lastKnownPlayerPosition = player!.Transform.Position;
            if (gameManager.IsAlive())
            {
                // The hub's transform is set here because PlayerNode prefers it to the player
                // object's own.
                gameManager!.playerObjectTransform = player.Transform;
            }
        }

        InitPools();
        CreateCells(worldSize);

        // A save killed before its rename leaves its temporary file; the slot's files themselves are whole.
        CSavesManager.RemoveTemporaryFiles(CSavesManager.CurrentSlot);
    }

    /// <summary>
    /// The two steps belong together: between them each place of the grid is null, and the
    /// streaming code reads cells without a null check.
    /// </summary>
    public void CreateCells(int size)
    {
        CreateEmptyGrid(size);
        FillEmptyCells();
    }

    /// <summary>A grid of <paramref name="size"/> × <paramref name="size"/> places, all of them empty (null).</summary>
    private void CreateEmptyGrid(int size)
    {
        // A negative size would make the list constructor throw; it gives an empty grid instead.
        size = Math.Max(size, 0);
        var grid = new List<List<CWorldCell>>(size);
        for (var x = 0; x < size; x++)
        {
            var column = new List<CWorldCell>(size);
            // Capacity alone leaves Count at 0, and FillEmptyCells, which runs up to Count, would
            // then create nothing.
            CollectionsMarshal.SetCount(column, size);
            grid.Add(column);
        }

        cells = grid;
    }

    /// <summary>A new cell in every empty place of the grid.</summary>
    private void FillEmptyCells()
    {
        foreach (var column in cells)
        {
            for (var y = 0; y < column.Count; y++)
            {
                // Places that already hold a cell keep it together with its records.
                column[y] ??= new CWorldCell();
            }
        }
    }

    /// <summary>The cell column (or row) of a world coordinate; halves go to the even neighbour.</summary>
    public int CellIndex(float coordinate) => (int)MathF.Round(coordinate / cellSize, MidpointRounding.ToEven);

    /// <summary>The cell of a world point, held inside the grid.</summary>
    public (int X, int Y) ClampedCellOf(Vector3 point) =>
        (Math.Clamp(CellIndex(point.X), 0, Math.Max(worldSize - 1, 0)), Math.Clamp(CellIndex(point.Z), 0, Math.Max(worldSize - 1, 0)));

    /// <summary>
    /// Tests against worldSize, not against the lengths of the lists.
    /// </summary>
    private bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < worldSize && y < worldSize;

    /// <summary>The colour-map code at (x, y), or null where the map has no such cell.</summary>
    private float? ColourAt(int x, int y)
    {
        // The map's own lengths are checked after worldSize because the map can be smaller than
        // the grid; the order of the tests also keeps the indexing from running on a null map.
        if (!InGrid(x, y) || cellColorsMap == null || x >= cellColorsMap.Count || y >= cellColorsMap[x].Count)
        {
            return null;
        }

        return cellColorsMap[x][y]?.cellType;
    }

    /// <summary>
    /// Gives -1 for a point off the map, since the index is not clamped to the edge.
    /// </summary>
    public float GetSurfaceColorAt(Vector3 searchPoint) => ColourAt(CellIndex(searchPoint.X), CellIndex(searchPoint.Z)) ?? -1f;

    /// <summary>
    /// Searches squares of growing half-width 0 to range - 1 around the point's cell, so with range
    /// 3 and cell 10 it covers cells 8 to 12. Within a square the first match by x, then y, wins,
    /// which need not be the nearest by distance. Without a match, or with range 0, it returns
    /// searchPoint unchanged and result false.
    /// </summary>
    public Vector3 FindColorCellAround(Vector3 searchPoint, float color, bool except, int range, out bool result)
    {
        var cx = CellIndex(searchPoint.X);
        var cy = CellIndex(searchPoint.Z);
        for (var h = 0; h < range; h++)
        {
            for (var x = cx - h; x <= cx + h; x++)
            {
                for (var y = cy - h; y <= cy + h; y++)
                {
                    if (ColourAt(x, y) is not { } code)
                    {
                        continue;
                    }

                    // With except false an equal code matches; with except true any other code
                    // does. Cells without a code were passed over above, so they match in neither
                    // case.
                    if ((code == color) != except)
                    {
                        result = true;
                        return new Vector3(x * cellSize, 0f, y * cellSize);
                    }
                }
            }
        }

        result = false;
        return searchPoint;
    }

    public GameObject? addMarker(int id, GameObject? obj, bool enabledMarker, int revealId)
    {
        if (!gameManager.IsAlive() || !gameManager!.mapDrawer.IsAlive())
        {
            return null;
        }

        return gameManager.mapDrawer!.AddMarker(id, obj, enabledMarker, revealId, "");
    }

    public void UpdateMap()
    {
        if (!gameManager.IsAlive() || !gameManager!.mapDrawer.IsAlive() || PlayerNode is not { } node)
        {
            return;
        }

        var map = gameManager.mapDrawer!;
        map.DrawMap();
        // The view location is in cells and not rounded: X 7 with cellSize 2 gives 3.5.
        map.SetViewLocation(new Vector2(node.Position.X / cellSize, node.Position.Z / cellSize));
        map.UpdateMarkers();
    }

    public void UpdateNavigation() => UpdateNavigation(0.5f);

    /// <summary>
    /// Does nothing without a live builder; otherwise the build runs as a routine, so the mesh is
    /// not ready when this returns.
    /// </summary>
    public void UpdateNavigation(float timer)
    {
        if (navMeshBuilder.IsAlive())
        {
            StartRoutine(navMeshBuilder!.RunOnce(timer));
        }
    }

    /// <summary>
    /// The id is an index into monumentsObjects; one outside the list leaves the player where he
    /// is.
    /// </summary>
    public void MovePlayerToMonument(int id)
    {
        if (monumentsObjects == null || id < 0 || id >= monumentsObjects.Count || PlayerNode is not { } node)
        {
            return;
        }

        var at = monumentsObjects[id].position;
        // The player lands 10 units from the monument's recorded position on both axes, at height
        // 1.
        node.Position = new Vector3(at.X + 10f, 1f, at.Z + 10f);
        if (gameManager.IsAlive() && gameManager!.playerCamera.IsAlive())
        {
            gameManager.playerCamera!.Transform.Position = node.Position;
        }
    }

    /// <summary>
    /// Looks through the 8 × 8 cells from 4 below to 3 above the player's cell, so cell 10 gives 6
    /// to 13, and takes the first with a non-zero code by x, then y. If none qualifies the player
    /// is not moved.
    /// </summary>
    public void MovePlayerBackToSurface()
    {
        if (cellColorsMap == null || PlayerNode is not { } node)
        {
            return;
        }

        var cx = CellIndex(node.Position.X);
        var cy = CellIndex(node.Position.Z);
        for (var x = cx - 4; x <= cx + 3; x++)
        {
            for (var y = cy - 4; y <= cy + 3; y++)
            {
                // Row and column 0 are the island's edge: never a place to stand.
                if (x <= 0 || y <= 0 || x >= worldSize || y >= worldSize || ColourAt(x, y) is not { } code || code == 0f)
                {
                    continue;
                }

                // Half a cell is added on both axes: cell 3 with cellSize 2 gives 7.
                node.Position = new Vector3(x * cellSize + cellSize / 2f, 1.2f, y * cellSize + cellSize / 2f);
                return;
            }
        }
    }
}
