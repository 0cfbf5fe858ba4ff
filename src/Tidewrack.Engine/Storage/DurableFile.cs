namespace Tidewrack.Engine;

/// <summary>Replacing a file so that a crash or a kill leaves either the old file or the new one whole: the new
/// content goes to <see cref="TemporarySuffix"/> beside it, reaches the disk, and is then renamed over it.</summary>
public static class DurableFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes the file through its temporary file, making the folder when missing. Throws what the file
    /// system throws (the temporary file is removed then; the old file stays as it was).</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        WriteTemporary(path, write);
        Commit(path);
    }

    /// <summary>The first half of <see cref="Replace"/>: the new content in PATH + ".tmp", on the disk, PATH untouched.
    /// Several files can be written this way first and committed together afterwards.</summary>
    public static void WriteTemporary(string path, Action<Stream> write)
    {
        var temp = path + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            using var file = new FileStream(temp, FileMode.Create, FileAccess.Write);
            write(file);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The second half: renames the temporary file over PATH. On failure the temporary file is removed
    /// and PATH keeps its old content.</summary>
    public static void Commit(string path)
    {
        var temp = path + TemporarySuffix;
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a temporary file left by <see cref="WriteTemporary"/> that will not be committed.</summary>
    public static void Discard(string path) => TryDelete(path + TemporarySuffix);

    /// <summary>Deletes the file; false when it could not be deleted (a missing file is no failure).</summary>
    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
