using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A view that shows part of a larger content rectangle (whose rows are its child objects) through its
/// viewport, moved by dragging and by the mouse wheel, kept so the content covers the viewport. It clips the
/// content to the viewport. Normalised positions: 0 is the left or bottom end, 1 the right or top end.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IClipper
{
    public RectTransform? content;

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public bool clipContent = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 20f;

    public SceneEvent<Vector2> onValueChanged = new();

    [NotCopied]
    private Vector2 dragStartLocal;

    [NotCopied]
    private Vector2 dragStartContent;

    public SceneEvent<Vector2> OnValueChanged => onValueChanged;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    public RectTransform Viewport => viewport.IsAlive() ? viewport : RectTransform.Of(GameObject);

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public bool Dragging { get; private set; }

    public UiRect? ClipScreenRect => clipContent ? Viewport.ScreenRect : null;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From the press, so the content stays under the finger across the drag threshold.
        if (!content.IsAlive() || !Viewport.ScreenPointToLocalPoint(eventData.PressPosition, out dragStartLocal))
        {
            return;
        }

        dragStartContent = content.AnchoredPosition;
        Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || !content.IsAlive() || !Viewport.ScreenPointToLocalPoint(eventData.Position, out var local))
        {
            return;
        }

        var delta = Mask(local - dragStartLocal);
        content.AnchoredPosition = dragStartContent + ToContentParent(delta);
        Clamp();
        onValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!content.IsAlive())
        {
            return;
        }

        var d = eventData.ScrollDelta;
        if (!vertical && horizontal && d.X == 0f)
        {
            d = new Vector2(d.Y, 0f);
        }

        // The wheel turned up shows what lies above: the content moves down.
        var delta = Mask(new Vector2(-d.X, -d.Y) * scrollSensitivity);
        content.AnchoredPosition += ToContentParent(delta);
        Clamp();
        onValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Moves the content the least so it covers the viewport (or sits at the top left when smaller).</summary>
    public void Clamp()
    {
        if (!content.IsAlive())
        {
            return;
        }

        var c = ContentBounds();
        var v = Viewport.Rect;
        var d = new Vector2(Offset(c.X, c.XMax, v.X, v.XMax, false), Offset(c.Y, c.YMax, v.Y, v.YMax, true));
        if (d != Vector2.Zero)
        {
            content.AnchoredPosition += ToContentParent(d);
        }
    }

    private static float Offset(float cMin, float cMax, float vMin, float vMax, bool alignMax)
    {
        if (cMax - cMin <= vMax - vMin)
        {
            return alignMax ? vMax - cMax : vMin - cMin;
        }

        if (cMin > vMin)
        {
            return vMin - cMin;
        }

        return cMax < vMax ? vMax - cMax : 0f;
    }

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    private float GetNormalized(int axis)
    {
        if (!content.IsAlive())
        {
            return 0f;
        }

        var c = ContentBounds();
        var v = Viewport.Rect;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (hidden <= 0f)
        {
            return axis == 0 ? 0f : 1f;
        }

        return axis == 0 ? (v.X - c.X) / hidden : (v.Y - c.Y) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive())
        {
            return;
        }

        var c = ContentBounds();
        var v = Viewport.Rect;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (hidden <= 0f)
        {
            return;
        }

        var d = axis == 0 ? new Vector2(v.X - value * hidden - c.X, 0f) : new Vector2(0f, v.Y - value * hidden - c.Y);
        content.AnchoredPosition += ToContentParent(d);
        onValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The content's rectangle in the viewport's own units.</summary>
    private UiRect ContentBounds()
    {
        var inverse = Viewport.Transform.WorldToLocalMatrix;
        Span<Vector2> points = stackalloc Vector2[4];
        var corners = content!.GetWorldCorners();
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inverse);
            points[i] = new Vector2(p.X, p.Y);
        }

        return UiRect.Bounds(points);
    }

    /// <summary>A move in viewport units as a move of the content's anchored position.</summary>
    private Vector2 ToContentParent(Vector2 viewportDelta)
    {
        var world = Vector3.TransformNormal(new Vector3(viewportDelta, 0f), Viewport.Transform.LocalToWorldMatrix);
        var parent = content!.Transform.Parent;
        var local = parent == null ? world : Vector3.TransformNormal(world, parent.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }
}
