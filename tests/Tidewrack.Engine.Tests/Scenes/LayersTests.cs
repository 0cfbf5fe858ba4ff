/*
 * Checks the lookup between layer names and numbers when a layers.json is present, including
 * unknown names, unnamed numbers and masks built from several names.
 */
namespace Tidewrack.Engine.Tests.Scenes;

public sealed class LayersTests : EngineTest
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Building", 11)]
    [InlineData("Attackable", 12)]
    [InlineData("default", -1)]
    [InlineData("Lava", -1)]
    public void NamesComeFromTheDataFolder(string name, int layer)
    {
        // Names are matched by exact case, so "default" gives -1 just as the unknown "Lava" does.
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(layer));
        }
    }

    [Fact]
    public void EveryGameLayerHasANumber()
    {
        foreach (var name in new[] { "Attackable", "Building", "PickableItems", "Obstacle", "Clickable", "Builder", "SoundsGameplay", "Ground", "Player" })
        {
            // Numbers 6 to 31 lie above UI at 5 and still fit a bit in a 32-bit mask.
            Assert.InRange(Layers.NameToLayer(name), 6, 31);
        }

        Assert.Equal("", Layers.LayerToName(3));
        // 32 is past the last layer and gives an empty name, not an exception.
        Assert.Equal("", Layers.LayerToName(32));
    }

    [Fact]
    public void AMaskLeavesOutUnknownNamesWithALoggedError()
    {
        var mask = Layers.GetMask("Building", "Attackable", "Lava");

        Assert.Equal((1 << 11) | (1 << 12), mask);
        Assert.Contains(LogCapture.Errors, e => e.Contains("'Lava'"));
    }
}
