/*
 * Checks on in-memory textures that pixel edits leave the version alone until Apply, that row 0
 * comes first in the exported bytes, and that a pixel array of the wrong length changes nothing.
 */
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class Texture2DTests : EngineTest
{
    [Fact]
    public void ApplyBumpsTheVersionAndPixelsLeaveBottomRowFirst()
    {
        var t = new Texture2D(2, 2);
        var v0 = t.Version;
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 1, Color.Blue);
        t.SetPixel(5, -1, Color.Green); // outside: ignored
        Assert.Equal(v0, t.Version);

        t.Apply();
        // No pixel changed since the call before, yet this one counts too, hence v0 + 2 below.
        t.Apply();

        Assert.Equal(v0 + 2, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.Clear, t.GetPixel(2, 0));
        var bytes = t.ToRgba32();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes[..4]);
        // Four bytes a pixel and two pixels a row put pixel (1, 1) at byte (1 * 2 + 1) * 4 = 12.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, bytes[12..]);
    }

    [Fact]
    public void WrongPixelCountIsRefusedWithAnError()
    {
        var t = new Texture2D(2, 2) { Name = "map" };
        t.Fill(Color.Green);

        t.SetPixels(new Color[3]);

        Assert.All(t.GetPixels(), c => Assert.Equal(Color.Green, c));
        Assert.Contains(LogCapture.Errors, e => e.Contains("map", StringComparison.Ordinal));
    }
}
