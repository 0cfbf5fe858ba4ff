namespace Tidewrack.Game.Core;

/// <summary>The texts of one item or message id; several sets may share an id.</summary>
public sealed class BIItemCollectionTranslationsSet
{
    public int id;
    public TextAutoTranslateParameters[] translations = Array.Empty<TextAutoTranslateParameters>();

    /// <summary>The first entry in that language among the sets of that id, in list order; absent entries
    /// are skipped, so a later set of the same id can answer.</summary>
    public static TextAutoTranslateParameters? Find(IEnumerable<BIItemCollectionTranslationsSet?>? sets, int id, TextAutoTranslateLanguageTag language)
    {
        foreach (var set in sets ?? Enumerable.Empty<BIItemCollectionTranslationsSet?>())
        {
            if (set == null || set.id != id || set.translations == null)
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
