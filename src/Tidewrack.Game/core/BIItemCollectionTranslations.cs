using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Id-keyed names and descriptions in the interface languages, for items and messages.</summary>
public class BIItemCollectionTranslations : Component
{
    public List<BIItemCollectionTranslationsSet> setsOfTranslations = new();
    public string chinaTranslations = "";
    private TextAutoTranslateLanguageTag currentLanguage;

    /// <summary>The language used where no hub exists (the menu scene).</summary>
    public TextAutoTranslateLanguageTag OwnLanguage
    {
        get => currentLanguage;
        set => currentLanguage = value;
    }

    /// <summary>The first entry in that language among the sets of that id, in list order.</summary>
    public TextAutoTranslateParameters? GetTranslationFor(int id, TextAutoTranslateLanguageTag language)
    {
        foreach (var set in setsOfTranslations)
        {
            if (set.id != id || set.translations == null)
            {
                continue;
            }

            foreach (var entry in set.translations)
            {
                if (entry != null && entry.languageTag == language)
                {
                    return entry;
                }
            }
        }

        return null;
    }
}
