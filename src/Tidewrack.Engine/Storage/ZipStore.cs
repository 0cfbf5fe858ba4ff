using System.IO.Compression;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>Text kept as the one named entry of a zip archive (the save files), deflated at the fastest level,
/// UTF-8 without byte order mark.</summary>
public static class ZipStore
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The largest entry read: five times a full island's world record of 250 × 250 cells, far below
    /// what would strain memory.</summary>
    public const long MaxEntryBytes = 128L * 1024 * 1024;

    /// <summary>Deflate turns one compressed byte into at most about 1032; an entry claiming more than that per
    /// archive byte is forged.</summary>
    private const long MaxDeflateRatio = 1032;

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
    public static byte[] ReadBytes(string path, string entryName) => TryReadBytes(path, entryName) ?? Array.Empty<byte>();

    /// <summary>The entry's bytes; null when the archive is missing (not logged) or cannot be read (logged with
    /// its path). The entry's declared size is checked against the archive's real size and
    /// <see cref="MaxEntryBytes"/> before anything is allocated, and reading stops there.</summary>
    public static byte[]? TryReadBytes(string path, string entryName) =>
        ReadEntry(path, entryName, static (stream, length) =>
        {
            var bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length && stream.Read(bytes, read, bytes.Length - read) is var n and > 0)
            {
                read += n;
            }

            return bytes;
        });

    /// <summary>Hands the entry's stream and its length to <paramref name="read"/>, so a big entry can be read
    /// without holding all of it; the default of T on the same failures as <see cref="Read"/>, those met while
    /// reading included.</summary>
    public static T? ReadEntry<T>(string path, string entryName, Func<Stream, long, T> read) =>
        TryReadEntry(path, entryName, read, out var result) ? result : default;

    /// <summary>The same, telling whether the entry was read: false when the archive is missing (not logged) or
    /// cannot be read (logged with its path). The declared length is bounded before <paramref name="read"/>
    /// runs; afterwards the entry must have held exactly that many bytes and match its checksum.</summary>
    public static bool TryReadEntry<T>(string path, string entryName, Func<Stream, long, T> read, out T? result)
    {
        result = default;
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            var fileLength = new FileInfo(path).Length;
            using var zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(entryName);
            if (entry == null)
            {
                Log.Error($"Zip archive {path} has no entry '{entryName}'.");
                return false;
            }

            var claimed = entry.Length;
            var bound = Math.Min(MaxEntryBytes, fileLength * MaxDeflateRatio);
            if (claimed > bound)
            {
                Log.Error($"Zip archive {path} could not be read: entry '{entryName}' claims {claimed} bytes, more than "
                    + (claimed > MaxEntryBytes ? $"the {MaxEntryBytes} an entry may hold." : $"its {fileLength}-byte archive can hold."));
                return false;
            }

            using var raw = entry.Open();
            var counted = new CheckedEntryStream(raw);
            var value = read(counted, claimed);
            counted.DrainToEnd();
            if (counted.Count != claimed)
            {
                Log.Error($"Zip archive {path} could not be read: entry '{entryName}' does not hold the {claimed} bytes it claims.");
                return false;
            }

            // the reader stops at the claimed size and checks no checksum: a damaged entry could pass for a whole one
            if (counted.Crc != entry.Crc32)
            {
                Log.Error($"Zip archive {path} could not be read: entry '{entryName}' does not match its checksum.");
                return false;
            }

            result = value;
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            Log.Error($"Zip archive {path} could not be read: {ex.Message}");
            return false;
        }
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>Moves the running (inverted) CRC-32 that zip archives keep for each entry over more bytes.</summary>
    internal static uint UpdateCrc(uint running, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            running = CrcTable[(running ^ b) & 0xFF] ^ (running >> 8);
        }

        return running;
    }
}
