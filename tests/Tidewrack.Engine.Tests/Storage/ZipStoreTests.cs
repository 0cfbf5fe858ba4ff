/*
 * Checks how ZipStore writes a text as a named zip entry and reads it back, and that failures end
 * in a return value instead of an exception. Forged sizes are made by writing a good archive and
 * letting Mutations change the size its entry claims.
 */
using System.IO.Compression;
using Tidewrack.Engine.Tests.Fuzz;

namespace Tidewrack.Engine.Tests.Storage;

public sealed class ZipStoreTests : EngineTest
{
    [Fact]
    public void AnEntryRoundTripsAsUtf8WithoutMark()
    {
        var path = Path.Combine(TempDir, "Save_01", "quick_Player.zip");
        // 5000 equal letters make the entry shrink, which the CompressedLength check needs; the
        // Cyrillic name tests the encoding.
        var text = "{\"name\":\"Путник\",\"seed\":9007199254740993}" + new string('x', 5000);

        Assert.True(ZipStore.Write(path, "save", text));
        Assert.True(ZipStore.Write(path, "save", text)); // over an existing archive

        Assert.Equal(text, ZipStore.Read(path, "save"));
        using var zip = ZipFile.OpenRead(path);
        var entry = Assert.Single(zip.Entries);
        Assert.Equal("save", entry.FullName);
        Assert.True(entry.CompressedLength < entry.Length);
        using var raw = entry.Open();
        // A byte order mark would come before the brace.
        Assert.Equal((byte)'{', raw.ReadByte());
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("corrupt", true)]
    [InlineData("no entry", true)]
    public void FailuresReadAsEmpty(string failure, bool logged)
    {
        // For 'missing' no case runs and no file is made; it is the one failure here that is not
        // logged.
        var path = Path.Combine(TempDir, "world.zip");
        switch (failure)
        {
            case "corrupt":
                File.WriteAllBytes(path, new byte[] { 0x50, 0x4b, 0x03, 0x04, 1, 2, 3 });
                break;
            case "no entry":
                ZipStore.Write(path, "other", "text");
                break;
        }

        Assert.Equal("", ZipStore.Read(path, "save"));
        Assert.Equal(logged, LogCapture.Errors.Any(e => e.Contains(path)));
    }

    /// <summary>
    /// The real entry is 3015 bytes. The first claim is over the fixed limit, the second is under
    /// it but refused by another bound, and the third is too small, so it shows up at the checksum.
    /// </summary>
    [Theory]
    [InlineData(0x7FFF_FFF0u, "claims 2147483632 bytes, more than the 134217728 an entry may hold")]
    [InlineData(100_000_000u, "claims 100000000 bytes, more than its ")]
    [InlineData(20u, "does not match its checksum")]
    public void ForgedSizesAreRefusedWithoutALargeAllocation(uint claim, string logged)
    {
        var path = Path.Combine(TempDir, "forged.zip");
        ZipStore.Write(path, "save", "{\"worldSize\":5}" + new string(' ', 3000));
        File.WriteAllBytes(path, Mutations.WithEntrySize(File.ReadAllBytes(path), claim));

        // Only the read is measured. The bound is 1 MiB, far below the 100000000 bytes a buffer of
        // the claimed size would take.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = ZipStore.TryReadBytes(path, "save");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(bytes);
        Assert.InRange(allocated, 0, 1 << 20);
        var error = Assert.Single(LogCapture.Errors);
        Assert.StartsWith($"Zip archive {path} could not be read: entry 'save' ", error);
        Assert.Contains(logged, error);
    }

    [Fact]
    public void AnUnwritablePlaceIsLoggedNotThrown()
    {
        // A plain file stands where a folder is needed, so the archive cannot be created.
        var blocker = Path.Combine(TempDir, "file");
        File.WriteAllText(blocker, "");

        Assert.False(ZipStore.Write(Path.Combine(blocker, "save.zip"), "save", "x"));
        Assert.Single(LogCapture.Errors);
    }
}
