/*
 * Feeds names that would leave a data folder to the shared resolver and to the loaders of
 * textures, scene materials, animator graphs and sounds, and checks the fallback and the single
 * logged refusal. The constructor plants the same content outside the data folder and at a/b
 * inside it, so a wrong read shows as real content and a right one can be told from the fallback.
 * EscapingNames pairs each name with the reason expected for it, and AssertRefused compares that
 * reason with the captured log.
 */
using System.Text.Json;
using Tidewrack.Engine.Tests.Rendering;

namespace Tidewrack.Engine.Tests.Storage;

/// <summary>Names in data files that become file paths (textures, a material's main texture, animator graphs,
/// sound files, the host's sprites) stay inside their folder of data/. A readable file waits just outside data/
/// where "../../x" would lead, so reading it would show.</summary>
public sealed class DataNameTests : EngineTest
{
    private const string Parts = "must not hold empty, '.' or '..' parts";
    private const string Relative = "must be a relative path inside the data folder";

    private const string Graph = """{ "states": [ { "name": "Outside", "length": 1, "loop": true } ] }""";

    public DataNameTests()
        : base(ownDataFolder: true)
    {
        // Two pixels wide, so that a picture that was really read cannot pass for the 1 by 1 white
        // fallback.
        var picture = TextureFileTests.Png(2, 1, 6, new byte[] { 0, 255, 0, 0, 255, 0, 255, 0, 255 });
        File.WriteAllBytes(Path.Combine(TempDir, "x.png"), picture);
        File.WriteAllText(Path.Combine(TempDir, "x.json"), Graph);
        // No extension here, because a sound name carries its own, as in 'a/b.ogg'.
        File.WriteAllBytes(Path.Combine(TempDir, "x"), new byte[] { 1, 2, 3 });
        foreach (var folder in new[] { "textures", "animators", "sounds" })
        {
            Directory.CreateDirectory(Path.Combine(DataPath, folder, "a"));
        }

        File.WriteAllBytes(Path.Combine(DataPath, "textures", "a", "b.png"), picture);
        File.WriteAllText(Path.Combine(DataPath, "animators", "a", "b.json"), Graph);
        File.WriteAllBytes(Path.Combine(DataPath, "sounds", "a", "b.ogg"), new byte[] { 1, 2, 3 });
    }

    /// <summary>
    /// '/../../../x' also has '..' parts but expects the Relative reason, so the test for a rooted
    /// name must win. 'a//b' is refused although the file system would take it as a/b, which
    /// exists.
    /// </summary>
    public static TheoryData<string, string> EscapingNames() => new()
    {
        { "../../x", Parts },
        { "/../../../x", Relative },
        { "..", Parts },
        { "a//b", Parts },
        { "x\0y", Relative },
        { "c:x", Relative },
    };

    /// <summary>
    /// The whole log is compared, so one extra error, or one left from an earlier step, fails the
    /// test.
    /// </summary>
    private void AssertRefused(string kind, string name, string problem) =>
        Assert.Equal(new[] { kind + " path '" + name + "' is refused: it " + problem + "." }, LogCapture.Errors.ToArray());

    [Theory]
    [MemberData(nameof(EscapingNames))]
    [InlineData("", Relative)]
    public void TheSharedResolverRefusesNamesThatLeaveTheFolder(string name, string problem)
    {
        Assert.Null(DataFiles.Resolve(Path.Combine(DataPath, "sprites"), name, ".png", "Sprite"));
        AssertRefused("Sprite", name, problem);
    }

    [Theory]
    [InlineData("a/b", "a/b.png")]
    [InlineData("a\\b", "a/b.png")]
    [InlineData("icon", "icon.png")]
    public void TheSharedResolverKeepsNamesInsideTheFolder(string name, string relative)
    {
        // Nothing in this class creates a sprites folder, so the path is expected from the name
        // alone.
        var folder = Path.Combine(DataPath, "sprites");
        Assert.Equal(Path.Combine(folder, relative), DataFiles.Resolve(folder, name, ".png", "Sprite"));
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void ATextureOrAMaterialsMainTextureNamedOutsideIsWhiteAndLogged(string name, string problem)
    {
        var direct = new Texture2D(name);
        Assert.Equal((1, 1, Color.White), (direct.Width, direct.Height, direct.GetPixel(0, 0)));
        AssertRefused("Texture", name, problem);

        // The scene load must log a refusal of its own, and AssertRefused accepts a single error.
        LogCapture.Clear();
        Directory.CreateDirectory(Path.Combine(DataPath, "scenes"));
        // Serialize escapes the name, since the zero character in one of them may not stand raw in
        // a JSON string.
        File.WriteAllText(Path.Combine(DataPath, "scenes", "T.json"), $$"""
            { "objects": [ { "name": "Tile", "components": [ { "type": "MeshRenderer", "fields": {
                "Material": { "Textures": { "_MainTex": {{JsonSerializer.Serialize(name)}} } } } } ] } ] }
            """);
        SceneLoader.Install(Engine);
        Assert.True(Engine.Scenes.LoadNow("T"));
        var texture = GameObject.Find("Tile")!.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        Assert.Equal((1, 1, Color.White), (texture.Width, texture.Height, texture.GetPixel(0, 0)));
        AssertRefused("Texture", name, problem);
    }

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void AnAnimatorGraphNamedOutsideIsEmptyAndLoggedOnce(string name, string problem)
    {
        // Asked twice, because a refused graph must not be logged again on the next request.
        Assert.True(AnimatorGraphs.Get(name).IsEmpty);
        Assert.True(AnimatorGraphs.Get(name).IsEmpty);
        AssertRefused("Animator graph", name, problem);
    }

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void ASoundFileNamedOutsideLeavesItsEventSilent(string name, string problem)
    {
        // The third argument becomes the start of the logged text, followed by the event's index.
        var manifest = SoundManifest.Parse(
            $$"""{ "events": [ { "path": "event:/Outside", "file": {{JsonSerializer.Serialize(name)}} } ] }""",
            Path.Combine(DataPath, "sounds"),
            "data/sounds/manifest.json");

        Assert.Null(manifest.Find("event:/Outside")!.FilePath);
        AssertRefused("data/sounds/manifest.json, event 0: sound file", name, problem);
    }

    [Fact]
    public void NamesInSubfoldersOfTheirFolderStillLoad()
    {
        Assert.Equal(2, new Texture2D("a/b").Width);
        // The planted graph names its state 'Outside' in both places; here the name proves that
        // the file was read.
        Assert.Equal("Outside", AnimatorGraphs.Get("a/b").Layers[0].States[0].Name);
        var manifest = SoundManifest.Parse("""{ "events": [ { "path": "event:/Inside", "file": "a/b.ogg" } ] }""", Path.Combine(DataPath, "sounds"));
        Assert.Equal(Path.Combine(DataPath, "sounds", "a", "b.ogg"), manifest.Find("event:/Inside")!.FilePath);
        Assert.Empty(LogCapture.Errors);
    }
}
