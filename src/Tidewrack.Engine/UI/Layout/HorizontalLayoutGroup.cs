namespace Tidewrack.Engine;

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup()
    {
        childControlWidth = false;
        childControlHeight = true;
    }

    protected override bool IsVertical => false;
}
