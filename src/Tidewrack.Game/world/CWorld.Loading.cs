/*
 * Restores an island from the running slot's world and player archives, or makes a new island when
 * no world record comes back. The load is one routine that spreads its steps over many frames:
 * world state, empty grid, colour map, monuments, saved cells, template links, meshes, dialogues,
 * then the player's place. The steps share worldSize, cells, cellColorsMap and monumentsObjects,
 * and later ones index or overwrite what earlier ones filled, so their order matters. Work on the
 * records goes through Guarded, which logs a throwing step and lets the next one run. A player
 * record can also be applied alone, after the caller's continuation.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    public const int StreamingViewSize = 18;

    /// <summary>The item whose placed structure is the raft re-created under a player saved on one.</summary>
    public const int RaftItemId = 309;

    /// <summary>
    /// Appended after the whole file name, so "quick_Player.zip" becomes "quick_Player.zip.damaged"
    /// and no longer has the name a load looks for.
    /// </summary>
    public const string DamagedSuffix = ".damaged";
    public const string PlaceholderItemName = "CWOBDefault";

    /// <summary>The full load of this island from the running slot (or a new island when the slot holds no world
    /// record for it). Whatever the files hold, it runs to its end: the streaming starts and the continuation is
    /// called, so the loading texts never stay up.</summary>
    public IEnumerator LoadLevelFromFile(string filename, Action? aAfter)
    {
        var hub = Hub;
        SetShown(hub?.uiLoadingMapTexts, true);
        yield return shortWait;

        var slot = CSavesManager.CurrentSlot;
        var worldPath = CSavesManager.SlotFile(slot, filename + "_World" + worldName + ArchiveExtension);
        var playerPath = CSavesManager.SlotFile(slot, filename + "_Player" + ArchiveExtension);
        Log.Info("reading file:" + worldPath);
        // The minimum lengths differ on purpose of the result: an empty object "{}" is 2 bytes,
        // enough for a world record to be parsed, but under the 3 bytes a player record needs, so
        // such a player archive counts as damaged and is moved aside.
        var world = ReadSaveArchive<CWorldJSON>(worldPath, 2, ParseWorldRecord);
        // Asked only after the read, because a damaged archive has been moved aside by then and no
        // longer counts as a loaded save. If that move failed, the file is still there and this is
        // true although world is null.
        saveFileLoaded = worldPath != null && File.Exists(worldPath);
        var player = ReadSaveArchive<CPLayerJSON>(playerPath, 3, null);

        if (world == null)
        {
            yield return CreateNewLevel();
            if (player != null)
            {
                // The two archives are read independently, so a player record is kept even when
                // this island has no world record. It goes on after CreateNewLevel has finished,
                // and the values it holds therefore win over those set while the island was made.
                Guarded(() => ApplyPlayerRecord(player, full: true), playerPath);
            }

            yield return shortWait;
            RedrawMap();
        }
        else
        {
            yield return shortWait;
            // Must come before the monuments, since it sets worldSize, the limit RecolourFootprint
            // clips to. The player record inside it has a Guarded call of its own, so a failure
            // there does not cost the clock, weather or interiors.
            Guarded(() => ApplyWorldState(world, player, playerPath), worldPath);
            yield return shortWait;

            var size = Math.Max(world.worldSize, 0);
            // Makes the empty grid before the monuments are rebuilt, because RecolourFootprint
            // marks cells[x][y] as occupied and needs them to exist.
            CreateCells(size);
            yield return shortWait;

            Guarded(() => MakeColourMap(size), worldPath);
            yield return WaitEndOfFrame.Instance;

            monumentsObjects = new List<CWorldGameObject>();
            var rebuild = new MonumentRebuild(world.monumentDetaches ?? new List<CWorldObjectBaseParameters>());
            var saved = world.monumentsObjects ?? new List<CWorldGameObject>();
            for (var i = 0; i < saved.Count; i++)
            {
                var index = i;
                Guarded(() => RebuildMonument(saved[index], index, rebuild), worldPath);
                yield return shortWait;
            }

            // Comes after the monuments so that the saved colour codes overwrite the ones their
            // footprints painted. Each saved cell also replaces the grid's cell object whole,
            // including the monumentOccupied mark set on the old one.
            Guarded(() => PutSavedCells(world, worldPath), worldPath);
            yield return shortWait;
            // Saved records name their templates only by prefabName, so the links can be made only
            // once the saved cells are in the grid.
            Guarded(RegenerateLevel, worldPath);
            yield return shortWait;

            // The meshes are built from cellColorsMap, so they wait until PutSavedCells has
            // written the saved codes into it. Shore and ground are separate guarded steps: if the
            // shore fails, the ground is still built.
            if (borderMeshObject.IsAlive() && cellColorsMap != null)
            {
                Guarded(() => BuildShoreMeshes(size), worldPath);
                yield return shortWait;
                Guarded(() => BuildGroundMeshes(size), worldPath);
            }

            if (debugText != null)
            {
                debugText.Value = "Loaded from:" + Application.PersistentDataPath + "/" + filename + " count:" + (world.cells?.Count ?? 0);
            }

            yield return shortWait;
            Guarded(() => RestoreDialogues(world.questDialoguesStartStory), worldPath);
            yield return WaitEndOfFrame.Instance;

            // ApplyWorldState already put the player here, but many frames have passed since; the
            // position is set again now that the island stands, and the camera is brought along.
            PlacePlayerAndCamera(world.playerPosition);

            // The quests' markers sit on the monuments, so the quests restart once those stand.
            if (hub?.questDataBase is { } quests && quests.IsAlive())
            {
                Guarded(quests.ReloadActiveQuests, playerPath);
            }
        }

        // Both branches meet here. The streaming runs as a routine of its own and is not waited
        // for, so aAfter is called without waiting for the surroundings to be complete.
        StartRoutine(LoadObjectsAroundPlayer(StreamingViewSize, 0, 0, 2f));
        RedrawMap();
        aAfter?.Invoke();
    }

    /// <summary>The player file alone, for islands that keep no world file. The continuation runs first.</summary>
    public void LoadOnlyPLayerFromFile(string filename, Action? aAfter)
    {
        var path = CSavesManager.SlotFile(CSavesManager.CurrentSlot, filename + "_Player" + ArchiveExtension);
        var record = ReadSaveArchive<CPLayerJSON>(path, 3, null);
        // The archive is read before the continuation but applied after it, so the record
        // overwrites whatever the continuation sets up in the same services.
        aAfter?.Invoke();
        if (record != null)
        {
            Guarded(() => ApplyPlayerRecord(record, full: false), path);
        }
    }

    /// <summary>Re-links every record of the grid to its template by name: each catalog is searched in order and
    /// the last template of that name wins. Records whose template is gone keep none.</summary>
    public void RegenerateLevel()
    {
        var byName = new Dictionary<string, CWorldGameObject>(StringComparer.Ordinal);
        foreach (var catalog in RelinkCatalogs())
        {
            foreach (var template in catalog ?? Array.Empty<CWorldGameObject>())
            {
                if (template != null && template.prefab.IsAlive())
                {
                    // Plain assignment lets a later template replace an earlier one of the same
                    // name. RelinkCatalogs yields the monuments last, so a monument template wins
                    // over a pooled one with its name.
                    byName[template.prefab!.Name] = template;
                }
            }
        }

        foreach (var column in cells)
        {
            foreach (var cell in column)
            {
                // Neither the list nor its records are checked for null here: PutSavedCells
                // replaces a missing list with an empty one and removes null records before this
                // runs.
                foreach (var record in cell.objects)
                {
                    record.worldObject = null;
                    record.pool = null;
                    CWorldGameObject? template = null;
                    // A dictionary throws on a null key, so a record without a name skips the
                    // lookup and ends up with no template, like one whose name is unknown.
                    if (record.prefabName != null)
                    {
                        byName.TryGetValue(record.prefabName, out template);
                    }

                    record.prefab = template?.prefab;
                    record.poolLocation = template;
                }
            }
        }
    }

    private IEnumerable<CWorldGameObject[]?> RelinkCatalogs()
    {
        foreach (var catalog in PooledCatalogs())
        {
            yield return catalog;
        }

        yield return monuments;
    }

    /// <summary>Applies a player record. Every container whose array the record holds takes it (null slots are
    /// empty slots; an absent array leaves the container as it is) and is repaired against the item database;
    /// grids showing a container whose slot count changed are made anew. The full form also marks the fuel as
    /// updated once.</summary>
    public static void ApplyPlayerRecord(CPLayerJSON record, bool full)
    {
        var hub = CGameManager.manager;
        if (!hub.IsAlive())
        {
            Log.Error("The player record cannot be applied: there is no game manager.");
            return;
        }

        if (hub!.playerInventory is { } inventory && inventory.IsAlive())
        {
            TakeSlots(inventory.inventoryBackpack, record.inventoryBackpack);
            TakeSlots(inventory.inventoryHat, record.inventoryHat);
            TakeSlots(inventory.inventoryVest, record.inventoryVest);
            TakeSlots(inventory.inventoryQuickbar, record.inventoryQuickbar);
            TakeSlots(inventory.inventoryRecepies, record.inventoryRecepies);
            TakeSlots(inventory.inventoryQuest, record.inventoryQuest);
            TakeSlots(inventory.inventoryClothes, record.inventoryClothes);
            TakeSlots(inventory.inventoryFuelStation, record.inventoryFuelStation);
            if (inventory.inventoryQuickbar.IsAlive())
            {
                inventory.inventoryQuickbar!.UpdateUI();
            }
        }

        if (hub.questDataBase is { } quests && quests.IsAlive())
        {
            quests.questsActive = record.questsActive ?? quests.questsActive;
            quests.questsDone = record.questsDone ?? quests.questsDone;
        }

        if (record.researchedIDs != null && hub.objectsCollection.IsAlive())
        {
            hub.objectsCollection!.researchedIDs = record.researchedIDs;
        }

        // The skin lives in the settings, which is also where FillPlayerRecord reads it for the
        // next save. It is stored before UpdateSkin is called, and even when the scene has no skin
        // selector.
        Settings.SetInt(PlayerSkinKey, record.playerSkin);
        if (hub.playerSkinSelector.IsAlive())
        {
            hub.playerSkinSelector!.UpdateSkin();
        }

        // Runs after the saved quest lists have been put in place above, so that it works on those
        // and not on the lists they replace.
        if (hub.questDataBase.IsAlive())
        {
            hub.questDataBase!.TranslateQuests();
        }

        if (hub.dayNightCycle.IsAlive())
        {
            hub.dayNightCycle!.currentDay = record.daysSurvived;
        }

        if (hub.playerStats is { } stats && stats.IsAlive())
        {
            stats.parameters = record.playerStats ?? stats.parameters;
            stats.lastTickTimeDate = record.lastFuelTickTimeDate;
            stats.fuelCurrent = record.fuelCurrent;
            stats.fuelPerHourBase = record.fuelPerHourBase;
            if (full)
            {
                // Set only after stats.parameters has been replaced; set earlier, the mark would
                // land on the discarded statistics and the record's own value would stand.
                stats.parameters.everUpdatedFuel = true;
            }
        }
    }

    /// <summary>One container takes a saved slot array: in place while the slot count holds (the grids' cells then
    /// show the new slots at their next refresh), else the array replaces the old one and the grids are rebuilt.</summary>
    private static void TakeSlots(BITemContainer? container, BIItem[]? slots)
    {
        if (slots == null || !container.IsAlive())
        {
            return;
        }

        // Null slots are filled in the saved array itself before the container takes it, so
        // neither the repair nor the grids meet a null slot.
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] ??= new BIItem();
        }

        // Compared before Content is overwritten, as afterwards the lengths would always agree.
        // The saved array becomes the content in either case; the result only decides how the
        // grids follow. A container of 12 slots given a saved array of 10 shrinks to 10 and its
        // grids recreate their cells, while 12 for 12 only reloads them.
        var resized = container!.Content == null || container.Content.Length != slots.Length;
        container.Content = slots;
        container.FixContentDataProblems();
        foreach (var grid in GridsOf(container))
        {
            if (resized)
            {
                grid.RecreateCells();
            }
            else
            {
                grid.LoadContainerContents();
            }
        }
    }

    private static IEnumerable<BIUIItemContainer> GridsOf(BITemContainer container)
    {
        if (container.uiContainer.IsAlive())
        {
            yield return container.uiContainer!;
        }

        foreach (var grid in container.uiContainerAlts ?? Array.Empty<BIUIItemContainer>())
        {
            if (grid.IsAlive())
            {
                yield return grid;
            }
        }
    }

    /// <summary>Reads one archive of a load. One that is there but cannot be read is moved aside to
    /// PATH + ".damaged" (logged), so it is neither lost nor read again, and counts as no record.</summary>
    private static T? ReadSaveArchive<T>(string? path, int minimumLength, Func<Stream, T>? parse)
        where T : class
    {
        if (path == null)
        {
            return null;
        }

        var record = ReadRecordFile(path, minimumLength, parse, out var damaged);
        // A null record alone does not say why there is none: a missing archive also gives null,
        // and only the damaged flag marks a file that is there to be moved.
        if (damaged)
        {
            KeepDamaged(path);
        }

        return record;
    }

    private static void KeepDamaged(string path)
    {
        // The new name must pass the same plain-name check as other save files and stays in the
        // same folder. When the folder is unknown or the name is refused, the file is left where
        // it is.
        var aside = Path.GetDirectoryName(path) is { } folder && CSavesManager.IsPlainFileName(Path.GetFileName(path) + DamagedSuffix)
            ? Path.Combine(folder, Path.GetFileName(path) + DamagedSuffix)
            : null;
        if (aside == null)
        {
            return;
        }

        try
        {
            // Replaces an earlier ".damaged" file of the same name, so only the latest one is
            // kept. With the path free again, the next save writes a new archive there and leaves
            // the kept one alone.
            File.Move(path, aside, overwrite: true);
            Log.Error("The damaged save " + path + " is kept as " + aside + "; the game goes on without it.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The damaged save " + path + " could not be moved aside: " + ex.Message);
        }
    }

    /// <summary>Step 6: the player record, the clock, weather, interiors, version and the raft.</summary>
    private void ApplyWorldState(CWorldJSON world, CPLayerJSON? player, string? playerPath)
    {
        var hub = Hub;
        worldSize = Math.Max(world.worldSize, 0);
        if (PlayerNode is { } node)
        {
            node.Position = world.playerPosition;
        }

        if (player != null)
        {
            Guarded(() => ApplyPlayerRecord(player, full: true), playerPath);
        }

        var cycle = hub?.dayNightCycle;
        if (cycle.IsAlive())
        {
            cycle!.currentDayTime = world.currentDayTime;
            cycle.weatherCurrent = world.weatherCurrent;
            cycle.isInHouse = world.isInHouse;
            cycle.timeFromGameStart = world.timeFromGameStart;
        }

        var interiors = hub?.interiorsBase;
        if (interiors.IsAlive())
        {
            interiors!.currentExitPoint = world.currentExitPoint;
        }

        if (hub?.playerInventory is { } inventory && inventory.IsAlive())
        {
            // Stamped after the player record has been applied, with the saved clock, so the time
            // on these containers agrees with timeFromGameStart as just given to the cycle.
            StampContainer(inventory.inventoryBackpack, world.timeFromGameStart);
            StampContainer(inventory.inventoryHat, world.timeFromGameStart);
            StampContainer(inventory.inventoryVest, world.timeFromGameStart);
            StampContainer(inventory.inventoryQuickbar, world.timeFromGameStart);
        }

        version = world.version;
        if (interiors.IsAlive())
        {
            interiors!.UpdateParametersForItemsInInteriors(world.interiorsDetaches);
        }

        if (world.isOnRaft && hub != null && hub.objectsCollection.IsAlive()
            && hub.objectsCollection!.GetItemById(RaftItemId)?.craftRepresentationPrefab is { } raftTemplate && raftTemplate.IsAlive())
        {
            var raftObject = GameObject.Instantiate(raftTemplate, world.playerPosition, Quaternion.Identity);
            if (raftObject.GetComponent<CRaftBase>() is { } raft)
            {
                raft.ClickReporter("");
                // FillWorldRecord decides isOnRaft from the hub's nearestRaft, so without this
                // link the next save would not find the player on this raft.
                hub.nearestRaft = raft;
            }
        }

        // Left to the end because both calls act on state restored above: the cycle's weather and
        // house flag, and the interiors' exit point and items.
        if (cycle.IsAlive())
        {
            if (world.isInHouse)
            {
                cycle!.MoveInHouse();
            }

            cycle!.WeatherChanged();
        }
    }

    private static void StampContainer(BITemContainer? container, float time)
    {
        if (container.IsAlive() && container!.GetComponent<CWorldObjectBase>() is { } record)
        {
            record.parameters.time = time;
        }
    }

    /// <summary>Step 9: a colour map for the saved side, the generator's when there is one (the saved cells then
    /// write their codes over it), else all water.</summary>
    private void MakeColourMap(int size)
    {
        if (generator.IsAlive())
        {
            generator!.mapSize = size;
            generator.GenerateMap();
            cellColorsMap = generator.cellMap;
        }
        else
        {
            // The start of the game has already said that the generator is missing.
            cellColorsMap = null;
        }

        // Later steps index the map by [x][y] up to the saved size without checking its bounds, so
        // each column must exist and have exactly that length. For a saved size of 250, a
        // generator map of 256 columns is dropped and a blank 250 × 250 one is made.
        if (cellColorsMap == null || cellColorsMap.Count != size || cellColorsMap.Exists(c => c == null || c.Count != size))
        {
            cellColorsMap = new List<List<MapCell>>(size);
            for (var x = 0; x < size; x++)
            {
                var column = new List<MapCell>(size);
                for (var y = 0; y < size; y++)
                {
                    // Each place gets its own MapCell, since codes are later changed in place and
                    // a shared one would recolour the whole map.
                    column.Add(new MapCell(0f));
                }

                cellColorsMap.Add(column);
            }
        }
    }

    /// <summary>Where the saved monument item states stand while the monuments are rebuilt in order.</summary>
    private sealed class MonumentRebuild(List<CWorldObjectBaseParameters> entries)
    {
        /// <summary>
        /// The item states of all monuments in one flat list, in the order DetachItemsFromMonument
        /// appended them, with nothing marking where one monument ends except the item names.
        /// </summary>
        public readonly List<CWorldObjectBaseParameters> Entries = entries;
        /// <summary>
        /// Index in Entries where the next monument's items are expected to start.
        /// </summary>
        public int Shift;

        /// <summary>A monument before was not rebuilt, so its entries' count is unknown: the next one looks for its
        /// own item names from the current offset on.</summary>
        public bool Searching;
    }

    /// <summary>Step 10 for one saved monument: the instance, its footprint and its items' saved states.</summary>
    private void RebuildMonument(CWorldGameObject? saved, int index, MonumentRebuild rebuild)
    {
        var template = saved == null ? null
            : monuments?.FirstOrDefault(t => t != null && t.prefab.IsAlive() && t.prefab!.Name == saved.prefabName);
        if (template == null)
        {
            Log.Error("Saved monument " + index + " ('" + saved?.prefabName + "') has no template any more; it is not rebuilt.");
            rebuild.Searching = true;
            return;
        }

        var instance = GameObject.Instantiate(template.prefab!, monumentsTransform);
        instance.Transform.Position = saved!.position;
        var cwob = instance.GetComponent<CWorldObjectBase>() ?? instance.AddComponent<CWorldObjectBase>();
        RecolourFootprint(saved.position, cwob);
        monumentsObjects.Add(new CWorldGameObject
        {
            position = instance.Transform.Position,
            prefabName = template.prefab!.Name,
            prefab = template.prefab,
            worldObject = cwob,
        });

        var interiors = Hub?.interiorsBase;
        // The index counts saved monuments, including those that could not be rebuilt, so a
        // missing template earlier in the list does not change which one supplies the bunker exit.
        if (index == 2 && instance.GetComponent<CSpawnPoint>() is { } spawn && interiors.IsAlive())
        {
            interiors!.bunkerExitTransform = spawn.spawnPoint;
        }

        // A monument without this child adds no entries when saving, so it leaves Shift and
        // Searching as they are.
        if (instance.Transform.Find(ItemsChildName) == null)
        {
            return;
        }

        var items = MonumentItems(instance);
        var start = rebuild.Shift;
        var fits = Fits(rebuild.Entries, start, items);
        if (!fits && rebuild.Searching)
        {
            // Suppose A has 3 items, B had 2 but lost its template, and C has 4. After A, Shift is
            // 3; B only turns Searching on. C does not fit at 3 or 4 but fits at 5, so its states
            // are read from there, Shift becomes 9 and Searching ends. The loop stops where fewer
            // entries remain than C has items.
            for (var offset = start + 1; offset + items.Count <= rebuild.Entries.Count; offset++)
            {
                if (Fits(rebuild.Entries, offset, items))
                {
                    start = offset;
                    fits = true;
                    break;
                }
            }
        }

        if (fits)
        {
            rebuild.Searching = false;
        }

        // Also runs when nothing fits, but then broken keeps states from being copied and only the
        // log messages result. The second limit matters in that case, as the entries may run out
        // before the items.
        for (var k = 0; k < items.Count && start + k < rebuild.Entries.Count; k++)
        {
            ApplyMonumentItem(instance.Name, items[k], rebuild.Entries[start + k], broken: !fits);
        }

        // Without a search under way, a monument that does not fit still moves Shift on by its own
        // item count, so the next one starts behind it. During a search that found nothing, Shift
        // stays, and the next monument searches from the same place.
        if (fits || !rebuild.Searching)
        {
            rebuild.Shift = start + items.Count;
        }
    }

    /// <summary>The saved entries from <paramref name="offset"/> carry the names of the items, one for one.</summary>
    private static bool Fits(List<CWorldObjectBaseParameters> entries, int offset, List<CWorldObjectBase?> items)
    {
        for (var j = 0; j < items.Count; j++)
        {
            // One missing item, or one name differing from the debugString written at saving,
            // rejects the whole monument: states are matched by position, so a single shift would
            // give items their neighbours' states.
            if (offset + j >= entries.Count || !items[j].IsAlive() || entries[offset + j]?.debugString != items[j]!.GameObject.Name)
            {
                return false;
            }
        }

        return true;
    }

    private static void ApplyMonumentItem(string monumentName, CWorldObjectBase? item, CWorldObjectBaseParameters? entry, bool broken)
    {
        if (!item.IsAlive() || item!.parameters == null)
        {
            Log.Warning("NULL object in items of monument:" + monumentName);
            return;
        }

        if (item.fake)
        {
            return;
        }

        // Tested before broken, so a placeholder entry is reported even when the monument's list
        // does not fit. The item keeps its own state.
        if (entry?.debugString != null && entry.debugString.Contains(PlaceholderItemName, StringComparison.Ordinal))
        {
            Log.Info("Fake object in save replaced with real one in new version :" + monumentName + " " + item.GameObject.Name);
            return;
        }

        if (broken || entry == null)
        {
            return;
        }

        item.parameters.CopyFrom(entry);
        // Raised only after the copy, so listeners see the saved values; the chest or pickable
        // content is reloaded from them next.
        item.eventParametersLoaded.Invoke();
        if (item is CChestContainer chest)
        {
            chest.ReloadContent();
        }

        if (item is CPickableItem pickable)
        {
            pickable.ReloadContent();
        }

        if (item.parameters.destroyNeeded && item.parameters.health <= 0f)
        {
            // Switched off rather than destroyed: MonumentItems also returns inactive objects, so
            // the item keeps its place in the list and the next save and load still match name for
            // name.
            item.GameObject.SetActive(false);
        }

        item.GetComponent<CWorldObjectActivate>()?.Activate();
    }

    /// <summary>A rebuilt monument takes its colour and its cells from its saved corner on, held inside the grid.</summary>
    private void RecolourFootprint(Vector3 position, CWorldObjectBase cwob)
    {
        if (cellColorsMap == null)
        {
            return;
        }

        var x0 = Math.Max(MathX.RoundToInt(position.X / cellSize), 0);
        var y0 = Math.Max(MathX.RoundToInt(position.Z / cellSize), 0);
        // The far edge is exclusive and cut at the grid's side. With a cellSize of 2, a position
        // of 20 gives x0 = 10; a block 5 wide covers cells 10 to 14, or only 10 and 11 on an
        // island 12 wide. A corner beyond the grid leaves the loop empty.
        var x1 = Math.Min(x0 + cwob.surfaceBlockX, worldSize);
        var y1 = Math.Min(y0 + cwob.surfaceBlockY, worldSize);
        for (var x = x0; x < x1; x++)
        {
            for (var y = y0; y < y1; y++)
            {
                cellColorsMap[x][y].cellType = cwob.recolorColor;
                cells[x][y].monumentOccupied = true;
            }
        }
    }

    private void BuildShoreMeshes(int size)
    {
        // Neither the object nor the map is checked here, because the load calls this only when
        // both are there; the two other shore objects are optional.
        SetIslandMesh(borderMeshObject!, GenerateBorderMesh(cellColorsMap!, size, 2, 0.6f, 5, false), true);
        if (borderMeshObjectFlip.IsAlive())
        {
            SetIslandMesh(borderMeshObjectFlip!, GenerateBorderMesh(cellColorsMap!, size, 2, 0.6f, 5, true), true);
        }

        if (borderMeshObjectGraphic.IsAlive())
        {
            SetIslandMesh(borderMeshObjectGraphic!, GenerateBorderMeshGraphic(cellColorsMap!, size, 2, 0.6f, 5, true), false);
        }
    }

    private void BuildGroundMeshes(int size)
    {
        GenerateGroundNavMesh(groundNavPrefab, groundNavTransform, cellColorsMap!, size, 2, 0.6f, 5, true);
        GenerateGroundMesh(groundPrefab, groundTransform, cellColorsMap!, size, 2, 0.6f, 5, true);
    }

    private void RestoreDialogues(List<string>? saved)
    {
        if (saved == null)
        {
            return;
        }

        // Dialogues and saved texts are paired by index, and the shorter list sets the end.
        // FillWorldRecord writes an empty text for a dialogue that is gone, which keeps the later
        // ones at their index.
        for (var i = 0; i < questDialogues.Count && i < saved.Count; i++)
        {
            if (questDialogues[i].IsAlive() && saved[i] != null)
            {
                questDialogues[i].defaultQuestJson = saved[i];
                questDialogues[i].LoadQuestDialogue(saved[i]);
            }
        }
    }

    private void PlacePlayerAndCamera(Vector3 position)
    {
        if (PlayerNode is { } node)
        {
            node.Position = position;
        }

        var hub = Hub;
        if (hub != null && hub.playerCamera.IsAlive())
        {
            hub.playerCamera!.Transform.Position = position;
        }
    }

    private void RedrawMap()
    {
        var map = Hub?.mapDrawer;
        if (map.IsAlive())
        {
            Guarded(map!.DrawMap, "the map");
        }
    }

    /// <summary>Runs one step of a load; what it throws is logged with the file it came from and the load goes on.</summary>
    private static void Guarded(Action step, string? source)
    {
        // An exception leaving the load routine would end it, and aAfter would never be called.
        // The catch sits here because C# allows no yield return inside a try block with a catch,
        // so the routine passes its steps in as delegates. Nothing is rolled back: what a step
        // changed before it threw stays.
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Loading " + (source ?? "a save") + " went wrong in one step; the load goes on without it");
        }
    }
}
