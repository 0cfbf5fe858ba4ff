/*
 * Builds scenes with 10,000 objects that name the same text table and shows, by elapsed time and
 * by the number of logged errors, that a load reads the table once and not once per copy. The
 * constructor puts the shipped tables into the test's data folder and installs the scene loader;
 * each test then writes its scene file before calling LoadNow.
 */
using System.Diagnostics;
using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

/// <summary>Components that read a text table read it once per scene load, however many copies a scene holds.</summary>
public sealed class ResourceCacheTests : GameDataTest
{
    private const int Copies = 10_000;

    public ResourceCacheTests()
    {
        File.Copy(Path.Combine(DataDir, "GameData", "ItemTexts.json"), Path.Combine(DataPath, "ItemTexts.json"));
        File.Copy(Path.Combine(DataDir, "GameData", "Translations.json"), Path.Combine(DataPath, "Translations.json"));
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    /// <summary>A scene of <see cref="Copies"/> objects, each with one component of the type and field values.</summary>
    private void WriteScene(string name, string component, string fields)
    {
        var scene = new StringBuilder("{ \"objects\": [");
        for (var i = 0; i < Copies; i++)
        {
            // The names T0 to T9999 let the tests find single copies. The fields text is inserted
            // as it is, so it must be a complete JSON object.
            scene.Append(i == 0 ? "" : ",").Append($$"""{ "name": "T{{i}}", "components": [ { "type": "{{component}}", "fields": {{fields}} } ] }""");
        }

        Write($"scenes/{name}.json", scene.Append("] }").ToString());
    }

    [Theory]
    [InlineData(nameof(BIItemCollectionTranslations), "translationsResource", "ItemTexts")]
    [InlineData(nameof(CTranslationsDB), "translationsJsonFile", "Translations")]
    public void TenThousandCopiesReadTheirTableOnce(string component, string field, string resource)
    {
        WriteScene("Copies", component, $$"""{ "{{field}}": "{{resource}}" }""");
        var clock = Stopwatch.StartNew();
        Assert.True(Engine.Scenes.LoadNow("Copies"));
        // CTranslationsDB fills its sets in the first step after the load, so reading them earlier
        // would find none.
        Host.Step();
        clock.Stop();

        // Looks at the last copy to show that the table also reaches components that come long
        // after the first read.
        var last = GameObject.Find("T" + (Copies - 1))!;
        var sets = component == nameof(CTranslationsDB)
            ? last.GetComponent<CTranslationsDB>()!.setsOfTranslations
            : last.GetComponent<BIItemCollectionTranslations>()!.setsOfTranslations;
        Assert.NotEmpty(sets);
        Assert.Empty(LogCapture.Errors);

        // reading and parsing the table for each copy took seconds
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3);
    }

    [Fact]
    public void ABadTableIsLoggedOncePerLoadAndReadAgainAtTheNextLoad()
    {
        WriteScene("Copies", nameof(BIItemCollectionTranslations), """{ "translationsResource": "Broken" }""");
        Write("Broken.json", "[ { \"id\": 1, ");
        Assert.True(Engine.Scenes.LoadNow("Copies"));
        // Exactly one error for 10,000 copies: the failure is remembered within the load too, and
        // not only a good table.
        Assert.Single(LogCapture.Errors, e => e.StartsWith("Translations 'Broken': ", StringComparison.Ordinal));

        Write("Broken.json", """[ { "id": 1, "translations": [ { "languageTag": 0, "name": "Mended" } ] } ]""");
        // The first load's error would still be in the log and fail the check below.
        LogCapture.Clear();
        Assert.True(Engine.Scenes.LoadNow("Copies"));
        Assert.Empty(LogCapture.Errors);
        // The mended text proves that neither the failure nor the table outlives the load that
        // read it.
        Assert.Equal("Mended", GameObject.Find("T0")!.GetComponent<BIItemCollectionTranslations>()!.setsOfTranslations.Single().translations[0].name);
    }
}
