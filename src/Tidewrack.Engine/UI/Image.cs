namespace Tidewrack.Engine;

/// <summary>A picture (a sprite, which the host finds by its name, or a run-time texture) tinted by
/// <see cref="Graphic.Color"/>, optionally only partly filled. Without either it is a plain tinted rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>A run-time picture the host knows how to draw (the map); wins over <see cref="sprite"/>.</summary>
    [NotCopied]
    public object? texture;

    public ImageFillMethod fillMethod = ImageFillMethod.None;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public object? Texture
    {
        get => texture;
        set => texture = value;
    }

    public ImageFillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0..1 of the picture shown by the fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathX.Clamp01(value);
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>The host fits the picture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }
}
