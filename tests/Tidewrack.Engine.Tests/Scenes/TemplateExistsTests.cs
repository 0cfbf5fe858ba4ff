/*
 * Puts one template in a subfolder of templates and checks that it is found by bare name or by
 * folder path, while an absent name or one with '..' gives false and logs no error.
 */
namespace Tidewrack.Engine.Tests.Scenes;

public sealed class TemplateExistsTests : EngineTest
{
    public TemplateExistsTests()
        : base(ownDataFolder: true)
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "templates", "Creatures"));
        File.WriteAllText(Path.Combine(DataPath, "templates", "Creatures", "Crab.json"), "{ \"name\": \"Crab\" }");
    }

    [Theory]
    [InlineData("Crab", true)]
    [InlineData("Creatures/Crab", true)]
    [InlineData("Lobster", false)]
    [InlineData("../Crab", false)]
    public void ExistsAnswersWithoutBuildingOrLogging(string name, bool expected)
    {
        Assert.Equal(expected, Templates.Exists(name));
        Assert.Empty(LogCapture.Errors);
    }
}
