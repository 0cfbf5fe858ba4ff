namespace Tidewrack.Game.Core;

/// <summary>One ingredient of a recipe.</summary>
public sealed class BIItemIngridient
{
    public int id;
    public int count;
}
