/*
 * Checks that the engine's own layer names survive when layers.json is missing or unreadable, with
 * the problem logged instead of thrown.
 */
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
        // The data folder made for this test holds no layers.json.
        Assert.Equal(4, Layers.NameToLayer("Water"));
        Assert.Equal(-1, Layers.NameToLayer("Attackable"));
        Assert.Contains(LogCapture.Errors, e => e.Contains("layers.json"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"8\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": \"Lava\"}")]
    public void ABrokenFileIsOneErrorAndTheEngineLayersStay(string content)
    {
        var path = Path.Combine(TempDir, "layers.json");
        File.WriteAllText(path, content);

        var names = Layers.Load(path);

        // Load returns names indexed by layer number. Entry 8 stays empty because its text is half
        // of a surrogate pair, which is not valid Unicode.
        Assert.Equal(("Water", ""), (names[4], names[8]));
        Assert.StartsWith($"Layer names could not be read from {path} ", Assert.Single(LogCapture.Errors));
    }
}
