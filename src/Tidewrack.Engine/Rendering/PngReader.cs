/*
 * Turns the bytes of a PNG file into one RGBA array. Decode first walks the chunks, keeping the
 * header fields, the palette and its alpha, and joining the compressed picture data. It then
 * checks size and plausibility before it allocates the pixel buffers. Last, it inflates one row at
 * a time: ReadRow fills the row, Unfilter restores its bytes with the help of the row above, and
 * the colour type decides how they become RGBA. Rows must be handled from the top down, since each
 * may build on the one before.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidewrack.Engine;

/// <summary>Decodes PNG files with 8 bits per channel (grey, grey and alpha, RGB, RGBA or a palette), not
/// interlaced: what picture files for the game are saved as. Anything else raises <see cref="InvalidDataException"/>.</summary>
public static class PngReader
{
    /// <summary>The widest and tallest picture read; larger ones are refused before anything is allocated.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// At four bytes a pixel this caps the result at 268,435,456 bytes, so the int arithmetic for
    /// the array's size and offsets cannot overflow.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Deflate turns one compressed byte into at most about 1032.</summary>
    private const long MaxDeflateRatio = 1032;

    /// <summary>The picture as 8-bit RGBA, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        for (var p = 8; p + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(bytes, p + 4, 4);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, hence the
            // 12. Subtracting from the file's length, rather than adding to the chunk's, keeps a
            // huge length from overflowing.
            if (length < 0 || length > bytes.Length - p - 12)
            {
                throw new InvalidDataException("truncated chunk " + type);
            }

            var data = bytes.AsSpan(p + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13)
                    {
                        throw new InvalidDataException("IHDR chunk of " + length + " bytes is too short");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    if (data[8] != 8 || colorType is not (0 or 2 or 3 or 4 or 6) || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // The chunks' data forms a single zlib stream that may be cut anywhere, so it
                    // is joined before inflating.
                    idat.Write(data);
                    break;
            }

            p += 12 + length;
        }

        // Width and height are still 0 when no header chunk was met, so that case ends here too.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"no usable picture size ({width} × {height})");
        }

        if (colorType == 3 && palette == null)
        {
            throw new InvalidDataException("palette picture without a palette");
        }

        var channels = colorType switch { 0 => 1, 4 => 2, 2 => 3, 3 => 1, _ => 4 };
        var stride = width * channels;
        // Each row carries one filter byte besides its pixels. For example, 100 × 100 RGBA needs
        // 401 * 100 = 40,100 bytes, so fewer than 38 compressed bytes are refused.
        if ((stride + 1L) * height > idat.Length * MaxDeflateRatio + 1024)
        {
            throw new InvalidDataException($"{idat.Length} bytes of picture data cannot fill {width} × {height} pixels");
        }

        // Starts as zeros, which is what the filters take as the row above the first.
        var prev = new byte[stride];
        var row = new byte[stride];
        var rgba = new byte[width * height * 4];
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        for (var y = 0; y < height; y++)
        {
            // Gives -1 at the stream's end, but ReadRow then throws before the filter is looked
            // at.
            var filter = z.ReadByte();
            ReadRow(z, row);
            Unfilter(filter, row, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var i = x * channels;
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                        rgba[o + 3] = 255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                        rgba[o + 3] = row[i + 1];
                        break;
                    case 2:
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + 1];
                        rgba[o + 2] = row[i + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        var k = row[i];
                        // An index past the palette's end leaves the pixel black.
                        if (k * 3 + 2 < palette!.Length)
                        {
                            rgba[o] = palette[k * 3];
                            rgba[o + 1] = palette[k * 3 + 1];
                            rgba[o + 2] = palette[k * 3 + 2];
                        }

                        // The alpha list may be shorter than the palette; the remaining entries
                        // are opaque.
                        rgba[o + 3] = paletteAlpha != null && k < paletteAlpha.Length ? paletteAlpha[k] : (byte)255;
                        break;
                    default:
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + 1];
                        rgba[o + 2] = row[i + 2];
                        rgba[o + 3] = row[i + 3];
                        break;
                }
            }

            (prev, row) = (row, prev);
        }

        return (width, height, rgba);
    }

    private static void ReadRow(Stream z, byte[] row)
    {
        try
        {
            // A decompressing stream may return fewer bytes than asked for, so a plain Read could
            // leave the row partly filled.
            z.ReadExactly(row);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the picture data ends early");
        }
    }

    private static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        if (filter is < 0 or > 4)
        {
            throw new InvalidDataException("unknown row filter " + filter);
        }

        for (var i = 0; i < row.Length; i++)
        {
            // Works in place from left to right, so the byte one pixel back is already restored.
            // The first pixel has no left neighbour and uses 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            // Sums wrap at 256: 200 + 100 gives 44.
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
        // Picks the neighbour nearest a + b - c, ties going to a, then b. With 10, 20 and 12 the
        // estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
