/*
 * Covers the language the game hub settles on and the item texts looked up in that language. Hub,
 * Texts and Set build small scenes in code; both scene helpers fill in fields on an inactive
 * object and then activate it, since part of the set-up happens on activation and part in the
 * first Host.Step. The stored "Language" setting feeds the hub, or the texts themselves when no
 * hub exists. The last test follows the texts into the item collection, which writes them into its
 * items at start.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class TranslationsAndLanguageTests : GameDataTest
{
    /// <summary>
    /// The description is derived from the name, so a test can tell which entry a description came
    /// from: "Axe" gives "Axe text".
    /// </summary>
    private static TextAutoTranslateParameters Entry(TextAutoTranslateLanguageTag tag, string name) =>
        new() { languageTag = tag, name = name, description = name + " text" };

    private static BIItemCollectionTranslationsSet Set(int id, params TextAutoTranslateParameters[] entries) =>
        new() { id = id, translations = entries };

    /// <summary>
    /// The parameter is the language the hub holds before it reads the setting, which shows whether
    /// a stored value was taken or ignored.
    /// </summary>
    private static CGameManager Hub(TextAutoTranslateLanguageTag before = TextAutoTranslateLanguageTag.EN)
    {
        var go = new GameObject("GAMEMANAGER");
        go.SetActive(false);
        var hub = go.AddComponent<CGameManager>();
        hub.currentLanguage = before;
        go.SetActive(true);
        return hub;
    }

    private static BIItemCollectionTranslations Texts(string resource = "", params BIItemCollectionTranslationsSet[] sets)
    {
        var go = new GameObject("Translations");
        go.SetActive(false);
        var texts = go.AddComponent<BIItemCollectionTranslations>();
        texts.setsOfTranslations = sets.ToList();
        texts.translationsResource = resource;
        go.SetActive(true);
        return texts;
    }

    /// <summary>
    /// With nothing stored the hub goes to RU. A stored value counts only when it matches a tag
    /// exactly, so "ru" and "English" are ignored and the hub keeps the CN it was given.
    /// </summary>
    [Theory]
    [InlineData(null, TextAutoTranslateLanguageTag.RU)]
    [InlineData("EN", TextAutoTranslateLanguageTag.EN)]
    [InlineData("CN", TextAutoTranslateLanguageTag.CN)]
    [InlineData("ru", TextAutoTranslateLanguageTag.CN)]
    [InlineData("English", TextAutoTranslateLanguageTag.CN)]
    public void TheHubTakesTheStoredLanguageExactly(string? stored, TextAutoTranslateLanguageTag expected)
    {
        if (stored != null)
        {
            Settings.SetString("Language", stored);
        }

        var hub = Hub(TextAutoTranslateLanguageTag.CN);
        // The static reference is set by activation alone, while the language is checked only
        // after the first step.
        Assert.Same(hub, CGameManager.manager);
        Host.Step();
        Assert.Equal(expected, hub.currentLanguage);
    }

    [Fact]
    public void TheHubCountsAsAbsentOnceItsSceneIsGone()
    {
        var hub = Hub();
        Assert.True(CGameManager.HasManager);
        GameObject.Destroy(hub.GameObject);
        // The destruction is carried out during the step, so the hub is checked only afterwards.
        Host.Step();
        Assert.False(CGameManager.HasManager);
    }

    [Fact]
    public void TheHubCachesThePlayersNodeAndSurvivesAMissingRaft()
    {
        var player = new GameObject("Player");
        var go = new GameObject("GAMEMANAGER");
        go.SetActive(false);
        var hub = go.AddComponent<CGameManager>();
        hub.playerObject = player;
        go.SetActive(true);
        // No step has run yet, so the transform must have been cached during activation.
        Assert.Same(player.Transform, hub.playerObjectTransform);

        // No raft was assigned; the call must log an error and return instead of throwing.
        hub.LeaveRaft();
        Assert.Contains(LogCapture.Errors, e => e.Contains("raft"));
    }

    [Fact]
    public void TheWalkTakesTheFirstSetThatHasTheLanguage()
    {
        // Looking for 5 in Russian: the first set has the id but no Russian entry and is passed
        // over, the second has another id, and the third has both and wins. The fourth would also
        // match but comes too late.
        var texts = Texts("",
            Set(5, Entry(TextAutoTranslateLanguageTag.EN, "Stone")),
            Set(6, Entry(TextAutoTranslateLanguageTag.RU, "Другое")),
            Set(5, Entry(TextAutoTranslateLanguageTag.EN, "Rock"), Entry(TextAutoTranslateLanguageTag.RU, "Камень")),
            Set(5, Entry(TextAutoTranslateLanguageTag.RU, "Булыжник")));
        Hub(TextAutoTranslateLanguageTag.RU);
        Host.Step();
        Assert.Equal("Камень", texts.GetTranslationFor(5)!.name);
        Assert.Equal("Камень", texts.GetTranslationNameFor(5));
        // An unknown id gives an empty string for the name but null for the whole entry, so
        // callers of the second form need a null check.
        Assert.Equal("", texts.GetTranslationNameFor(7));
        Assert.Null(texts.GetTranslationFor(7));
    }

    /// <summary>
    /// Nothing stored gives RU, as with a hub. A value that matches no tag gives EN here, whereas
    /// the hub keeps the language it had.
    /// </summary>
    [Theory]
    [InlineData(null, "Камень")]
    [InlineData("EN", "Stone")]
    [InlineData("ru", "Stone")]
    public void WithoutAHubTheTextsUseTheStoredLanguage(string? stored, string expected)
    {
        if (stored != null)
        {
            Settings.SetString("Language", stored);
        }

        var texts = Texts("", Set(5, Entry(TextAutoTranslateLanguageTag.EN, "Stone"), Entry(TextAutoTranslateLanguageTag.RU, "Камень")));
        Host.Step();
        Assert.False(CGameManager.HasManager);
        Assert.Equal(expected, texts.GetTranslationNameFor(5));
    }

    [Fact]
    public void InTheGameSceneTheHubsLanguageWinsOverTheStoredOne()
    {
        Settings.SetString("Language", "RU");
        var texts = Texts("", Set(5, Entry(TextAutoTranslateLanguageTag.EN, "Stone"), Entry(TextAutoTranslateLanguageTag.RU, "Камень")));
        var hub = Hub();
        Host.Step();
        // The hub's language is changed after the step, because in its first step the hub would
        // overwrite it with the stored RU. The next lookup follows the change without another
        // step.
        hub.currentLanguage = TextAutoTranslateLanguageTag.EN;
        Assert.Equal("Stone", texts.GetTranslationNameFor(5));
        Assert.Equal(TextAutoTranslateLanguageTag.EN, texts.OwnLanguage);
    }


    [Fact]
    public void TheResourceIsAppendedAfterTheSceneSets()
    {
        Write("GameData/ItemTexts.json", """
            [
              { "id": 9, "translations": [ { "languageTag": 0, "name": "From file", "description": "d" } ] },
              { "id": 29, "translations": [ { "languageTag": 0, "name": "exp", "description": "" } ] }
            ]
            """);
        Settings.SetString("Language", "EN");
        var texts = Texts("GameData/ItemTexts", Set(9, Entry(TextAutoTranslateLanguageTag.EN, "From scene")));
        Hub();
        Host.Step();
        // Sets from the file go behind the scene's own, and the first match wins. Id 9 exists in
        // both and therefore gives the scene's text, while 29 is found only in the file.
        Assert.Equal(new[] { 9, 9, 29 }, texts.setsOfTranslations.Select(s => s.id));
        Assert.Equal("From scene", texts.GetTranslationNameFor(9));
        Assert.Equal("exp", texts.GetTranslationNameFor(29));
    }

    /// <summary>
    /// The cases are a missing file, an object where an array is expected, a text in place of a
    /// number, an escaped half of a surrogate pair, a plain null and a raw NUL character. Each must
    /// end in one logged error, with the scene's set left as it was.
    /// </summary>
    [Theory]
    [InlineData("GameData/Missing", null)]
    [InlineData("GameData/Bad", """{ "sets": [] }""")]
    [InlineData("GameData/Bad", """[ { "id": "nine" } ]""")]
    [InlineData("GameData/Bad", """[ { "id": 1, "translations": [ { "name": "\ud800" } ] } ]""")]
    [InlineData("GameData/Bad", "null")]
    [InlineData("GameData/Bad", "[ \u0000 ]")]
    public void ABadResourceIsLoggedOnceAndTheSceneSetsStay(string resource, string? text)
    {
        if (text != null)
        {
            Write("GameData/Bad.json", text);
        }

        // The resource is read during activation, so both checks can follow without a step.
        var texts = Texts(resource, Set(9, Entry(TextAutoTranslateLanguageTag.EN, "From scene")));
        Assert.Single(texts.setsOfTranslations);
        // Assert.Single returns the one element it found, so this checks both the number of errors
        // and how the message begins.
        Assert.StartsWith($"Translations '{resource}': ", Assert.Single(LogCapture.Errors));
    }

    [Fact]
    public void ShowTranslationsWritesOneLinePerSet()
    {
        var texts = Texts("", Set(3, Entry(TextAutoTranslateLanguageTag.EN, "Axe")), Set(4));
        // A set with no entries still gets its line, with empty name and description, and each
        // line ends with a newline.
        Assert.Equal("\"3\":\"Axe\":\"Axe text\"\n\"4\":\"\":\"\"\n", texts.ShowTranslations());
        Assert.True(LogCapture.Contains("\"3\":\"Axe\":\"Axe text\""));
    }

    [Fact]
    public void ItemsAreTranslatedOnceAtStartInTheHubsLanguage()
    {
        var texts = Texts("",
            Set(1, Entry(TextAutoTranslateLanguageTag.EN, "Wood"), Entry(TextAutoTranslateLanguageTag.RU, "Дерево")),
            Set(40, Entry(TextAutoTranslateLanguageTag.RU, "Копьё")));
        var hub = Hub();
        // The setting is stored after the hub is activated but before the first step, which is
        // still early enough for the hub to pick up RU.
        Settings.SetString("Language", "RU");
        var go = new GameObject("OBJECTS_COLLECTION");
        go.SetActive(false);
        var db = go.AddComponent<BIItemCollection>();
        db.itemsTranslations = texts;
        db.pickableCollection = new[] { new BIItem { id = 1, name = "wood", localizedDescription = "keep?" } };
        // This item's own id, 41, has no set; its text is found through idCraft, 40.
        db.recipesCollection = new[] { new BIItem { id = 41, idCraft = 40, name = "recipe" } };
        db.clothesItemsCollection = new[] { new BIItem { id = 2, name = "Hat" } };
        go.SetActive(true);
        Host.Step();

        var wood = db.GetItemById(1)!;
        Assert.Equal(("Дерево", "Дерево", "Дерево text"), (wood.name, wood.localizedName, wood.localizedDescription));
        Assert.Equal("Копьё", db.recipesCollection[0].name);
        Assert.Equal("Hat", db.GetItemById(2)!.name);

        // Items hold text written once at start. A later language change reaches lookups, which
        // now give "Wood", but not the name already stored in the item.
        hub.currentLanguage = TextAutoTranslateLanguageTag.EN;
        Assert.Equal("Wood", texts.GetTranslationNameFor(1));
        Assert.Equal("Дерево", wood.name);
    }
}
