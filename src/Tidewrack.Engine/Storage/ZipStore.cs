using System.IO.Compression;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>Text kept as the one named entry of a zip archive (the save files), deflated at the fastest level,
/// UTF-8 without byte order mark.</summary>
public static class ZipStore
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Writes the archive through a temporary file renamed over the old one; false (logged) on failure.</summary>
    public static bool Write(string path, string entryName, string text) =>
        Write(path, entryName, stream => stream.Write(Utf8.GetBytes(text)));

    /// <summary>The same, the entry's bytes written straight into the compressing stream (no copy of a big text).</summary>
    public static bool Write(string path, string entryName, Action<Stream> writeEntry)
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
                writeEntry(stream);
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
    /// the entry (both logged). A leading byte order mark is dropped.</summary>
    public static string Read(string path, string entryName)
    {
        var bytes = ReadBytes(path, entryName);
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The entry's bytes, empty on the same failures as <see cref="Read"/>.</summary>
    public static byte[] ReadBytes(string path, string entryName) =>
        ReadEntry(path, entryName, static (stream, length) =>
        {
            using var buffer = new MemoryStream((int)Math.Min(length, int.MaxValue));
            stream.CopyTo(buffer);
            return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
        }) ?? Array.Empty<byte>();

    /// <summary>Hands the entry's stream and its length to <paramref name="read"/>, so a big entry can be read
    /// without holding all of it; the default of T on the same failures as <see cref="Read"/>, those met while
    /// reading included.</summary>
    public static T? ReadEntry<T>(string path, string entryName, Func<Stream, long, T> read)
    {
        if (!File.Exists(path))
        {
            return default;
        }

        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(entryName);
            if (entry == null)
            {
                Log.Error($"Zip archive {path} has no entry '{entryName}'.");
                return default;
            }

            using var stream = entry.Open();
            return read(stream, entry.Length);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Zip archive {path} could not be read: {ex.Message}");
            return default;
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
