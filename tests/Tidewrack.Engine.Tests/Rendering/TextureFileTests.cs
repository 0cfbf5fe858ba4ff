/*
 * Builds tiny PNG files in memory and checks how they are decoded, refused when damaged, and used
 * as textures by name. Png writes the bytes, and SetInt overwrites one big-endian number in a copy
 * of them to make each damaged case. PngReader.Decode is tested directly and throws
 * InvalidDataException on bad data, while Texture2D and the scene loader read the same kind of
 * file from the textures folder and fall back to a 1 × 1 texture with a logged error. PNG rows run
 * from the top down, whereas GetPixel counts y from the bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class TextureFileTests : EngineTest
{
    public TextureFileTests()
        : base(ownDataFolder: true)
    {
    }

    /// <summary>A minimal PNG: colour type 2 (RGB) or 6 (RGBA), every row with the given filter byte.</summary>
    internal static byte[] Png(int width, int height, int colorType, byte[] rows)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            ms.Write(len);
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            ms.Write(data);
            ms.Write(new byte[4]); // the reader does not check CRCs
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel. Bytes 10 to 12 stay zero, which in PNG means deflate, the
        // standard row filters and no interlacing.
        header[8] = 8;
        header[9] = (byte)colorType;
        Chunk("IHDR", header);
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because disposal writes the last block
        // and the checksum. Without the inner scope, IDAT would be cut short.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(rows);
        }

        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    [Fact]
    public void FiltersDecodeToTheSamePixels()
    {
        // Top row red then green; bottom row blue then white. Row 0 unfiltered, row 1 "up" filtered.
        var rows = new byte[]
        {
            0, 255, 0, 0, 0, 255, 0,
            2, 1, 0, 255, 255, 0, 255,
        };

        // "Up" adds the byte above, modulo 256. The first pixel of row 1 is 1 + 255 = 0, 0 + 0 = 0
        // and 255 + 0 = 255, which is blue, and the second becomes 255, 255, 255.
        var (w, h, rgba) = PngReader.Decode(Png(2, 2, 2, rows));

        Assert.Equal((2, 2), (w, h));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, rgba);
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(new byte[] { 1, 2, 3 }));
    }

    /// <summary>A 2 × 2 RGB picture damaged in one way.</summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedPictures => new()
    {
        { "IHDR chunk of 4 bytes is too short", png => SetInt(png, 8, 4) },
        { "truncated chunk IHDR", png => SetInt(png, 8, int.MaxValue - 4) },
        { "truncated chunk IDAT", png => SetInt(png, 33, int.MaxValue) },
        { "no usable picture size (100000 × 2)", png => SetInt(png, 16, 100_000) },
        { "cannot fill 4000 × 4000 pixels", png => SetInt(SetInt(png, 16, 4000), 20, 4000) },
        { "the picture data ends early", png => SetInt(png, 20, 3) },
    };

    /// <summary>
    /// Offsets follow from the layout Png writes: signature 0 to 7, IHDR length at 8, its type at
    /// 12, width at 16, height at 20, its CRC at 29, then the IDAT length at 33. Changing the chunk
    /// order or the header size in Png moves them.
    /// </summary>
    private static byte[] SetInt(byte[] png, int at, int value)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(at), value);
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedPictures))]
    public void DamagedChunksAndSizesAreRefusedBeforeAnythingLargeIsAllocated(string problem, Func<byte[], byte[]> damage)
    {
        // Two rows of 1 + 2 * 3 bytes make 14 bytes of picture data. With the height set to 3 the
        // reader needs 21, so that case runs out of data.
        var png = damage(Png(2, 2, 2, new byte[] { 0, 255, 0, 0, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255 }));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<InvalidDataException>(() => PngReader.Decode(png));
        // The limit is 1 MiB. A 4000 × 4000 RGBA result alone would take 64,000,000 bytes, so the
        // size has to be refused before its buffer is created.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Contains(problem, ex.Message);

        Directory.CreateDirectory(Path.Combine(DataPath, "textures"));
        File.WriteAllBytes(Path.Combine(DataPath, "textures", "damaged.png"), png);
        // The same damage that makes Decode throw must not escape the Texture2D constructor, which
        // yields a 1 × 1 texture instead.
        Assert.Equal((1, 1), (new Texture2D("damaged").Width, new Texture2D("damaged").Height));
        Assert.All(LogCapture.Errors, e => Assert.StartsWith("Texture 'damaged' cannot be read from textures/damaged.png: ", e));
    }

    [Fact]
    public void SceneFilesNameTexturesAndAMissingOneIsWhite()
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "textures"));
        // One pixel wide, two high: opaque red on top, blue with alpha 128 below, each row led by
        // filter byte 0.
        File.WriteAllBytes(Path.Combine(DataPath, "textures", "sand.png"), Png(1, 2, 6, new byte[] { 0, 255, 0, 0, 255, 0, 0, 0, 255, 128 }));
        Directory.CreateDirectory(Path.Combine(DataPath, "scenes"));
        File.WriteAllText(Path.Combine(DataPath, "scenes", "T.json"), """
            { "objects": [
              { "name": "Tile", "components": [ { "type": "MeshRenderer", "fields": { "Shape": "Plane",
                "Material": { "Colors": { "_Color": [0.5, 0.5, 0.5] }, "Textures": { "_MainTex": "sand" } } } } ] },
              { "name": "Rock", "components": [ { "type": "MeshRenderer", "fields": {
                "Material": { "Textures": { "_MainTex": "no-such-picture" } } } } ] }
            ] }
            """);
        SceneLoader.Install(Engine);

        // A missing picture is logged but does not refuse the scene, so the load still succeeds
        // although Rock names one.
        Assert.True(Engine.Scenes.LoadNow("T"));

        var tile = GameObject.Find("Tile")!.GetComponent<MeshRenderer>()!.Material;
        var sand = tile.MainTexture!;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), tile.Color);
        Assert.Equal((1, 2), (sand.Width, sand.Height));
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), sand.GetPixel(0, 0)); // the file's bottom row
        Assert.Equal(Color.Red, sand.GetPixel(0, 1));
        var missing = GameObject.Find("Rock")!.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        Assert.Equal((1, 1), (missing.Width, missing.Height));
        Assert.Contains(LogCapture.Errors, e => e.Contains("no-such-picture", StringComparison.Ordinal));
    }
}
