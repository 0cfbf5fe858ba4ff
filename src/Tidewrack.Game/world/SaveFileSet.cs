using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>The files of one save. Each goes to its temporary file and onto the disk first; only when all of them
/// are there are they renamed over the old files, in the order they were added. A failure or a kill therefore
/// leaves every file either as the last save left it or as this one wrote it. It logs nothing itself (it may run
/// on a worker): the lines are in its report, for the game thread to write in order.</summary>
internal sealed class SaveFileSet
{
    private readonly List<(string Path, bool Archive, ReadOnlyMemory<byte> Content)> files = new();

    /// <summary>Called before every step with "write" or "rename" and the file's path; what it throws is that step
    /// failing (tests stand in a full disk or a failed rename this way).</summary>
    internal static Action<string, string>? StepHook;

    public int Count => files.Count;

    /// <summary>A record archive: its one entry "save" holds the UTF-8 text.</summary>
    public void AddArchive(string path, ReadOnlyMemory<byte> utf8) => files.Add((path, true, utf8));

    /// <summary>A plain file holding the bytes as they are.</summary>
    public void AddFile(string path, ReadOnlyMemory<byte> bytes) => files.Add((path, false, bytes));

    public SaveReport Write()
    {
        var report = new SaveReport();
        var written = 0;
        try
        {
            for (; written < files.Count; written++)
            {
                var (path, archive, content) = files[written];
                if (archive)
                {
                    report.Add(LogLevel.Info, "ZIP STARTED " + path);
                }

                StepHook?.Invoke("write", path);
                DurableFile.WriteTemporary(path, file => WriteContent(file, archive, content));
            }
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            Discard(0, written);
            report.Fail(files[written].Path, ex.Message, renamed: 0);
            return report;
        }

        for (var i = 0; i < files.Count; i++)
        {
            var (path, archive, _) = files[i];
            try
            {
                StepHook?.Invoke("rename", path);
                DurableFile.Commit(path);
            }
            catch (Exception ex) when (IsFileFailure(ex))
            {
                DurableFile.Discard(path);
                Discard(i + 1, files.Count);
                report.Fail(path, ex.Message, renamed: i);
                return report;
            }

            if (archive)
            {
                report.Add(LogLevel.Info, "ZIP SAVED to " + path);
            }
        }

        return report;
    }

    private static void WriteContent(Stream file, bool archive, ReadOnlyMemory<byte> content)
    {
        if (archive)
        {
            ZipStore.WriteArchive(file, CWorld.ArchiveEntry, entry => entry.Write(content.Span));
        }
        else
        {
            file.Write(content.Span);
        }
    }

    private void Discard(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            DurableFile.Discard(files[i].Path);
        }
    }

    private static bool IsFileFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
