/*
 * Checks the Settings key-value store through settings.json in the temporary folder, by writing
 * values, starting a second engine on the same folder and reading them back. The tests do not
 * close the first engine before Restart, so writes and deletes must already be on disk by then.
 * Further tests cover keys read as another type and files that cannot be used.
 */
namespace Tidewrack.Engine.Tests.Storage;

public sealed class SettingsTests : EngineTest
{
    private string SettingsFile => Path.Combine(TempDir, "settings.json");

    private Engine Restart() => new(new EngineOptions { PersistentDataPath = TempDir, DataPath = DataDir });

    [Fact]
    public void ValuesSurviveARestart()
    {
        Settings.SetInt("SelectedSave", 0);
        Settings.SetFloat("Volume", 0.75f);
        Settings.SetString("Language", "ru");
        // The key goes into the file as data and is not used as a path, so slashes and dots are
        // allowed.
        Settings.SetString("odd key/with ../ slashes", "x");

        Assert.True(File.Exists(SettingsFile));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        using (Restart())
        {
            Assert.Equal(0, Settings.GetInt("SelectedSave", 5)); // a stored 0 is not the default
            Assert.Equal(0.75f, Settings.GetFloat("Volume", 1f));
            Assert.Equal("ru", Settings.GetString("Language", "en"));
            Assert.Equal("x", Settings.GetString("odd key/with ../ slashes"));
            Assert.Equal(7, Settings.GetInt("Missing", 7));
            Assert.False(Settings.HasKey("Missing"));
        }
    }

    [Fact]
    public void DeletesReachDiskToo()
    {
        Settings.SetInt("a", 1);
        Settings.SetInt("b", 2);
        Settings.DeleteKey("a");
        using (Restart())
        {
            Assert.False(Settings.HasKey("a"));
            Assert.True(Settings.HasKey("b"));
            Settings.DeleteAll();
        }

        using (Restart())
        {
            Assert.False(Settings.HasKey("b"));
        }
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        Settings.SetString("worldID", "12");
        Settings.SetInt("Graphics", 2);

        // There is no conversion between types: the text "12" is not parsed and the int 2 is not
        // widened to float.
        Assert.Equal(-1, Settings.GetInt("worldID", -1));
        Assert.Equal(0.5f, Settings.GetFloat("Graphics", 0.5f));
        Settings.SetInt("worldID", 12); // a write of another type replaces the old value
        Assert.Equal(12, Settings.GetInt("worldID", -1));
        Assert.Equal("none", Settings.GetString("worldID", "none"));
    }

    /// <summary>
    /// Some cases are broken syntax, others are valid JSON of the wrong shape, such as an array, a
    /// null or text among the ints; all must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"a\": 1,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"one\"}}")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"strings\": {\"Language\": \"\\ud800\"}}")]
    [InlineData("{\"ints\": {\"\\udc00\": 1}}")]
    [InlineData("null")]
    public void ACorruptFileIsLoggedAndReplacedByAnEmptyStore(string content)
    {
        File.WriteAllText(SettingsFile, content);
        using var restarted = Restart();

        Assert.Equal(3, Settings.GetInt("a", 3));
        Assert.Contains(LogCapture.Errors, e => e.Contains(SettingsFile) && e.Contains("corrupt"));
        Assert.True(File.Exists(SettingsFile + ".corrupt"));

        // The emptied store must still save, and what it saves must load without falling back to
        // 3.
        Settings.SetInt("a", 4);
        using (Restart())
        {
            Assert.Equal(4, Settings.GetInt("a", 3));
        }
    }
}
