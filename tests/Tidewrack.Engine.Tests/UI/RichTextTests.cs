/*
 * Checks how marked-up text is split into styled runs, comparing them in the compact text form
 * that `Show` builds. One group of cases cuts a line at many lengths, as happens when text appears
 * letter by letter; the other covers tag names, nesting and malformed markup.
 */
namespace Tidewrack.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Nests a colour in bold and leaves the size tag open, which then applies to the end of the
    /// text.
    /// </summary>
    private const string Line = "Hi <b>brave <color=#ff000080>red</color></b> <size=40>end";

    /// <summary>Runs written as text|b|colour|size, joined by " / ".</summary>
    private static string Show(string text) => string.Join(" / ", RichText.Parse(text).Select(r =>
        $"{r.Text}|{(r.Bold ? "b" : "")}|{(r.Color is { } c ? $"{c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##}" : "")}|{r.Size}"));

    /// <summary>
    /// A known tag cut off at the end adds no text and changes no style until its "&gt;" arrives.
    /// The alpha 80 is hexadecimal: 128 / 255 shows as 0.5.
    /// </summary>
    [Theory]
    [InlineData(3, "Hi |||")]
    [InlineData(4, "Hi |||")] // "<"
    [InlineData(5, "Hi |||")] // "<b"
    [InlineData(6, "Hi |||")] // "<b>" opens, nothing bold yet
    [InlineData(7, "Hi ||| / b|b||")]
    [InlineData(16, "Hi ||| / brave |b||")] // "<color=#f"
    [InlineData(25, "Hi ||| / brave |b||")] // "<color=#ff000"
    [InlineData(28, "Hi ||| / brave |b||")] // "<color=#ff000080" without its '>'
    [InlineData(30, "Hi ||| / brave |b|| / r|b|1,0,0,0.5|")]
    [InlineData(35, "Hi ||| / brave |b|| / red|b|1,0,0,0.5|")] // "</c" half-written
    [InlineData(40, "Hi ||| / brave |b|| / red|b|1,0,0,0.5|")] // "</color>" closed
    [InlineData(42, "Hi ||| / brave |b|| / red|b|1,0,0,0.5|")] // "</b>" half-written
    [InlineData(51, "Hi ||| / brave |b|| / red|b|1,0,0,0.5| /  |||")] // "<size=4"
    [InlineData(57, "Hi ||| / brave |b|| / red|b|1,0,0,0.5| /  ||| / end|||40")]
    public void Every_prefix_of_a_marked_up_line_parses(int length, string expected)
    {
        Assert.Equal(expected, Show(Line[..length]));
    }

    /// <summary>
    /// Unknown tags and invalid values stay as visible text, while a stray closing tag disappears.
    /// Nested tags need as many closings, and closing an inner colour brings back the outer one.
    /// </summary>
    [Theory]
    [InlineData("<color=yellow>gold", "gold||1,1,0,1|")]
    [InlineData("<COLOR=\"Red\">x</color>y", "x||1,0,0,1| / y|||")]
    [InlineData("<color=#00ff00>x", "x||0,1,0,1|")]
    [InlineData("<size=65>big</size>", "big|||65")]
    [InlineData("a <3 b", "a <3 b|||")]
    [InlineData("<u>x</u>", "<u>x</u>|||")]
    [InlineData("<color=nope>x", "<color=nope>x|||")]
    [InlineData("<size=-2>x", "<size=-2>x|||")]
    [InlineData("x</b></color>y", "xy|||")]
    [InlineData("<b><b>x</b>y</b>z", "xy|b|| / z|||")]
    [InlineData("<color=red><color=blue>a</color>b", "a||0,0,1,1| / b||1,0,0,1|")]
    [InlineData("x <", "x |||")]
    [InlineData("x <q", "x <q|||")]
    public void Tags_names_and_unknown_markup(string text, string expected)
    {
        Assert.Equal(expected, Show(text));
    }

    [Fact]
    public void Stripping_leaves_the_visible_text()
    {
        Assert.Equal("Hi brave red end", RichText.StripTags(Line));
    }
}
