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

    /// <summary>The same, the entry's bytes written straight into the compressing stream (no copy of a big text).
    /// The archive reaches the disk before it replaces the old one.</summary>
    public static bool Write(string path, string entryName, Action<Stream> writeEntry)
    {
        try
        {
            DurableFile.Replace(path, file => WriteArchive(file, entryName, writeEntry));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Zip archive {path} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>An archive holding the one entry, written into <paramref name="file"/> (left open).</summary>
    public static void WriteArchive(Stream file, string entryName, Action<Stream> writeEntry)
    {
        using var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: true);
        var entry = zip.CreateEntry(entryName, CompressionLevel.Fastest);
        using var stream = entry.Open();
        writeEntry(stream);
    }

    /// <summary>The archive opens and holds the entry with at least <paramref name="minimumLength"/> bytes,
    /// judged from its directory alone (nothing is inflated). Failures are not logged.</summary>
    public static bool HasEntry(string path, string entryName, long minimumLength)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            return zip.GetEntry(entryName) is { } entry && entry.Length >= minimumLength;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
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
    public static byte[] ReadBytes(string path, string entryName)
    {
        if (!File.Exists(path))
        {
            return Array.Empty<byte>();
        }

        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(entryName);
            if (entry == null)
            {
                Log.Error($"Zip archive {path} has no entry '{entryName}'.");
                return Array.Empty<byte>();
            }

            using var stream = entry.Open();
            using var buffer = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            stream.CopyTo(buffer);
            return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Zip archive {path} could not be read: {ex.Message}");
            return Array.Empty<byte>();
        }
    }
}
