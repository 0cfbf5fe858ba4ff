using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    public const float SavingMessageSeconds = 1.5f;

    /// <summary>Half-width, in cells, of the band around the player whose destroyed objects leave the save.</summary>
    public const int SweepRange = 100;

    public const string MainMenuObjectName = "MAINMENU";
    public const string WorldIdKey = "worldID";

    /// <summary>The archive of the oldest layout, directly in the persistent data folder.</summary>
    public const string OldestSaveFileName = "quick.zip";

    /// <summary>How long the hub's "could not save" note stays up.</summary>
    public const float SaveFailedNoteSeconds = 4f;

    // Made on first use: a world copied from its template starts with the field empty, and a null wait would end
    // the saving message's 1.5 s after a frame.
    [NotCopied]
    private WaitSeconds? savingMessageWait;

    /// <summary>The last save handed to the worker; the next one, every read of a save file and quitting wait for it.</summary>
    private static Task<SaveReport>? pendingSave;

    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.manager.IsAlive() ? CGameManager.manager : null;

    public void SaveGame() => SaveGame(null);

    /// <summary>The save the game asks for: the full one, or the player file alone on islands that keep no world file.</summary>
    public void SaveGame(Action? aAfter)
    {
        var menuObject = GameObject.Find(MainMenuObjectName);
        if (menuObject.IsAlive() && menuObject!.GetComponent<CMainMenu>() is { } menu)
        {
            menu.isLoadSaveNeeded = false;
        }

        if (bSavingOnlyPlayer)
        {
            QuickSaveOnlyPlayer(aAfter);
        }
        else
        {
            StartRoutine(QuickSaveEnumerated(aAfter));
        }
    }

    /// <summary>The full save with its message. The records are turned into bytes on the game thread in one step;
    /// a worker compresses and writes them while play goes on, and the log lines and the continuation follow
    /// here, in order, once it is done.</summary>
    public IEnumerator QuickSaveEnumerated(Action? aAfter)
    {
        var hub = Hub;
        SetShown(hub?.uiMenu, false);
        SetShown(hub?.uiSavingMessage, true);
        yield return savingMessageWait ??= new WaitSeconds(SavingMessageSeconds);

        SweepDestroyed(keepPlayerCell: false);
        yield return shortWait;
        SaveAllObjectsData();
        yield return shortWait;
        yield return shortWait;

        var files = FullSaveFiles(instant: false, out var failure);
        var task = files == null ? null : StartWrite(files);
        if (task != null)
        {
            yield return new WaitUntil(() => task.IsCompleted);
        }

        FinishSave(task?.Result, failure, hub);
        CollectGC();
        aAfter?.Invoke();
    }

    /// <summary>The full save in one call: no message, no waits; the player's own cell is left alone.</summary>
    public void QuickSave(Action? aAfter)
    {
        SweepDestroyed(keepPlayerCell: true);
        SaveAllObjectsData();
        var files = FullSaveFiles(instant: true, out var failure);
        FinishSave(files == null ? null : WriteSaveFiles(files), failure, null);
        aAfter?.Invoke();
    }

    /// <summary>Bound to a control in the scene: save everything, then quit.</summary>
    public void QuickSaveAndCloseApp()
    {
        QuickSave(null);
        Application.Quit();
    }

    /// <summary>The player archive alone: no world archive, no summary, no message, no waits.</summary>
    public void QuickSaveOnlyPlayer(Action? aAfter)
    {
        var record = FillPlayerRecord(out var missing);
        if (record == null)
        {
            SaveFailed("Could not save the player: " + missing + " is missing; the last save is kept.");
        }
        else if (!WriteDataToFile(Utf8.GetBytes(JsonRecords.ToJson(record)), PlayerFileName))
        {
            SaveFailed(null);
        }

        aAfter?.Invoke();
    }

    /// <summary>Asks the runtime to let go of what nothing uses any more; after every full save.</summary>
    public void CollectGC() => GC.Collect();

    /// <summary>Deletes the single archive of the oldest layout; nothing calls it.</summary>
    public void RemoveGameSave() => CSavesManager.DeleteSaveFile(CSavesManager.OldLayoutFile(OldestSaveFileName));

    /// <summary>Waits for the save the worker is writing, if any; readers of save files and quitting call it.</summary>
    public static void WaitForPendingSave()
    {
        var task = pendingSave;
        if (task != null && !task.IsCompleted)
        {
            task.Wait();
        }
    }

    /// <summary>A save is still being written by the worker.</summary>
    public static bool SaveIsPending => pendingSave is { IsCompleted: false };

    protected override void OnApplicationQuit() => WaitForPendingSave();

    /// <summary>Destroyed objects near the player leave their cells, so the save no longer holds them, and their
    /// objects go back to the pool. Cells stay active and navigation agents stay on: the streaming goes on as if
    /// nothing happened.</summary>
    internal void SweepDestroyed(bool keepPlayerCell)
    {
        if (!GridMatchesSize())
        {
            return;
        }

        var x1 = Math.Min(playerCellX + SweepRange, worldSize);
        var y1 = Math.Min(playerCellY + SweepRange, worldSize);
        for (var x = Math.Max(playerCellX - SweepRange, 0); x < x1; x++)
        {
            for (var y = Math.Max(playerCellY - SweepRange, 0); y < y1; y++)
            {
                if (keepPlayerCell && x == playerCellX && y == playerCellY)
                {
                    continue;
                }

                var objects = cells[x][y].objects;
                for (var k = objects.Count - 1; k >= 0; k--)
                {
                    var record = objects[k];
                    if (record?.worldObject is not { } live || !live.IsAlive() || !(live.parameters.destroyNeeded && live.parameters.health <= 0f))
                    {
                        continue;
                    }

                    TakeLiveParameters(record, live);
                    record.worldObject = null;
                    objects.RemoveAt(k);
                    live.GameObject.SetActive(false);
                    live.Transform.Position = movedown;
                }
            }
        }
    }

    /// <summary>The files of a full save as bytes taken now: player, world and (when the menu runs the game) the
    /// slot summary, renamed in that order. Null, with the reason, when something the save needs is missing;
    /// nothing is then written and the last save stays as it is.</summary>
    internal SaveFileSet? FullSaveFiles(bool instant, out string? failure)
    {
        var player = FillPlayerRecord(out var missing);
        var slot = CSavesManager.CurrentSlot;
        failure = player == null ? missing + " is missing"
            : PlayerNode == null ? "the player object is missing"
            : null;
        var worldPath = failure == null ? WorldFilePath : null;
        var playerPath = failure == null ? PlayerFilePath : null;
        if (failure == null && (worldPath == null || playerPath == null))
        {
            failure = "its file names are refused";
        }

        string? summaryPath = null;
        if (failure == null && CMainMenu.Instance.IsAlive())
        {
            summaryPath = CSavesManager.Resolve() == null ? null : CSavesManager.SlotFile(slot, CSavesManager.InfoFileName);
            failure = summaryPath == null ? "the slot panel that writes the summary is gone" : null;
        }

        if (failure == null && CSavesManager.EnsureSlotFolder(slot) == null)
        {
            failure = "the slot folder cannot be made";
        }

        if (failure != null)
        {
            failure = "Could not save the game in slot " + slot + ": " + failure + "; the last save is kept.";
            return null;
        }

        var world = FillWorldRecord();
        var islands = Hub?.worldsManager;
        if (instant && islands.IsAlive())
        {
            Settings.SetInt(WorldIdKey, islands!.currentWorldID);
        }

        var files = new SaveFileSet();
        files.AddArchive(playerPath!, Utf8.GetBytes(JsonRecords.ToJson(player!)));
        files.AddArchive(worldPath!, WorldRecordBytes(world));
        if (summaryPath != null)
        {
            files.AddFile(summaryPath, CSavesManager.SummaryBytes(player!.playerSkin, world.currentWorldID, player.daysSurvived));
        }

        return files;
    }

    /// <summary>Writes on a worker, after the save before it.</summary>
    private static Task<SaveReport> StartWrite(SaveFileSet files)
    {
        var previous = pendingSave;
        var task = Task.Run(() =>
        {
            previous?.Wait();
            return WriteGuarded(files);
        });
        pendingSave = task;
        return task;
    }

    /// <summary>Writes on the game thread, after any save the worker still holds.</summary>
    internal static SaveReport WriteSaveFiles(SaveFileSet files)
    {
        WaitForPendingSave();
        return WriteGuarded(files);
    }

    private static SaveReport WriteGuarded(SaveFileSet files)
    {
        try
        {
            return files.Write();
        }
        catch (Exception ex)
        {
            var report = new SaveReport();
            report.Fail("the save files", ex.Message, renamed: 0);
            return report;
        }
    }

    private void FinishSave(SaveReport? report, string? failure, CGameManager? hub)
    {
        report?.Emit();
        if (failure != null || report is { Success: false })
        {
            SaveFailed(failure);
        }

        SetShown(hub?.uiSavingMessage, false);
    }

    /// <summary>Logs the reason (when the report has not already) and shows the note for a while.</summary>
    private void SaveFailed(string? reason)
    {
        if (reason != null)
        {
            Log.Error(reason);
        }

        var note = Hub?.uiCouldNotSave;
        if (!note.IsAlive())
        {
            return;
        }

        note!.SetActive(true);
        StartRoutine(HideLater(note, SaveFailedNoteSeconds));
    }

    private static IEnumerator HideLater(GameObject note, float seconds)
    {
        yield return new WaitSeconds(seconds);
        SetShown(note, false);
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target!.SetActive(shown);
        }
    }
}
