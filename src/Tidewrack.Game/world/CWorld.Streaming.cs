using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    /// <summary>Monuments come on nearer than this and go off farther than <see cref="MonumentOffDistance"/>;
    /// the gap keeps one from flickering at the edge.</summary>
    public const float MonumentOnDistance = 55f;

    public const float MonumentOffDistance = 90f;

    /// <summary>The endless streaming routine: shows the cells around the player once he has moved.</summary>
    public IEnumerator LoadObjectsAroundPlayer(int viewSize, int shiftX, int shiftY, float time)
    {
        var first = true;
        while (true)
        {
            var node = PlayerNode;

            // Right after a load the player stands where the world was made; the view fills at once anyway.
            if (node == null || (!first && Vector3.Distance(lastKnownPlayerPosition, node.Position) <= 4f))
            {
                yield return longWait;
                continue;
            }

            yield return StreamingPass(node.Position, viewSize, first);
            first = false;
            yield return longWait;
            ReactivateMonumentsNearby();
        }
    }

    /// <summary>One streaming pass around a player position, then a hide pass.</summary>
    public IEnumerator StreamingPass(Vector3 playerPosition, int viewSize, bool first)
    {
        if (!GridMatchesSize())
        {
            Log.Error($"CWorld '{GameObject.Name}': the cell grid is {cells.Count} cells wide but worldSize is {worldSize}; nothing is streamed.");
            yield break;
        }

        lastKnownPlayerPosition = playerPosition;
        loadingObjectsLockFrame = true;
        playerCellX = CellIndex(playerPosition.X);
        playerCellY = CellIndex(playerPosition.Z);

        // The near ring one object per frame, then the view square 21 per frame (all at once on the first pass).
        yield return ShowSquare(3, first, 1, yieldOnFirstPass: true);
        yield return ShowSquare(viewSize, first, 21, yieldOnFirstPass: false);

        if (timeshift > 1 || first)
        {
            UpdateNavigation(1.5f);
        }

        loadingObjectsLockFrame = false;
        if (!hidingObjectsLockFrame)
        {
            StartRoutine(HideObjectsFarAwayFromPlayer(2 * viewSize, viewSize, 0.5f));
        }
    }

    /// <summary>Marks the square of half-width half around the player's cell discovered and shows the records of
    /// its inactive cells, waiting for the end of the frame after every objectsPerFrame of them.</summary>
    private IEnumerator ShowSquare(int half, bool first, int objectsPerFrame, bool yieldOnFirstPass)
    {
        var loaded = 0;
        SetStreamBounds(half);
        timeshift = 1;
        for (var x = startX; x <= endX; x++)
        {
            for (var y = startY; y <= endY; y++)
            {
                var cell = cells[x][y];
                cell.discovered = true;
                if (cell.isActive)
                {
                    continue;
                }

                cell.isActive = true;
                for (var k = 0; k < cell.objects.Count; k++)
                {
                    if (ShowLater(cell.objects[k], first) && (yieldOnFirstPass || !first) && ++loaded >= objectsPerFrame)
                    {
                        loaded = 0;
                        yield return WaitEndOfFrame.Instance;
                    }
                }
            }
        }
    }

    /// <summary>Starts showing a record without a live object; false when it already has one.</summary>
    private bool ShowLater(CWorldGameObject record, bool first)
    {
        if (record.worldObject.IsAlive())
        {
            return false;
        }

        if (!first)
        {
            timeshift++;
        }

        StartRoutine(LoadObject(record, timeshift * 0.001f));
        return true;
    }

    private bool GridMatchesSize() => cells.Count == worldSize && cells.TrueForAll(column => column.Count == worldSize);

    private void SetStreamBounds(int half)
    {
        var last = worldSize - 1;
        startX = Math.Max(playerCellX - half, 0);
        startY = Math.Max(playerCellY - half, 0);
        endX = Math.Min(playerCellX + half, last);
        endY = Math.Min(playerCellY + half, last);
    }

    /// <summary>One hide pass: gives back the objects of active cells outside the view square but inside the band
    /// of half-width distance, writing their current state into their records.</summary>
    public IEnumerator HideObjectsFarAwayFromPlayer(int distance, int viewSize, float time)
    {
        hidingObjectsLockFrame = true;
        yield return longWait;
        if (loadingObjectsLockFrame)
        {
            StartRoutine(HideObjectsFarAwayFromPlayer(distance, viewSize, time));
            yield break;
        }

        if (!GridMatchesSize())
        {
            hidingObjectsLockFrame = false;
            yield break;
        }

        hided = 0;
        cellsCounter = 0;
        startX_hide = Math.Max(playerCellX - distance, 0);
        startY_hide = Math.Max(playerCellY - distance, 0);
        endX_hide = Math.Min(playerCellX + distance, worldSize);
        endY_hide = Math.Min(playerCellY + distance, worldSize);
        timeshift = 1;
        for (var x = startX_hide; x < endX_hide; x++)
        {
            for (var y = startY_hide; y < endY_hide; y++)
            {
                var cell = cells[x][y];
                if (!cell.isActive)
                {
                    continue;
                }

                if (++cellsCounter >= 101)
                {
                    cellsCounter = 0;
                    yield return null;
                }

                if (Math.Abs(x - playerCellX) <= viewSize && Math.Abs(y - playerCellY) <= viewSize)
                {
                    continue;
                }

                cell.isActive = false;
                var k = 0;
                while (k < cell.objects.Count)
                {
                    var record = cell.objects[k];
                    if (!record.worldObject.IsAlive())
                    {
                        k++;
                        continue;
                    }

                    if (hided >= 11)
                    {
                        hided = 0;
                        yield return WaitEndOfFrame.Instance;
                    }

                    if (!GiveBack(cell, record, x, y))
                    {
                        k++;
                    }
                }
            }
        }

        hidingObjectsLockFrame = false;
    }

    /// <summary>Gives back one live object of a cell being hidden; true when its record left the cell.</summary>
    private bool GiveBack(CWorldCell cell, CWorldGameObject record, int x, int y)
    {
        var live = record.worldObject!;
        var agent = live.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        if (live.parameters.destroyNeeded && live.parameters.health <= 0f)
        {
            TakeLiveParameters(record, live);
            HideAndRelease(record, live);
            cell.objects.Remove(record);
            return true;
        }

        if (record.parameters is { replaceNeeded: true })
        {
            var (nx, ny) = ClampedCellOf(live.Transform.Position);
            if (nx != x || ny != y)
            {
                cell.objects.Remove(record);
                var target = cells[nx][ny];
                target.AddObject(record);
                record.position = new Vector3(nx * cellSize, record.position.Y, ny * cellSize);
                if (!target.isActive)
                {
                    TakeLiveParameters(record, live);
                    HideAndRelease(record, live);
                }

                return true;
            }
        }
        else
        {
            live.parameters.time = WorldTime;
        }

        TakeLiveParameters(record, live);
        HideAndRelease(record, live);
        return false;
    }

    private void HideAndRelease(CWorldGameObject record, CWorldObjectBase live)
    {
        timeshift++;
        StartRoutine(HideObject(live.GameObject, timeshift * 0.005f));
        hided++;
        record.worldObject = null;
    }

    /// <summary>Gives back everything outside the 3 × 3 cells around the player.</summary>
    public void HideObjectsTooFarAwayFromPlayer()
    {
        loadingObjectsLockFrame = false;
        StartRoutine(HideObjectsFarAwayFromPlayer(worldSize, 1, 0.1f));
    }

    public void ReactivateMonumentsNearby()
    {
        if (PlayerNode is not { } node || monumentsObjects == null)
        {
            return;
        }

        var at = node.Position;
        foreach (var monument in monumentsObjects)
        {
            var live = monument?.worldObject;
            if (!live.IsAlive())
            {
                continue;
            }

            var obj = live!.GameObject;
            monumentshift = new Vector3(live.surfaceBlockX, 0f, live.surfaceBlockY);
            if (!obj.ActiveInHierarchy)
            {
                if (Vector3.Distance(obj.Transform.Position + monumentshift, at) < MonumentOnDistance)
                {
                    obj.SetActive(true);
                }

                continue;
            }

            if (Vector3.Distance(obj.Transform.Position, at) > MonumentOffDistance)
            {
                if (obj.GetComponent<CMonumentCoroutinedActivation>() is { } staged)
                {
                    staged.Deactivate();
                }
                else
                {
                    obj.SetActive(false);
                }
            }
        }
    }
}
