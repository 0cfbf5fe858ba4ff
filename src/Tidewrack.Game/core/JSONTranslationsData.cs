namespace Tidewrack.Game.Core;

/// <summary>The translations resource: <c>{"translations": [rows]}</c>.</summary>
public sealed class JSONTranslationsData
{
    public JSONTranslationDataItem[]? translations;
}
