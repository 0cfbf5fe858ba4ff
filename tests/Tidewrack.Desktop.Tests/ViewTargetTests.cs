/*
 * Checks the size ViewTarget picks for drawing the scene: the size asked of Screen if that is
 * smaller than the window, otherwise the window's own.
 */
using Tidewrack.Engine;

namespace Tidewrack.Desktop.Tests;

public sealed class ViewTargetTests : IDisposable
{
    /// <summary>
    /// The asked size is static state and would otherwise carry over into later tests.
    /// </summary>
    public void Dispose() => Screen.ResetSize();

    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720)]
    [InlineData(640, 360, 1280, 720, 640, 360)]
    [InlineData(800, 450, 1280, 720, 800, 450)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    public void TheSceneIsDrawnAtTheAskedSizeOnlyWhenItIsSmallerThanTheWindow(int askedW, int askedH, int windowW, int windowH, int w, int h)
    {
        Screen.ResetSize();
        if (askedW > 0)
        {
            // Asked for full screen, as the menu does; the window stays a window.
            Screen.SetResolution(askedW, askedH, true);
        }

        Assert.Equal((w, h), ViewTarget.SizeFor(windowW, windowH));
    }
}
