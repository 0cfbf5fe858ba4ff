namespace Tidewrack.Game.Core;

/// <summary>One language's text of a scene label.</summary>
public sealed class TextAutoTranslatePair
{
    public TextAutoTranslateLanguageTag languageTag;
    public string text = "";
}
