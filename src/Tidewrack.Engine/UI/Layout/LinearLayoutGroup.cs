using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Children one after another, down (vertical) or across, <see cref="Spacing"/> apart, each keeping its
/// length. The flag of the other axis (<see cref="ChildControlWidth"/> in a vertical group, <see cref="ChildControlHeight"/>
/// in a horizontal one) stretches them across the inner room; the flag along the axis is not used.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    protected abstract bool IsVertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var kids = LaidOutChildren();
            var along = 0f;
            var across = 0f;
            foreach (var k in kids)
            {
                var s = k.Size;
                along += IsVertical ? s.Y : s.X;
                across = Math.Max(across, IsVertical ? s.X : s.Y);
            }

            along += Math.Max(0, kids.Count - 1) * spacing;
            return IsVertical
                ? new Vector2(across + padding.Horizontal, along + padding.Vertical)
                : new Vector2(along + padding.Horizontal, across + padding.Vertical);
        }
    }

    internal override void Arrange()
    {
        var kids = LaidOutChildren();
        var rect = RectTransform.Rect;
        var inner = new Vector2(rect.Width - padding.Horizontal, rect.Height - padding.Vertical);
        var along = Math.Max(0, kids.Count - 1) * spacing;
        foreach (var k in kids)
        {
            var s = SizeIn(k, inner);
            along += IsVertical ? s.Y : s.X;
        }

        var (fx, fy) = AlignmentFractions();
        var cursor = IsVertical ? padding.top + Math.Max(0f, inner.Y - along) * fy : padding.left + Math.Max(0f, inner.X - along) * fx;
        for (var i = 0; i < kids.Count; i++)
        {
            var s = SizeIn(kids[i], inner);
            if (IsVertical)
            {
                Place(kids[i], padding.left + Math.Max(0f, inner.X - s.X) * fx, cursor, s.X, s.Y);
                cursor += s.Y + spacing;
            }
            else
            {
                Place(kids[i], cursor, padding.top + Math.Max(0f, inner.Y - s.Y) * fy, s.X, s.Y);
                cursor += s.X + spacing;
            }
        }
    }

    /// <summary>A child's size in the group: its own, stretched across the inner room where the group controls it.</summary>
    private Vector2 SizeIn(RectTransform child, Vector2 inner)
    {
        var s = child.Size;
        return new Vector2(childControlWidth ? (IsVertical ? inner.X : s.X) : s.X, childControlHeight ? (IsVertical ? s.Y : inner.Y) : s.Y);
    }
}
