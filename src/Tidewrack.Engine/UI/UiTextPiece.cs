namespace Tidewrack.Engine;

/// <summary>A laid-out stretch of text in one style: its top-left corner in pixels (y downward) and its width.</summary>
public readonly record struct UiTextPiece(float X, float Y, float Width, string Text, float Size, Color Color, bool Bold, bool Italic);
