namespace Tidewrack.Engine;

/// <summary>Something an interface rectangle shows: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    public bool raycastTarget = true;

    /// <summary>What the draw list last made of this picture, handed out again while nothing it shows has changed:
    /// the interface is built every frame and mostly stands still.</summary>
    [NotCopied]
    internal object? drawn;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Pointer events stop at this widget (and bubble up from it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The widget's rectangle (added when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>A picture without a rectangle gets one, so it can be drawn and hit; call this from an override.</summary>
    protected internal override void OnEnable() => _ = RectTransform;
}
