/*
 * Checks that WindowHost asks for multisampling only when the sample count is above zero and the
 * renderer is not a software one, while the window stays resizable in each case.
 */
using Raylib_cs;

namespace Tidewrack.Desktop.Tests;

public sealed class WindowFlagsTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, false, true)]
    [InlineData(4, false, true)]
    [InlineData(2, true, false)]
    public void TheWindowIsMultisampledWhenTheGameAskedForAntiAliasingOnARendererThatShowsIt(int samples, bool software, bool multisampled)
    {
        var flags = WindowHost.WindowFlags(samples, software);
        Assert.Equal(multisampled, flags.HasFlag(ConfigFlags.Msaa4xHint));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow));
    }
}
