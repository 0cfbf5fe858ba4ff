namespace Tidewrack.Engine;

/// <summary>A stretch of text in one style. A null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold = false, bool Italic = false, Color? Color = null, float? Size = null);
