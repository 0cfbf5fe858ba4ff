namespace Tidewrack.Game.Core;

/// <summary>The texts of one item or message id; several sets may share an id.</summary>
public sealed class BIItemCollectionTranslationsSet
{
    public int id;
    public TextAutoTranslateParameters[] translations = Array.Empty<TextAutoTranslateParameters>();
}
