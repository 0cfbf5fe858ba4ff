namespace Tidewrack.Engine;

/// <summary>A rectangle: a plain colour when <see cref="Sprite"/> and <see cref="Texture"/> are null, else that
/// picture tinted by the colour. <see cref="Uv"/> is the part of the picture to draw (0..1, origin top left): straight
/// fills are already cut down to it. A radial fill is left to the host: draw the pie of <see cref="FillAmount"/>
/// starting at <see cref="FillOrigin"/> (0 top, 1 right, 2 bottom, 3 left). With <see cref="PreserveAspect"/> the
/// picture is fitted inside the rectangle keeping its proportions, centred. A picture keeps one command, which
/// each build sets again.</summary>
public sealed record UiRectCommand(UiRect Rect, Color Color, Sprite? Sprite, object? Texture, UiRect Uv,
    ImageFillMethod FillMethod, float FillAmount, int FillOrigin, bool FillClockwise, bool PreserveAspect, GameObject Source) : UiDrawCommand
{
    public UiRect Rect { get; internal set; } = Rect;

    public Color Color { get; internal set; } = Color;

    public Sprite? Sprite { get; internal set; } = Sprite;

    public object? Texture { get; internal set; } = Texture;

    public UiRect Uv { get; internal set; } = Uv;

    public ImageFillMethod FillMethod { get; internal set; } = FillMethod;

    public float FillAmount { get; internal set; } = FillAmount;

    public int FillOrigin { get; internal set; } = FillOrigin;

    public bool FillClockwise { get; internal set; } = FillClockwise;

    public bool PreserveAspect { get; internal set; } = PreserveAspect;
}
