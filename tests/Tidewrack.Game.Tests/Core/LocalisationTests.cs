/*
 * Checks translated texts from two sides: CTranslationsDB, which reads a JSON resource and answers
 * by id, and TextAutoTranslate, which picks from language pairs stored on the component. Both take
 * the language from the CGameManager hub when there is one and otherwise from the stored
 * "Language" setting. A test therefore prepares the resource and the language first, then builds
 * the component on an inactive object, fills its fields, activates it and steps the host before
 * reading results. The last test compares the shipped tables with each other.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class LocalisationTests : EngineTest
{
    // Row 1 is complete, 2 has only English (others empty), 3 only Russian (others absent), 4 only Spanish,
    // a second row 1 comes after the first, and a second row 3 fills in the English text.
    private const string Resource = """
        { "translations": [
          { "id": 1, "EN": "Axe", "RU": "Топор", "ES": "Hacha", "FR": "", "DE": "", "CN": "斧头" },
          { "id": 2, "EN": "Stone", "RU": "", "ES": "", "FR": "", "DE": "", "CN": "" },
          { "id": 3, "RU": "Вода" },
          { "id": 4, "EN": "", "RU": "", "ES": "Hola", "CN": "" },
          { "id": 1, "EN": "Second axe", "RU": "Второй топор", "CN": "" },
          { "id": 3, "EN": "Water" }
        ] }
        """;

    /// <summary>
    /// Asks the base for a data folder of its own, because the tests write broken translation files
    /// there or leave the file out.
    /// </summary>
    public LocalisationTests()
        : base(ownDataFolder: true)
    {
    }

    /// <summary>
    /// Takes the path as the component's field has it, without an extension, and adds ".json" and
    /// any missing folder.
    /// </summary>
    private void WriteResource(string text, string path = "GameData/Translations")
    {
        var file = Path.Combine(DataPath, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Stores the setting before the hub is added and then sets the hub's own field, so both
    /// sources name the same language.
    /// </summary>
    private static void Hub(TextAutoTranslateLanguageTag language)
    {
        Settings.SetString("Language", language.ToString());
        var hub = new GameObject("GAMEMANAGER").AddComponent<CGameManager>();
        hub.currentLanguage = language;
    }

    /// <summary>
    /// The rows are loaded during Host.Step and not on activation, as ScenePresetSetsComeFirst
    /// shows, so the step must come before any lookup.
    /// </summary>
    private CTranslationsDB Database(string path = "GameData/Translations")
    {
        var go = new GameObject("Translations");
        go.SetActive(false);
        var db = go.AddComponent<CTranslationsDB>();
        db.translationsJsonFile = path;
        go.SetActive(true);
        Host.Step();
        return db;
    }

    /// <summary>
    /// The expected text joins the names of ids 1 to 4. In English, id 1 gives Axe because its
    /// first row wins over "Second axe", and id 3 finds Water in its second row. In Russian, id 2
    /// gives an empty name, with no fallback to Stone. Id 4 is empty in all three cases, as it has
    /// only a Spanish text.
    /// </summary>
    [Theory]
    [InlineData(TextAutoTranslateLanguageTag.EN, "Axe|Stone|Water|")]
    [InlineData(TextAutoTranslateLanguageTag.RU, "Топор||Вода|")]
    [InlineData(TextAutoTranslateLanguageTag.CN, "斧头|||")]
    public void RowsUnderTheHubsLanguage(TextAutoTranslateLanguageTag language, string expected)
    {
        WriteResource(Resource);
        Hub(language);
        var db = Database();
        Assert.Equal(expected, string.Join("|", new[] { 1, 2, 3, 4 }.Select(db.GetTranslationNameFor)));
        Assert.Equal("", db.GetTranslationNameFor(5));
        // Index 3 is the row with id 4, since sets keep the order of the file. Its Spanish text is
        // not taken over and its empty texts make no entries, so the set exists but holds nothing.
        Assert.Empty(db.setsOfTranslations[3].translations);
        // The entries come in the order RU, EN, CN, although the row lists EN first.
        Assert.Equal(
            new[] { TextAutoTranslateLanguageTag.RU, TextAutoTranslateLanguageTag.EN, TextAutoTranslateLanguageTag.CN },
            db.setsOfTranslations[0].translations.Select(t => t.languageTag));
    }

    /// <summary>
    /// With nothing stored the language is Russian. A stored value must match a tag exactly: "ru"
    /// in lower case does not count as RU and ends in English, which gives Axe.
    /// </summary>
    [Theory]
    [InlineData(null, "Топор")]
    [InlineData("CN", "斧头")]
    [InlineData("EN", "Axe")]
    [InlineData("ru", "Axe")]
    public void WithoutAHubTheStoredLanguageCounts(string? stored, string expected)
    {
        WriteResource(Resource);
        if (stored != null)
        {
            Settings.SetString("Language", stored);
        }

        Assert.Equal(expected, Database().GetTranslationNameFor(1));
    }

    [Fact]
    public void ScenePresetSetsComeFirst()
    {
        WriteResource(Resource);
        Hub(TextAutoTranslateLanguageTag.EN);
        var go = new GameObject("Translations");
        go.SetActive(false);
        var db = go.AddComponent<CTranslationsDB>();
        db.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = 1,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = "Scene axe" }],
        });
        go.SetActive(true);
        // Activation alone adds no rows, so the scene's own set is already first in the list when
        // the step appends those of the file.
        Assert.Single(db.setsOfTranslations);
        Host.Step();
        Assert.Equal("Scene axe", db.GetTranslationNameFor(1));
        // One scene set plus one for each of the six rows; rows with a repeated id are not merged.
        // The lookup takes the first match, hence "Scene axe".
        Assert.Equal(7, db.setsOfTranslations.Count);
    }

    /// <summary>
    /// A null text means that no file is written. A missing file, a missing "translations" key and
    /// cut-off JSON each log exactly one error, while an empty array is valid and logs none. The
    /// table ends up empty in all four cases.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot load resource file:GameData/Translations")]
    [InlineData("{ \"other\": [] }", "cannot load any translations from file:GameData/Translations")]
    [InlineData("{ \"translations\": [ { \"id\": ", "cannot load any translations from file:GameData/Translations")]
    [InlineData("{ \"translations\": [] }", null)]
    public void BadResourcesAreLoggedAndLeaveTheTable(string? text, string? error)
    {
        if (text != null)
        {
            WriteResource(text);
        }

        var db = Database();
        Assert.Empty(db.setsOfTranslations);
        if (error == null)
        {
            Assert.Empty(LogCapture.Errors);
        }
        else
        {
            Assert.Equal(error, Assert.Single(LogCapture.Errors));
        }
    }

    /// <summary>
    /// The label starts with "scene text", so a label left alone can be told from one that was set
    /// to an empty string. Text and translator sit on the same object, and textMesh is not set.
    /// </summary>
    private static (TextAutoTranslate Component, Text Label) Label(bool onlyKeep, params (TextAutoTranslateLanguageTag, string)[] pairs)
    {
        var go = new GameObject("Label");
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        label.Value = "scene text";
        var component = go.AddComponent<TextAutoTranslate>();
        component.OnlyKeepTranslation = onlyKeep;
        component.translations = pairs.Select(p => new TextAutoTranslatePair { languageTag = p.Item1, text = p.Item2 }).ToArray();
        go.SetActive(true);
        return (component, label);
    }

    /// <summary>
    /// There is deliberately no Chinese pair; the CN cases need a language without a text.
    /// </summary>
    private static readonly (TextAutoTranslateLanguageTag, string)[] EnglishAndRussian =
        [(TextAutoTranslateLanguageTag.RU, "Рюкзак"), (TextAutoTranslateLanguageTag.EN, "Backpack")];

    /// <summary>
    /// The last two columns are the label's text and the component's currentTranslation. Without a
    /// pair for the language the label keeps its scene text and currentTranslation is empty. With
    /// OnlyKeepTranslation the text is found and stored, but the label is not written. A row with a
    /// hub must name a language, because it is parsed as an enum.
    /// </summary>
    [Theory]
    [InlineData(true, "EN", false, "Backpack", "Backpack")]
    [InlineData(true, "RU", false, "Рюкзак", "Рюкзак")]
    [InlineData(true, "CN", false, "scene text", "")]
    [InlineData(false, "CN", false, "scene text", "")]
    [InlineData(false, null, false, "Рюкзак", "Рюкзак")]
    [InlineData(true, "EN", true, "scene text", "Backpack")]
    public void LabelsTakeTheirLanguagesText(bool withHub, string? language, bool onlyKeep, string shown, string kept)
    {
        if (withHub)
        {
            Hub(Enum.Parse<TextAutoTranslateLanguageTag>(language!));
        }
        else if (language != null)
        {
            Settings.SetString("Language", language);
        }

        var (component, label) = Label(onlyKeep, EnglishAndRussian);
        Host.Step();
        Assert.Equal(shown, label.Value);
        Assert.Equal(kept, component.currentTranslation);
    }

    [Fact]
    public void AWorldLabelGetsTheTextAtStartButNotFromUpdateTexts()
    {
        Hub(TextAutoTranslateLanguageTag.EN);
        var world = new GameObject("Sign").AddComponent<Text>();
        var go = new GameObject("Translation");
        go.SetActive(false);
        var component = go.AddComponent<TextAutoTranslate>();
        // The target is a Text on another object, reached only through this field.
        component.textMesh = world;
        component.translations = EnglishAndRussian.Select(p => new TextAutoTranslatePair { languageTag = p.Item1, text = p.Item2 }).ToArray();
        go.SetActive(true);
        Host.Step();
        Assert.Equal("Backpack", world.Value);
        CGameManager.manager!.currentLanguage = TextAutoTranslateLanguageTag.RU;
        component.UpdateTexts();
        // UpdateTexts refreshed the stored translation to Russian, but the sign still shows the
        // text written at start.
        Assert.Equal(("Backpack", "Рюкзак"), (world.Value, component.currentTranslation));
    }

    [Fact]
    public void ALanguageChangeReachesALabelThroughUpdateTexts()
    {
        Hub(TextAutoTranslateLanguageTag.EN);
        var (component, label) = Label(false, EnglishAndRussian);
        Host.Step();
        CGameManager.manager!.currentLanguage = TextAutoTranslateLanguageTag.RU;
        // A step after the change must leave the label in English: the component does not watch
        // the language and waits for UpdateTexts.
        Host.Step();
        Assert.Equal("Backpack", label.Value);
        component.UpdateTexts();
        Assert.Equal(("Рюкзак", "Рюкзак"), (label.Value, component.currentTranslation));
        CGameManager.manager.currentLanguage = TextAutoTranslateLanguageTag.CN;
        component.UpdateTexts();
        // There is no Chinese pair, so the label keeps the last text it was given.
        Assert.Equal("Рюкзак", label.Value);
    }

    [Fact]
    public void TheShippedResourceHasEveryInterfaceTextInThreeLanguages()
    {
        var text = File.ReadAllText(Path.Combine(DataDir, "GameData", "Translations.json"));
        var rows = JsonRecords.FromJson<JSONTranslationsData>(text).translations!;
        Assert.NotEmpty(rows);
        Assert.Equal(rows.Length, rows.Select(r => r.id).Distinct().Count());
        Assert.All(rows, r => Assert.True(r.EN != "" && r.RU != "" && r.CN != "", "row " + r.id));

        // Messages the hub's table also holds read the same in both tables.
        var hubSets = JsonRecords.FromJson<List<BIItemCollectionTranslationsSet>>(
            File.ReadAllText(Path.Combine(DataDir, "GameData", "ItemTexts.json")))!;
        foreach (var row in rows)
        {
            // Only ids found in both tables are compared; a row without a set in ItemTexts is
            // passed over.
            var set = hubSets.FirstOrDefault(s => s.id == row.id);
            if (set != null)
            {
                // ToDictionary throws on a repeated language, and the lookups below throw on a
                // missing one, so a shared set must hold EN, RU and CN once each.
                var names = set.translations.ToDictionary(t => t.languageTag, t => t.name);
                Assert.Equal((row.EN, row.RU, row.CN), (names[TextAutoTranslateLanguageTag.EN], names[TextAutoTranslateLanguageTag.RU], names[TextAutoTranslateLanguageTag.CN]));
            }
        }
    }
}
