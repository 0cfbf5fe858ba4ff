/*
 * Turns styled runs into positioned pieces of text. Tokenize cuts the runs into measured words,
 * spaces, wide characters and line breaks, and Layout fills lines with them greedily. It then
 * measures the finished lines and aligns them in the box, joining neighbouring tokens of one style
 * into a piece. The measurer is read once per call, so a whole layout uses the same metrics.
 */
using System.Numerics;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>Breaks styled runs into lines and places them inside a box. Lines break at spaces and between
/// wide (CJK) characters; '\n' always breaks; a word wider than the box overflows it. Coordinates are pixels
/// from the box's top-left corner, y downward.</summary>
public static class TextLayout
{
    /// <summary>The font metrics the host supplies; headless metrics by default.</summary>
    public static ITextMeasurer Measurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>
    /// The size in used comes from the lines alone, not from the box's height, so a caller can pass
    /// a height of 0 to measure. Text larger than the box is neither cut nor shrunk.
    /// </summary>
    public static List<UiTextPiece> Layout(IReadOnlyList<TextRun> runs, in TextStyle style, Vector2 box, out Vector2 used)
    {
        var m = Measurer;
        var lines = new List<List<Token>>();
        var line = new List<Token>();
        var lineWidth = 0f;
        foreach (var token in Tokenize(runs, style, m))
        {
            // Ends the line even when it is empty, so "a\n\nb" makes three lines.
            if (token.Text == "\n")
            {
                lines.Add(TrimEnd(line));
                line = new List<Token>();
                lineWidth = 0f;
                continue;
            }

            var isSpace = token.Text == " ";
            // In a box 100 wide, a line at 60 breaks before a word of 45, as 105 exceeds 100.01;
            // the 0.01 absorbs rounding. Spaces cause no break and may hang over the edge until
            // trimmed. HasInk stops a break after leading spaces alone, which would leave a blank
            // line above a long word.
            if (style.Wrap && !isSpace && line.Count > 0 && lineWidth + token.Width > box.X + 0.01f && HasInk(line))
            {
                lines.Add(TrimEnd(line));
                line = new List<Token>();
                lineWidth = 0f;
            }

            if (isSpace && line.Count == 0 && lines.Count > 0 && style.Wrap)
            {
                continue; // a wrapped line does not start with the space it broke at
            }

            line.Add(token);
            lineWidth += token.Width;
        }

        // Runs without a condition, so empty text still yields one line and has a height.
        lines.Add(TrimEnd(line));

        var heights = new float[lines.Count];
        var widths = new float[lines.Count];
        var total = 0f;
        var maxWidth = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            // A line without tokens takes the label's own size, which gives blank lines their
            // height; otherwise the largest token sets it.
            var size = style.Size;
            if (lines[i].Count > 0)
            {
                size = lines[i].Max(t => t.Size);
            }

            heights[i] = m.LineHeight(size) * style.LineSpacing;
            // Summed again after trimming, since lineWidth still counts trailing spaces that would
            // push centred or right-aligned text off.
            widths[i] = lines[i].Sum(t => t.Width);
            total += heights[i];
            maxWidth = Math.Max(maxWidth, widths[i]);
        }

        used = new Vector2(maxWidth, total);
        var (hx, vy) = AnchorFractions.Of(style.Alignment);
        var pieces = new List<UiTextPiece>();
        // The fraction shares out the free height: a box of 100, text of 40 and a fraction of 0.5
        // start at 30. Taller text starts above the box with a negative y.
        var y = (box.Y - total) * vy;
        for (var i = 0; i < lines.Count; i++)
        {
            var x = (box.X - widths[i]) * hx;
            Token? open = null;
            var sb = new StringBuilder();
            var startX = x;
            var w = 0f;
            foreach (var t in lines[i])
            {
                // A change of style closes the piece so far, and the next one starts where its
                // width ended.
                if (open is { } o && !SameStyle(o, t))
                {
                    pieces.Add(Piece(startX, y, heights[i], w, sb.ToString(), o, style.LineSpacing, m));
                    sb.Clear();
                    startX += w;
                    w = 0f;
                }

                open = t;
                sb.Append(t.Text);
                w += t.Width;
            }

            if (open is { } last && sb.Length > 0)
            {
                pieces.Add(Piece(startX, y, heights[i], w, sb.ToString(), last, style.LineSpacing, m));
            }

            y += heights[i];
        }

        return pieces;
    }

    private static UiTextPiece Piece(float x, float lineTop, float lineHeight, float width, string text, Token t, float spacing, ITextMeasurer m)
    {
        // Smaller text in a line sits on the line's bottom, as letters of mixed sizes share a baseline.
        var own = m.LineHeight(t.Size) * spacing;
        return new UiTextPiece(x, lineTop + lineHeight - own, width, text, t.Size, t.Color, t.Bold, t.Italic);
    }

    private static bool HasInk(List<Token> line) => line.Any(t => t.Text != " ");

    /// <summary>
    /// Trims the given list in place and returns that same list.
    /// </summary>
    private static List<Token> TrimEnd(List<Token> line)
    {
        while (line.Count > 0 && line[^1].Text == " ")
        {
            line.RemoveAt(line.Count - 1);
        }

        return line;
    }

    private static bool SameStyle(Token a, Token b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic;

    /// <summary>
    /// Cuts lazily, as Layout asks for tokens. '\r' is dropped, so "\r\n" acts as one break.
    /// </summary>
    private static IEnumerable<Token> Tokenize(IReadOnlyList<TextRun> runs, TextStyle style, ITextMeasurer m)
    {
        foreach (var run in runs)
        {
            // The label's size is already in pixels, so it is divided by the scale before the
            // shared multiplication. At scale 2 a label size of 28 stays 28, while a markup size
            // of 20 becomes 40.
            var size = (run.Size ?? style.Size / style.PixelScale) * style.PixelScale;
            // Markup replaces the label's colour but keeps its fade: alpha 1 in a label at 0.5
            // comes out as 0.5.
            var color = run.Color is { } c ? c with { A = c.A * style.Color.A } : style.Color;
            var bold = run.Bold || style.Bold;
            var italic = run.Italic || style.Italic;
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                string piece;
                if (ch == '\r')
                {
                    i++;
                    continue;
                }

                if (ch is '\n' or ' ' || HeadlessTextMeasurer.IsWide(ch) || char.IsHighSurrogate(ch))
                {
                    // A surrogate pair stays together as one token; a high surrogate at the end of
                    // a run is taken alone so Substring stays in range.
                    var len = char.IsHighSurrogate(ch) && i + 1 < text.Length ? 2 : 1;
                    piece = text.Substring(i, len);
                    i += len;
                }
                else
                {
                    var start = i;
                    // The first character has already failed these tests, so the loop takes at
                    // least one and the scan moves on.
                    while (i < text.Length && text[i] is not ('\n' or ' ' or '\r') && !HeadlessTextMeasurer.IsWide(text[i]) && !char.IsHighSurrogate(text[i]))
                    {
                        i++;
                    }

                    piece = text[start..i];
                }

                var width = piece == "\n" ? 0f : m.MeasureWidth(piece, size, bold, italic);
                yield return new Token(piece, width, size, color, bold, italic);
            }
        }
    }

    private readonly record struct Token(string Text, float Width, float Size, Color Color, bool Bold, bool Italic);
}
