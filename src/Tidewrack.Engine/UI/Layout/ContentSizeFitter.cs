/*
 * Resizes its object's RectTransform to the preferred size of an active LayoutGroup there, or
 * failing that of a Text. Fit gathers the wanted sizes first, then writes width before height, and
 * only on axes set to PreferredSize. With neither source present, the rectangle keeps its size.
 */
namespace Tidewrack.Engine;

/// <summary>Sizes its rectangle to what the layout group or label on the same object needs
/// (a scroll view's content growing with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.PreferredSize;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }

    internal void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        float? w = null;
        float? h = null;
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            var p = group.PreferredSize;
            w = p.X;
            h = p.Y;
        }
        else if (GetComponent<Text>() is { } text)
        {
            w = text.PreferredWidth;
            // Left null when the width is fitted too, so the height is read below, after the label
            // has its new width.
            h = horizontalFit == FitMode.PreferredSize ? null : text.PreferredHeight;
        }

        if (horizontalFit == FitMode.PreferredSize && w is { } width)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            // Fills in only a height postponed above; a group's height is already set and stays.
            h ??= GetComponent<Text>()?.PreferredHeight;
            if (h is { } height)
            {
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            }
        }
    }
}
