using System.Globalization;
using System.Text;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Id-keyed names and descriptions in the interface languages, for items and messages.
/// Sets come from the scene and, appended after them, from <see cref="translationsResource"/>.</summary>
[ExecutionOrder(-850)]
public class BIItemCollectionTranslations : Component
{
    public List<BIItemCollectionTranslationsSet> setsOfTranslations = new();
    public string chinaTranslations = "";

    /// <summary>A text resource holding a JSON array of sets; empty for none.</summary>
    public string translationsResource = "";

    private TextAutoTranslateLanguageTag currentLanguage;

    /// <summary>The language used where no hub exists (the menu scene).</summary>
    public TextAutoTranslateLanguageTag OwnLanguage
    {
        get => currentLanguage;
        set => currentLanguage = value;
    }

    /// <summary>The hub's language, or the own one without a hub.</summary>
    public TextAutoTranslateLanguageTag Language => CGameManager.HasManager ? CGameManager.manager!.currentLanguage : currentLanguage;

    protected override void OnCreate() => LoadResource();

    protected override void OnStart()
    {
        if (!CGameManager.HasManager)
        {
            currentLanguage = CGameManager.StoredLanguage(currentLanguage);
        }
    }

    /// <summary>Appends the sets of <see cref="translationsResource"/> (read once per load and shared); a missing or
    /// malformed file is logged.</summary>
    public void LoadResource()
    {
        if (string.IsNullOrEmpty(translationsResource))
        {
            return;
        }

        if (ResourceCache.Current.Get(translationsResource, ReadSets) is { } sets)
        {
            setsOfTranslations ??= new();
            setsOfTranslations.AddRange(sets);
        }
    }

    private static List<BIItemCollectionTranslationsSet>? ReadSets(string resource)
    {
        var text = TextResources.LoadText(resource, out var problem);
        if (text == null)
        {
            Log.Error($"Translations '{resource}': the file {problem}.");
            return null;
        }

        try
        {
            var sets = JsonRecords.FromJson<List<BIItemCollectionTranslationsSet>?>(text)
                ?? throw new JsonRecordException("$", "the file holds null");
            sets.RemoveAll(s => s == null);
            return sets;
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Translations '{resource}': {ex.Message}");
            return null;
        }
    }

    /// <summary>The entry of that id in the current language.</summary>
    public TextAutoTranslateParameters? GetTranslationFor(int id) => GetTranslationFor(id, Language);

    /// <summary>The name of that id in the current language; "" when there is none.</summary>
    public string GetTranslationNameFor(int id) => GetTranslationFor(id, Language)?.name ?? "";

    /// <summary>The first entry in that language among the sets of that id, in list order.</summary>
    public TextAutoTranslateParameters? GetTranslationFor(int id, TextAutoTranslateLanguageTag language) =>
        BIItemCollectionTranslationsSet.Find(setsOfTranslations, id, language);

    /// <summary>Developer aid: every set's id with its first entry's name and description, to the log.</summary>
    public string ShowTranslations()
    {
        var text = new StringBuilder();
        foreach (var set in setsOfTranslations ?? new())
        {
            var first = set?.translations is { Length: > 0 } t ? t[0] : null;
            text.Append('"').Append((set?.id ?? 0).ToString(CultureInfo.InvariantCulture)).Append("\":\"").Append(first?.name ?? "")
                .Append("\":\"").Append(first?.description ?? "").Append("\"\n");
        }

        var all = text.ToString();
        Log.Info(all);
        return all;
    }
}
