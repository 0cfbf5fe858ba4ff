namespace Tidewrack.Engine.Tests.Scenes;

public sealed class LayersWithoutFileTests : EngineTest
{
    public LayersWithoutFileTests()
        : base(ownDataFolder: true)
    {
    }

    [Fact]
    public void WithoutTheFileOnlyTheEngineLayersAreNamed()
    {
        Assert.Equal(4, Layers.NameToLayer("Water"));
        Assert.Equal(-1, Layers.NameToLayer("Attackable"));
        Assert.Contains(LogCapture.Errors, e => e.Contains("layers.json"));
    }
}
