/*
 * Turns a label's markup string into runs of text that carry one style apiece. Parse scans from
 * left to right, gathering literal characters in a buffer and the open tags in a State. A tag that
 * State accepts first flushes the buffer under the style in force before it, then changes that
 * style. StripTags goes through the same scan, so plain text and styled text agree on what counts
 * as markup.
 */
using System.Globalization;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>The label markup: &lt;b&gt;, &lt;i&gt;, &lt;color=name&gt;, &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt; and
/// &lt;size=n&gt; with their closing tags (names and values case-insensitive, values may be quoted). Any prefix of a
/// marked-up string parses, since the dialogue typewriter grows texts letter by letter: an unclosed tag applies to
/// the end, and a half-written tag at the end is not shown. Unknown tags are shown as they stand; a closing tag
/// that closes nothing is dropped.</summary>
public static class RichText
{
    /// <summary>
    /// Compared with unfinished text at the end of a string. The two tags that take a value end in
    /// '=' here, because IsTagPrefix checks the characters after it separately.
    /// </summary>
    private static readonly string[] TagStarts = { "b", "i", "/b", "/i", "/color", "/size", "color=", "size=" };

    /// <summary>The named colours of &lt;color=name&gt;.</summary>
    public static readonly IReadOnlyDictionary<string, Color> NamedColors = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Hex(0xFF0000),
        ["green"] = Hex(0x008000),
        ["blue"] = Hex(0x0000FF),
        ["white"] = Hex(0xFFFFFF),
        ["black"] = Hex(0x000000),
        ["yellow"] = Hex(0xFFFF00),
        ["orange"] = Hex(0xFFA500),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["cyan"] = Hex(0x00FFFF),
        ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["fuchsia"] = Hex(0xFF00FF),
        ["lime"] = Hex(0x00FF00),
        ["purple"] = Hex(0x800080),
        ["brown"] = Hex(0xA52A2A),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080),
        ["silver"] = Hex(0xC0C0C0),
        ["lightblue"] = Hex(0xADD8E6),
        ["darkblue"] = Hex(0x0000A0),
    };

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFFA500 gives 255/255 = 1, 165/255 ≈ 0.647 and
    /// 0.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>The text split into styled runs; adjacent runs of one style are joined.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }

        var state = new State();
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch != '<')
            {
                sb.Append(ch);
                i++;
                continue;
            }

            // The first '>' anywhere later in the string ends the candidate, so the text between
            // may be ordinary prose; State.Accepts decides.
            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // Nothing closes this '<'. "Hi <col" stops here and shows "Hi ", while "1 < 2"
                // keeps its '<' because " 2" begins no known tag.
                if (IsTagPrefix(text.AsSpan(i + 1)))
                {
                    break;
                }

                sb.Append(ch);
                i++;
                continue;
            }

            var tag = text.Substring(i + 1, close - i - 1);
            // On refusal just the '<' is taken as text and the scan resumes one character later,
            // so a real tag inside the refused stretch is still found: "<<b>x" shows "<" and then
            // a bold "x".
            if (state.Accepts(tag))
            {
                // Flush must come before Apply, or the text ahead of the tag would take the tag's
                // style.
                Flush(runs, sb, state);
                state.Apply(tag);
                i = close + 1;
            }
            else
            {
                sb.Append(ch);
                i++;
            }
        }

        // Writes out what follows the last tag; a tag left open still applies because the state is
        // read as it stands.
        Flush(runs, sb, state);
        return runs;
    }

    /// <summary>What the label shows, without markup.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text))
        {
            sb.Append(r.Text);
        }

        return sb.ToString();
    }

    /// <summary>A colour name of <see cref="NamedColors"/>, "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        // Spaces go first, then quotes, so a quoted value with spaces around it still matches.
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }

        return NamedColors.TryGetValue(value, out color);
    }

    /// <summary>
    /// Ends the buffered text as a run in the state's present style and empties the buffer. An
    /// empty buffer adds nothing, so "&lt;b&gt;&lt;/b&gt;" leaves no run.
    /// </summary>
    private static void Flush(List<TextRun> runs, StringBuilder sb, State state)
    {
        if (sb.Length == 0)
        {
            return;
        }

        // The top of a stack is the innermost open tag; an empty stack gives null, which leaves
        // the choice to the label.
        var run = new TextRun(sb.ToString(), state.Bold > 0, state.Italic > 0,
            state.Colors.Count > 0 ? state.Colors.Peek() : null, state.Sizes.Count > 0 ? state.Sizes.Peek() : null);
        sb.Clear();
        // Blanking both texts makes record equality compare style alone. In "a<b></b>c" the "c"
        // has the style of "a", so the result is the single run "ac".
        if (runs.Count > 0 && runs[^1] with { Text = "" } == run with { Text = "" })
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
        }
        else
        {
            runs.Add(run);
        }
    }

    /// <summary>Whether the text after a '&lt;' that has no '&gt;' yet could still become a known tag.</summary>
    private static bool IsTagPrefix(ReadOnlySpan<char> body)
    {
        // The known start must begin with the typed text, not the reverse: "/co" fits "/color",
        // and an empty body, from a '<' at the very end, fits the first entry.
        foreach (var start in TagStarts)
        {
            if (start.AsSpan().StartsWith(body, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Skips "color=" and an opening quote. A hex value may have up to 9 characters, '#'
            // and eight digits, so "#ff80" can still grow; a name may hold letters alone.
            var v = TrimQuote(body[6..]);
            if (v.Length > 0 && v[0] == '#')
            {
                return v.Length <= 9 && IsAll(v[1..], Uri.IsHexDigit);
            }

            return IsAll(v, char.IsAsciiLetter);
        }

        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            return IsAll(TrimQuote(body[5..]), c => char.IsAsciiDigit(c) || c == '.');
        }

        return false;
    }

    private static ReadOnlySpan<char> TrimQuote(ReadOnlySpan<char> v) => v.Length > 0 && v[0] is '"' or '\'' ? v[1..] : v;

    /// <summary>
    /// True for an empty span, which keeps a value hidden when nothing but its opening quote has
    /// been typed.
    /// </summary>
    private static bool IsAll(ReadOnlySpan<char> v, Func<char, bool> test)
    {
        foreach (var c in v)
        {
            if (!test(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The styles open at the scan position. Bold and italic are depths, so in
    /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the "y" is still bold; colours and sizes are
    /// stacks, so a closing tag brings back the enclosing value.
    /// </summary>
    private sealed class State
    {
        public int Bold;
        public int Italic;
        public readonly Stack<Color> Colors = new();
        public readonly Stack<float> Sizes = new();

        public bool Accepts(string tag) => Parse(tag, out _, out _, out _);

        /// <summary>
        /// Call it after Accepts has returned true: the parse result is ignored here, and a refused
        /// "size=0" would push 0.
        /// </summary>
        public void Apply(string tag)
        {
            Parse(tag, out var kind, out var color, out var size);
            switch (kind)
            {
                case "b": Bold++; break;
                // Stopping at 0 keeps a stray "</b>" from cancelling the next "<b>".
                case "/b": Bold = Math.Max(0, Bold - 1); break;
                case "i": Italic++; break;
                case "/i": Italic = Math.Max(0, Italic - 1); break;
                case "color": Colors.Push(color); break;
                case "/color": Colors.TryPop(out _); break;
                case "size": Sizes.Push(size); break;
                case "/size": Sizes.TryPop(out _); break;
            }
        }

        /// <summary>
        /// Reads a tag without touching the state. The kind is matched in lower case, while the
        /// value is cut from the tag as written.
        /// </summary>
        private static bool Parse(string tag, out string kind, out Color color, out float size)
        {
            color = Color.White;
            size = 0f;
            kind = tag.Trim().ToLowerInvariant();
            switch (kind)
            {
                case "b" or "/b" or "i" or "/i" or "/color" or "/size":
                    return true;
            }

            var eq = kind.IndexOf('=');
            if (eq < 0)
            {
                return false;
            }

            // The index comes from the lowered copy but fits the trimmed original, as lowering
            // keeps the length. For 'Size = "24"' the kind becomes "size" and the value 24.
            var value = tag.Trim()[(eq + 1)..].Trim().Trim('"', '\'');
            kind = kind[..eq].Trim();
            // Sizes use a decimal point whatever the system's locale. Zero, negative and infinite
            // sizes are refused, so such a tag shows as text.
            return kind switch
            {
                "color" => TryParseColor(value, out color),
                "size" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size),
                _ => false,
            };
        }
    }
}
