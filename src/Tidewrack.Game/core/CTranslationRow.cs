using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Gives the <see cref="TextAutoTranslate"/> beside it its three texts from one row of a translations
/// table, so interface captions live in the table, not in the scene.</summary>
[ExecutionOrder(-700)]
public class CTranslationRow : Component
{
    public CTranslationsDB? translationsDB;
    public int id;

    protected override void OnCreate()
    {
        var label = GetComponent<TextAutoTranslate>();
        if (!translationsDB.IsAlive() || label == null)
        {
            Log.Error($"CTranslationRow on '{GameObject.Name}' needs a translations table and a TextAutoTranslate beside it.");
            return;
        }

        translationsDB!.EnsureLoaded();
        var pairs = new List<TextAutoTranslatePair>(3);
        foreach (var language in Languages)
        {
            if (translationsDB.GetTranslationFor(id, language) is { } entry)
            {
                pairs.Add(new TextAutoTranslatePair { languageTag = language, text = entry.name });
            }
        }

        if (pairs.Count == 0)
        {
            Log.Error($"CTranslationRow on '{GameObject.Name}': the table has no text {id}.");
            return;
        }

        label.translations = pairs.ToArray();
    }

    private static readonly TextAutoTranslateLanguageTag[] Languages =
        { TextAutoTranslateLanguageTag.EN, TextAutoTranslateLanguageTag.RU, TextAutoTranslateLanguageTag.CN };
}
