using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>An id-keyed text table built from the translations resource (rows of id and one text per
/// language). Lookups before its start step find nothing.</summary>
public class CTranslationsDB : Component
{
    public const string DefaultResource = "GameData/Translations";

    public string translationsJsonFile = DefaultResource;
    public List<BIItemCollectionTranslationsSet> setsOfTranslations = new();
    private TextAutoTranslateLanguageTag currentLanguage;

    public TextAutoTranslateLanguageTag Language => CGameManager.HasManager ? CGameManager.manager!.currentLanguage : currentLanguage;

    [NotCopied]
    private bool loaded;

    protected override void OnStart()
    {
        if (!CGameManager.HasManager)
        {
            currentLanguage = CGameManager.StoredLanguage(currentLanguage);
        }

        EnsureLoaded();
    }

    /// <summary>Builds the table once; labels that are made before its start step ask for it early.</summary>
    public void EnsureLoaded()
    {
        if (!loaded)
        {
            loaded = true;
            Load();
        }
    }

    /// <summary>Without a hub, takes the stored language again (the menu's language buttons changed it).</summary>
    public void RefreshLanguage()
    {
        if (!CGameManager.HasManager)
        {
            currentLanguage = CGameManager.StoredLanguage(currentLanguage);
        }
    }

    /// <summary>Appends one set per row after the scene's sets; a language without text gets no entry.</summary>
    public void Load()
    {
        // Read once per load: a scene may hold many copies of this component.
        if (ResourceCache.Current.Get(translationsJsonFile, _ => ReadRows()) is not { } rows)
        {
            return;
        }

        setsOfTranslations ??= new();
        foreach (var row in rows)
        {
            if (row != null)
            {
                setsOfTranslations.Add(SetOf(row));
            }
        }
    }

    /// <summary>The resource's rows; null (logged) when there are none to take.</summary>
    private JSONTranslationDataItem[]? ReadRows()
    {
        var text = TextResources.LoadText(translationsJsonFile, out _);
        if (text == null)
        {
            Log.Error("cannot load resource file:" + translationsJsonFile);
            return null;
        }

        JSONTranslationsData? data;
        try
        {
            data = JsonRecords.FromJson<JSONTranslationsData>(text);
        }
        catch (JsonRecordException ex)
        {
            Log.Error("cannot load any translations from file:" + translationsJsonFile);
            Log.Warning(translationsJsonFile + ": " + ex.Message);
            return null;
        }

        if (data?.translations == null)
        {
            Log.Error("cannot load any translations from file:" + translationsJsonFile);
            return null;
        }

        return data.translations;
    }

    private static BIItemCollectionTranslationsSet SetOf(JSONTranslationDataItem row)
    {
        var entries = new List<TextAutoTranslateParameters>(3);
        Add(entries, TextAutoTranslateLanguageTag.RU, row.RU);
        Add(entries, TextAutoTranslateLanguageTag.EN, row.EN);
        Add(entries, TextAutoTranslateLanguageTag.CN, row.CN);
        return new BIItemCollectionTranslationsSet { id = row.id, translations = entries.ToArray() };
    }

    private static void Add(List<TextAutoTranslateParameters> entries, TextAutoTranslateLanguageTag tag, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            entries.Add(new TextAutoTranslateParameters { languageTag = tag, name = text });
        }
    }

    /// <summary>The name of entry <paramref name="id"/> in the language in force; "" when there is none.</summary>
    public string GetTranslationNameFor(int id) => GetTranslationFor(id, Language)?.name ?? "";

    public TextAutoTranslateParameters? GetTranslationFor(int id) => GetTranslationFor(id, Language);

    /// <summary>The first entry in that language among the sets of that id, in list order.</summary>
    public TextAutoTranslateParameters? GetTranslationFor(int id, TextAutoTranslateLanguageTag language) =>
        BIItemCollectionTranslationsSet.Find(setsOfTranslations, id, language);
}
