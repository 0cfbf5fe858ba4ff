namespace Tidewrack.Game.Core;

/// <summary>One language's name and description of a translation set.</summary>
public sealed class TextAutoTranslateParameters
{
    public TextAutoTranslateLanguageTag languageTag;
    public string name = "";
    public string description = "";
}
