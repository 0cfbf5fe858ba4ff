using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidewrack.Desktop;

/// <summary>Reads an 8-bit RGB or RGBA PNG far enough to tell whether it holds more than one colour.</summary>
public static class PngCheck
{
    /// <summary>0 when the picture has several colours; 1 with a message otherwise.</summary>
    public static int Run(string path)
    {
        try
        {
            var (w, h, distinct) = Inspect(path);
            if (distinct < 2)
            {
                Console.Error.WriteLine($"{path}: {w} × {h}, one flat colour");
                return 1;
            }

            Console.WriteLine($"{path}: {w} × {h}, {distinct}{(distinct >= 1000 ? "+" : "")} colours");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {ex.Message}");
            return 1;
        }
    }

    /// <summary>Width, height and the number of distinct pixel values (counting stops at 1000).</summary>
    public static (int Width, int Height, int Distinct) Inspect(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var p = 8; p + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(bytes, p + 4, 4);
            if (length < 0 || p + 12 + length > bytes.Length)
            {
                throw new InvalidDataException("truncated chunk " + type);
            }

            var data = bytes.AsSpan(p + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                channels = data[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA without interlacing is read");
                }
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            p += 12 + length;
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("no image header");
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        var prev = new byte[stride];
        var row = new byte[stride];
        var seen = new HashSet<uint>();
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            z.ReadExactly(row);
            Unfilter(filter, row, prev, channels);
            for (var x = 0; x < width && seen.Count < 1000; x++)
            {
                var o = x * channels;
                seen.Add((uint)(row[o] | (row[o + 1] << 8) | (row[o + 2] << 16) | ((channels == 4 ? row[o + 3] : 255) << 24)));
            }

            (prev, row) = (row, prev);
        }

        return (width, height, seen.Count);
    }

    private static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            row[i] = (byte)(row[i] + filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            });
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
