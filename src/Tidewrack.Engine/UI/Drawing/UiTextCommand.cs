namespace Tidewrack.Engine;

/// <summary>A label, already broken into lines and placed: draw each piece's text at its top-left corner with its
/// pixel size and colour (bold and italic as the font allows). <see cref="Rect"/> is the label's box. A label keeps
/// one command and one list of pieces, which each build sets again.</summary>
public sealed record UiTextCommand(UiRect Rect, IReadOnlyList<UiTextPiece> Pieces, GameObject Source) : UiDrawCommand
{
    public UiRect Rect { get; internal set; } = Rect;
}
