/*
 * Looks up text files by a path without extension and checks which file wins, which paths give
 * null and which of those are logged. The constructor writes the files for these cases; a path
 * that is merely missing gives null without an error.
 */
namespace Tidewrack.Engine.Tests.Storage;

public sealed class TextResourcesTests : EngineTest
{
    public TextResourcesTests()
        : base(ownDataFolder: true)
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "texts"));
        File.WriteAllText(Path.Combine(DataPath, "texts", "both.json"), "{\"from\":\"json\"}");
        File.WriteAllText(Path.Combine(DataPath, "texts", "both.txt"), "from txt");
        // Starts with the UTF-8 byte order mark, which LoadText must strip to return just 'hi'.
        File.WriteAllBytes(Path.Combine(DataPath, "texts", "plain.txt"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });
        File.WriteAllBytes(Path.Combine(DataPath, "texts", "nul.txt"), new byte[] { (byte)'a', 0, (byte)'b' });
        // 0xE9 alone is a letter in Latin-1 but an unfinished sequence in UTF-8, so the file does
        // not count as text.
        File.WriteAllBytes(Path.Combine(DataPath, "texts", "latin1.txt"), new byte[] { (byte)'c', 0xE9 });
        // A real file, so following '..' would return 'outside' instead of null.
        File.WriteAllText(Path.Combine(TempDir, "secret.txt"), "outside");
    }

    [Theory]
    [InlineData("texts/both", "{\"from\":\"json\"}")]
    [InlineData("texts/plain", "hi")]
    [InlineData("texts\\plain", "hi")]
    public void LoadsJsonBeforeTxtAndDropsTheMark(string path, string expected)
    {
        Assert.True(TextResources.Exists(path));
        Assert.Equal(expected, TextResources.LoadText(path));
    }

    [Theory]
    [InlineData("texts/none", false)]
    [InlineData("texts/nul", true)]
    [InlineData("texts/latin1", true)]
    [InlineData("../secret", true)]
    [InlineData("texts/../../secret", true)]
    [InlineData("/etc/passwd", true)]
    [InlineData("", true)]
    public void MissingNonTextAndEscapingPathsGiveNull(string path, bool logged)
    {
        Assert.Null(TextResources.LoadText(path));
        Assert.Equal(logged, LogCapture.Errors.Any());
    }
}
