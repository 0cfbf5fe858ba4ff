namespace Tidewrack.Engine;

/// <summary>Children stacked from the top, each as wide as the inner room by default.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
