namespace Tidewrack.Desktop.Tests;

/// <summary>Baked icons: edges fade into the clear background, and a dark rim lies round what is drawn.</summary>
public sealed class IconPixelsTests
{
    private static byte[] Pixels(int size, params (int X, int Y, byte R, byte G, byte B, byte A)[] set)
    {
        var rgba = new byte[size * size * 4];
        foreach (var (x, y, r, g, b, a) in set)
        {
            var o = (y * size + x) * 4;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (r, g, b, a);
        }

        return rgba;
    }

    [Fact]
    public void AShrunkEdgeKeepsItsColourAndTakesItsCoverageAsAlpha()
    {
        // One red pixel of four, the rest clear black: a quarter covered, still red.
        var shrunk = IconPixels.Shrunk(Pixels(2, (0, 0, 200, 0, 0, 255)), 2, 2);
        Assert.Equal(new byte[] { 200, 0, 0, 64 }, shrunk);

        // Nothing drawn stays clear.
        Assert.Equal(new byte[4], IconPixels.Shrunk(new byte[16], 2, 2));
    }

    [Fact]
    public void TheRimDarkensTheClearSurroundingsOfADrawnPixelAndLeavesTheRestClear()
    {
        var rimmed = IconPixels.Rimmed(Pixels(7, (3, 3, 250, 250, 250, 255)), 7);
        byte[] At(int x, int y) => rimmed[((y * 7 + x) * 4)..((y * 7 + x) * 4 + 4)];

        Assert.Equal(new byte[] { 250, 250, 250, 255 }, At(3, 3));
        Assert.True(At(4, 3)[3] > 150 && At(4, 3)[0] < 40, string.Join(",", At(4, 3)));
        Assert.True(At(4, 4)[3] > 0 && At(4, 4)[3] < At(4, 3)[3], string.Join(",", At(4, 4)));
        Assert.Equal(new byte[4], At(5, 3));
        Assert.Equal(new byte[4], At(0, 0));
    }
}
