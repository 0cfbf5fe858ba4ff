/*
 * Checks how TextLayout breaks rich text into lines and measures the box it uses. The Lines helper
 * lays text out at size 10 and joins the resulting rows with "|", so a test compares plain strings
 * instead of piece positions.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private static string Lines(string text, float width, bool wrap = true)
    {
        var style = new TextStyle(10f, Color.White, false, false, TextAnchor.UpperLeft, wrap);
        var pieces = TextLayout.Layout(RichText.Parse(text), style, new Vector2(width, 100f), out _);
        // Pieces that share a Y form one line; GroupBy keeps them in the order the layout returned
        // them.
        return string.Join("|", pieces.GroupBy(p => p.Y).Select(g => string.Concat(g.Select(p => p.Text))));
    }

    [Theory]
    [InlineData("one two three", 30f, "one|two|three")]
    [InlineData("one two three", 35f, "one two|three")]
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("one two three", 10f, "one|two|three")] // words wider than the box overflow it
    [InlineData("a\nb  c", 1000f, "a|b  c")]
    [InlineData("\u6728\u6750\u548c\u77f3\u5934", 25f, "\u6728\u6750|\u548c\u77f3|\u5934")] // CJK breaks between characters
    [InlineData("one two three", 30f, "one two three", false)]
    public void Lines_break_at_spaces_and_between_wide_characters(string text, float width, string expected, bool wrap = true)
    {
        Assert.Equal(expected, Lines(text, width, wrap));
    }

    [Fact]
    public void A_larger_size_in_the_markup_makes_its_line_taller_and_text_sizes_its_preferred_box()
    {
        var style = new TextStyle(10f, Color.White, false, false, TextAnchor.UpperLeft, true);
        TextLayout.Layout(RichText.Parse("a\n<size=20>b</size>"), style, new Vector2(100f, 0f), out var used);

        // The width is that of the wider line, "b" at size 20; the height 36 fits 12 for the size
        // 10 line plus 24 for the size 20 line.
        Assert.Equal(new Vector2(10f, 36f), used);
    }
}
