namespace Tidewrack.Game.Core;

/// <summary>One row of the translations resource; only EN, RU and CN are read.</summary>
public sealed class JSONTranslationDataItem
{
    public int id;
    public string EN = "";
    public string RU = "";
    public string ES = "";
    public string FR = "";
    public string DE = "";
    public string CN = "";
}
