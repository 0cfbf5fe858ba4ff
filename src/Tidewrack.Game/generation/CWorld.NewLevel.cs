/*
 * Builds a new island as a coroutine, in an order the later steps rely on. The generator fills the
 * colour map, monuments claim cells and may recolour them, records are rolled for the cells left
 * free, and the meshes are cut last from the recoloured map. The steps pass results on through the
 * world's own cellColorsMap, cells and monumentsObjects. Monuments, records and ground tiles all
 * draw from Rand in turn, so adding, dropping or moving a draw changes the rest of a seeded
 * island.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.World;

/// <summary>A new island: colour map, monuments and their footprints, object records for every free cell, the
/// shore and ground meshes. Only monuments become live objects here; the rest waits in its cell for streaming.</summary>
public partial class CWorld
{
    /// <summary>
    /// Draws allowed for a monument that takes any surface; it has no second stage.
    /// </summary>
    public const int MonumentTries = 500;
    public const int SurfaceMonumentTries = 500000;
    /// <summary>
    /// Surface asked for once SurfaceMonumentTries draws have found no room on the wanted one; this
    /// second stage gets as many tries again.
    /// </summary>
    public const float FallbackMonumentSurface = 0.5f;
    /// <summary>
    /// A creature's spawnChance counts out of this range: 50 means 50 in 5000, or 1 % per matching
    /// cell.
    /// </summary>
    public const int CreatureRollRange = 5000;
    /// <summary>
    /// Added to the world size to give the range for items, so one spawnChance is rarer per cell on
    /// a larger map: 6 is 1 % at size 200 (6 in 600) but 0.6 % at size 600 (6 in 1000).
    /// </summary>
    public const int ItemRollExtra = 400;
    public const string MonumentFallbackMessage = "Monument spawned at random location cause there is no place to spawn";

    /// <summary>Waits between the steps let the loading screen draw.</summary>
    public IEnumerator CreateNewLevel()
    {
        yield return shortWait;

        var hub = CGameManager.manager;
        if (hub.IsAlive() && hub!.dayNightCycle.IsAlive())
        {
            hub.dayNightCycle!.timeFromGameStart = Time.TimeSinceLevelLoad;
        }

        if (!generator.IsAlive())
        {
            Log.Error("CreateNewLevel: " + GameObject.Name + " has no colour-map generator");
            yield break;
        }

        // A run with a fixed seed makes the same island whatever was drawn before it.
        if (Application.Seed is { } seed)
        {
            Rand.Seed(seed);
        }

        // Set before GenerateMap because the loops below index the map up to worldSize.
        generator!.mapSize = worldSize;
        generator.GenerateMap();
        cellColorsMap = generator.cellMap;
        // The grid must stand before monuments mark cells and records go into them. One that
        // already has worldSize rows is kept as it is.
        if (cells == null || cells.Count != worldSize)
        {
            CreateCells(worldSize);
        }

        yield return shortWait;

        // Comes before the records, which skip occupied cells, and before the meshes, since
        // recolouring a footprint can move the shoreline.
        GenerateMonuments();
        yield return shortWait;

        GenerateLevelObjects();
        // Both wall objects are required: with either missing, the skirt and the ground tiles are
        // left out as well.
        if (borderMeshObject.IsAlive() && borderMeshObjectFlip.IsAlive())
        {
            // The two calls build the same walls in opposite windings, so each wall has a face to
            // either side. The literal 2 is the cell size; monuments and records are placed with
            // the cellSize field, so the two have to agree.
            SetIslandPieces(borderMeshObject!, GenerateBorderMeshPieces(cellColorsMap!, worldSize, 2, 0.6f, 5, false));
            yield return shortWait;
            SetIslandPieces(borderMeshObjectFlip!, GenerateBorderMeshPieces(cellColorsMap!, worldSize, 2, 0.6f, 5, true));
            yield return shortWait;
            if (borderMeshObjectGraphic.IsAlive())
            {
                SetIslandMesh(borderMeshObjectGraphic!, GenerateBorderMeshGraphic(cellColorsMap!, worldSize, 2, 0.6f, 5, true), false);
            }

            yield return shortWait;
            GenerateGroundNavMesh(groundNavPrefab, groundNavTransform, cellColorsMap!, worldSize, 2, 0.6f, 5, true);
            GenerateGroundMesh(groundPrefab, groundTransform, cellColorsMap!, worldSize, 2, 0.6f, 5, true);
            yield return shortWait;
        }
        else
        {
            yield return shortWait;
        }

        var reporter = AnalyticsReporter.Instance;
        // Reached only after the whole build, so a run that stopped for want of a generator is not
        // reported.
        if (reporter.IsAlive())
        {
            reporter.ReportNewGame();
            reporter.ReportSkinSelected(Settings.GetInt("PlayerSkin", 0));
        }
    }

    /// <summary>The mesh becomes the object's display mesh (drawn only when the object has a renderer: the
    /// collider walls have none, so they stay invisible), merged with the ground around it since the shore never
    /// moves, and, for the walls, its collision mesh.</summary>
    public static void SetIslandMesh(GameObject target, Mesh mesh, bool collide)
    {
        var renderer = target.GetComponent<MeshRenderer>();
        // Only a display-only target is given a renderer it lacks; doing so for walls would make
        // them visible.
        if (renderer == null && !collide)
        {
            renderer = target.AddComponent<MeshRenderer>();
        }

        if (renderer != null)
        {
            renderer.Mesh = mesh;
            renderer.Static = true;
        }

        if (collide)
        {
            var collider = target.GetComponent<MeshCollider>() ?? target.AddComponent<MeshCollider>();
            collider.Mesh = mesh;
        }
    }

    /// <summary>Collider wall pieces: the first on the object itself, the others on child objects of its layer (tagged
    /// for navigation when it is). Children left from an earlier island are reused, the spare ones taken off and destroyed.</summary>
    public static void SetIslandPieces(GameObject target, List<Mesh> pieces)
    {
        // An island without shore gets an empty mesh, which takes the place of an earlier island's
        // wall.
        SetIslandMesh(target, pieces.Count > 0 ? pieces[0] : new Mesh("ShoreWall"), true);
        var parent = target.Transform;
        for (var i = 1; i < pieces.Count; i++)
        {
            GameObject piece;
            // Piece i lives on child i - 1, because piece 0 is on the target itself. All children
            // of the target are taken for wall pieces, so an unrelated object parented here would
            // be reused or destroyed.
            if (i - 1 < parent.ChildCount)
            {
                piece = parent.GetChild(i - 1).GameObject;
            }
            else
            {
                piece = new GameObject(target.Name) { Layer = target.Layer };
                piece.Transform.SetParent(parent, false);
                piece.AddComponent<MeshCollider>();
                if (target.GetComponent<NavMeshSourceTag>() != null)
                {
                    piece.AddComponent<NavMeshSourceTag>();
                }
            }

            SetIslandMesh(piece, pieces[i], true);
        }

        // Runs backwards because detaching a child shifts those after it. Going from four pieces
        // to two, children 2 and 1 go and child 0 stays; Max keeps the bound at 0 when there are
        // no pieces.
        for (var i = parent.ChildCount - 1; i >= Math.Max(0, pieces.Count - 1); i--)
        {
            // Out of the hierarchy at once: a new island made before the end of the frame must not reuse it.
            var spare = parent.GetChild(i).GameObject;
            spare.SetActive(false);
            spare.Transform.SetParent(null, false);
            GameObject.Destroy(spare);
        }
    }

    public void GenerateMonuments()
    {
        if (monuments == null || cellColorsMap == null || cells == null)
        {
            return;
        }

        for (var i = 0; i < monuments.Length; i++)
        {
            var entry = monuments[i];
            if (entry == null || !entry.prefab.IsAlive())
            {
                Log.Error("Monument entry " + i + " has no template");
                continue;
            }

            for (var copy = 0; copy < entry.monumentsMaxCount; copy++)
            {
                var instance = GameObject.Instantiate(entry.prefab!, monumentsTransform);
                var cwob = instance.GetComponent<CWorldObjectBase>();
                // With both flags off, the footprint loop below changes no cell, so later
                // monuments and records may still use this ground.
                if (cwob == null)
                {
                    Log.Error("Monument template " + entry.prefab!.Name + " has no CWorldObjectBase; placed without a footprint");
                    cwob = instance.AddComponent<CWorldObjectBase>();
                    cwob.surfaceBlock = false;
                    cwob.recoloring = false;
                }

                // The recolour value doubles as the surface to search for. If the first stage
                // succeeds, recolouring changes nothing; if the monument ends up on the fallback
                // surface, recolouring turns the ground under it into the wanted one.
                var position = cwob.searchForSurface
                    ? FindUncoloredPositionForMonumentWithSpecifiedSurface(cwob.surfaceBlockX, cwob.surfaceBlockY, mapBorder, cwob.recolorColor)
                    : FindUncoloredPositionForMonument(cwob.surfaceBlockX, cwob.surfaceBlockY, mapBorder);
                instance.Transform.Position = position;

                // The same bounds served the search, so the cells marked here are the ones that
                // were tested.
                FootprintBounds(position, cwob.surfaceBlockX, cwob.surfaceBlockY, out var ix, out var iz, out var ex, out var ez);
                for (var x = ix; x < ex; x++)
                {
                    for (var z = iz; z < ez; z++)
                    {
                        if (cwob.recoloring)
                        {
                            cellColorsMap[x][z].cellType = cwob.recolorColor;
                        }

                        // Independent of recolouring: this flag is what keeps later monuments and
                        // all records off the footprint.
                        if (cwob.surfaceBlock)
                        {
                            cells[x][z].monumentOccupied = true;
                        }
                    }
                }

                // The list follows the order of the monuments array; IslandPreviewStarter puts the
                // player beside its element 0.
                monumentsObjects.Add(new CWorldGameObject { position = position, prefabName = entry.prefab!.Name, prefab = entry.prefab, worldObject = cwob });

                // The entry is chosen by its place in the array, so reordering monuments changes
                // which one supplies the bunker exit. With several copies, the last one that has a
                // spawn point wins.
                if (i == 2)
                {
                    var spawn = instance.GetComponent<CSpawnPoint>();
                    var interiors = CGameManager.manager.IsAlive() ? CGameManager.manager!.interiorsBase : null;
                    if (spawn != null && interiors.IsAlive())
                    {
                        interiors!.bunkerExitTransform = spawn.spawnPoint;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A null surface accepts any ground, water included, as long as no monument occupies it.
    /// </summary>
    public Vector3 FindUncoloredPositionForMonument(int sizeX, int sizeY, int mapBorder) =>
        SearchFootprint(sizeX, sizeY, mapBorder, (null, MonumentTries));

    /// <summary>
    /// May test up to a million candidates, all within one step of the coroutine, as nothing here
    /// yields.
    /// </summary>
    public Vector3 FindUncoloredPositionForMonumentWithSpecifiedSurface(int sizeX, int sizeY, int mapBorder, float colorNeed) =>
        SearchFootprint(sizeX, sizeY, mapBorder, (colorNeed, SurfaceMonumentTries), (FallbackMonumentSurface, SurfaceMonumentTries));

    /// <summary>Each stage draws its tries in turn; when all fail the last candidate stands, overlap or not.</summary>
    private Vector3 SearchFootprint(int sizeX, int sizeY, int border, params (float? surface, int tries)[] stages)
    {
        var candidate = Vector3.Zero;
        foreach (var (surface, tries) in stages)
        {
            for (var t = 0; t < tries; t++)
            {
                // The candidate is declared outside the loops so that the last one drawn is still
                // there when all stages fail.
                candidate = MonumentCandidate(sizeX, sizeY, border);
                if (FootprintFits(candidate, sizeX, sizeY, surface))
                {
                    return candidate;
                }
            }
        }

        Log.Info(MonumentFallbackMessage);
        return candidate;
    }

    /// <summary>Keeps <paramref name="border"/> cells from every edge; a map too small for that puts the footprint
    /// at the border itself (the integer draw of an empty range gives its lower bound).</summary>
    private Vector3 MonumentCandidate(int sizeX, int sizeY, int border)
    {
        // The upper bound is exclusive. With worldSize 200, size 10 and border 20 the draw gives 0
        // to 149, so the footprint starts at cell 20 to 169 and ends at 178 at the latest.
        var a = Rand.Range(0, worldSize - (sizeX + 2 * border));
        var b = Rand.Range(0, worldSize - (sizeY + 2 * border));
        return new Vector3((a + border) * cellSize, 0, (b + border) * cellSize);
    }

    private void FootprintBounds(Vector3 position, int sizeX, int sizeY, out int ix, out int iz, out int ex, out int ez)
    {
        // The position is the footprint's low corner, not its centre. Rounding undoes the
        // multiplication by cellSize even when the division comes out slightly under a whole
        // number.
        ix = MathX.RoundToInt(position.X / cellSize);
        iz = MathX.RoundToInt(position.Z / cellSize);
        ex = Math.Min(worldSize, ix + sizeX);
        ez = Math.Min(worldSize, iz + sizeY);
        // Clamped only after the ends are worked out, so a footprint hanging over the low edge is
        // trimmed, not shifted: start -3 with size 10 gives cells 0 to 6. The ends are exclusive.
        ix = Math.Max(0, ix);
        iz = Math.Max(0, iz);
    }

    /// <summary>Free of monuments and, when <paramref name="surface"/> is given, all of that surface.</summary>
    private bool FootprintFits(Vector3 position, int sizeX, int sizeY, float? surface)
    {
        FootprintBounds(position, sizeX, sizeY, out var ix, out var iz, out var ex, out var ez);
        for (var x = ix; x < ex; x++)
        {
            for (var z = iz; z < ez; z++)
            {
                // One bad cell rejects the candidate. A footprint without cells has none to fail
                // and so fits.
                if (cells![x][z].monumentOccupied || (surface.HasValue && cellColorsMap![x][z].cellType != surface.Value))
                {
                    return false;
                }
            }
        }

        return true;
    }

    public void GenerateLevelObjects()
    {
        if (cellColorsMap == null || cells == null)
        {
            return;
        }

        var w = worldSize;
        int creatures = 0, gathering = 0, other = 0;
        // Filtered once before the cell loops, so a bad entry is logged once and not for every
        // cell, and Populate can count on a live template.
        var ai = Usable(aiobjects, "aiobjects");
        var gather = Usable(gatheringItems, "gatheringItems");
        var others = Usable(otherSpawnableItems, "otherSpawnableItems");
        for (var x = 0; x < w; x++)
        {
            for (var z = 0; z < w; z++)
            {
                if (cells[x][z].monumentOccupied)
                {
                    continue;
                }

                var value = cellColorsMap[x][z].cellType;
                // The three catalogs roll independently, so one cell can receive creatures and
                // items together.
                creatures += Populate(ai, value, x, z, CreatureRollRange, true);
                gathering += Populate(gather, value, x, z, w + ItemRollExtra, false);
                other += Populate(others, value, x, z, w + ItemRollExtra, false);
            }
        }

        Log.Info("Spawned <b>" + creatures + "</b> AI objects, <b>" + gathering + "</b> gathering, <b>" + other + "</b> other items");
    }

    /// <summary>Catalog entries that can make records; one logged error per entry without a template.</summary>
    private static CWorldGameObject[] Usable(CWorldGameObject[]? catalog, string name)
    {
        // A missing catalog counts as empty and is not logged, unlike a broken entry within one.
        if (catalog == null)
        {
            return Array.Empty<CWorldGameObject>();
        }

        var list = new List<CWorldGameObject>();
        for (var i = 0; i < catalog.Length; i++)
        {
            if (catalog[i] != null && catalog[i].prefab.IsAlive())
            {
                list.Add(catalog[i]);
            }
            else
            {
                Log.Error("Catalog " + name + " entry " + i + " has no template; it spawns nothing");
            }
        }

        return list.ToArray();
    }

    private int Populate(CWorldGameObject[] catalog, float value, int x, int z, int range, bool creature)
    {
        var added = 0;
        foreach (var entry in catalog)
        {
            // The surface is compared first, so entries for other surfaces use up no random
            // number. The roll is a whole number from 0 to range - 1: a spawnChance of 0 never
            // spawns, and one equal to range or above spawns on each matching cell.
            if (entry.cellTypeIndex != value || !(Rand.Range(0, range) < entry.spawnChance))
            {
                continue;
            }

            // The record gets a parameters object of its own, so the creature value set below does
            // not land in the catalog entry.
            var record = new CWorldGameObject(entry) { parameters = new CWorldObjectBaseParameters() };
            record.parameters.CopyFrom(entry.prefab!.GetComponent<CWorldObjectBase>()?.parameters);
            if (creature)
            {
                record.parameters.intVarible01 = Rand.Range(0, 10);
            }

            // With a cell size of 2 the offset keeps the record within its own cell: for x = 5 it
            // lies between 9 and 11.
            var d1 = Rand.Range(-1f, 1f);
            var d2 = Rand.Range(-1f, 1f);
            record.position = new Vector3(x * cellSize + d1, 0, z * cellSize + d2);
            if (creature)
            {
                record.rotation = Quat.Euler(0, Rand.Range(-180f, 180f), 0);
            }

            // Points back to the catalog entry itself, so all records made from one entry share
            // it.
            record.poolLocation = entry;
            record.prefabName = entry.prefab!.Name;
            cells![x][z].AddObject(record);
            added++;
        }

        return added;
    }
}
