using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Places the active children of its object inside its rectangle at every layout pass (children are
/// anchored to the top left corner). <see cref="ChildAlignment"/> places the block of children when it is
/// smaller than the rectangle.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NotCopied]
    private List<RectTransform>? laidOut;

    public RectOffset Padding
    {
        get => padding;
        set => padding = value ?? new RectOffset();
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The size the children need, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    internal abstract void Arrange();

    /// <summary>The children that take part: active objects with a rectangle. One list of the group's, refilled at
    /// every call (layout runs every frame), so it holds until the next call.</summary>
    protected List<RectTransform> LaidOutChildren()
    {
        var list = laidOut ??= new List<RectTransform>();
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf && children[i].GameObject.GetComponent<RectTransform>() is { } rt)
            {
                list.Add(rt);
            }
        }

        return list;
    }

    /// <summary>Fractions (0, 0.5, 1) of the spare room placed before the block, across and down.</summary>
    protected (float X, float Y) AlignmentFractions() => AnchorFractions.Of(childAlignment);

    /// <summary>Puts a child's top left corner at (x, y) from the rectangle's top left, y downward, with that size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(width, height);
        child.anchoredPosition = new Vector2(x + child.pivot.X * width, -y - (1f - child.pivot.Y) * height);
        child.Apply();
    }
}
