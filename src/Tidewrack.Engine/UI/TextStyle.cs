namespace Tidewrack.Engine;

/// <summary>A label's own style for <see cref="TextLayout"/>: <see cref="Size"/> is in pixels, and a size
/// given in markup is multiplied by <see cref="PixelScale"/> (pixels per label unit).</summary>
public readonly record struct TextStyle(float Size, Color Color, bool Bold, bool Italic, TextAnchor Alignment, bool Wrap,
    float LineSpacing = 1f, float PixelScale = 1f);
