using System.IO.Compression;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>Text kept as the one named entry of a zip archive (the save files), deflated at the fastest level,
/// UTF-8 without byte order mark.</summary>
public static class ZipStore
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Writes the archive through a temporary file renamed over the old one; false (logged) on failure.</summary>
    public static bool Write(string path, string entryName, string text)
    {
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                var entry = zip.CreateEntry(entryName, CompressionLevel.Fastest);
                using var stream = entry.Open();
                stream.Write(Utf8.GetBytes(text));
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Zip archive {path} could not be written: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The entry's text, or "" when the archive is missing (silently: no save yet), corrupt or lacks
    /// the entry (both logged).</summary>
    public static string Read(string path, string entryName)
    {
        if (!File.Exists(path))
        {
            return "";
        }

        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(entryName);
            if (entry == null)
            {
                Log.Error($"Zip archive {path} has no entry '{entryName}'.");
                return "";
            }

            using var stream = entry.Open();
            using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Zip archive {path} could not be read: {ex.Message}");
            return "";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the next write replaces it anyway
        }
    }
}
