namespace Tidewrack.Engine;

/// <summary>A rectangle: a plain colour when <see cref="Sprite"/> and <see cref="Texture"/> are null, else that
/// picture tinted by the colour. <see cref="Uv"/> is the part of the picture to draw (0..1, origin top left): straight
/// fills are already cut down to it. A radial fill is left to the host: draw the pie of <see cref="FillAmount"/>
/// starting at <see cref="FillOrigin"/> (0 top, 1 right, 2 bottom, 3 left). With <see cref="PreserveAspect"/> the
/// picture is fitted inside the rectangle keeping its proportions, centred.</summary>
public sealed record UiRectCommand(UiRect Rect, Color Color, Sprite? Sprite, object? Texture, UiRect Uv,
    ImageFillMethod FillMethod, float FillAmount, int FillOrigin, bool FillClockwise, bool PreserveAspect, GameObject Source) : UiDrawCommand;
