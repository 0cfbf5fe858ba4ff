/*
 * Walks a JSON text once by recursive descent and notes where its pieces lie. Of creates the scan
 * and starts Value, which calls itself for members and elements; all methods share the cursor p
 * and leave it just past what they read. Nothing is validated, so the text must be well formed. An
 * empty or blank text gives empty lists.
 */
namespace Tidewrack.Engine.Tests.Fuzz;

/// <summary>Where the keys, values, numbers, arrays and members of a well-formed JSON text are, as spans of
/// character positions (end exclusive), for mutations to aim at.</summary>
internal sealed class JsonScan
{
    private readonly string text;
    /// <summary>
    /// Maps the start of each value to its end, so FirstElement can find an element's extent
    /// without scanning again.
    /// </summary>
    private readonly Dictionary<int, int> valueEnds = new();
    private int p;

    private JsonScan(string text) => this.text = text;

    public List<(int Start, int End)> Keys { get; } = new();

    public List<(int Start, int End)> Values { get; } = new();

    /// <summary>Numbers with the key of the member they are the value of ("" in an array).</summary>
    public List<(int Start, int End, string Key)> Numbers { get; } = new();

    public List<(int Start, int End)> Arrays { get; } = new();

    /// <summary>Key, colon, value and the comma after it.</summary>
    public List<(int Start, int End)> Members { get; } = new();

    public static JsonScan Of(string text)
    {
        var scan = new JsonScan(text);
        scan.SkipSpace();
        if (scan.p < text.Length)
        {
            scan.Value("");
        }

        return scan;
    }

    /// <summary>
    /// Takes a span from this scan's Arrays and returns null for an empty array. For "[ 1, 2]" at 0
    /// it skips the space and returns (2, 3).
    /// </summary>
    public (int Start, int End)? FirstElement((int Start, int End) array)
    {
        var i = array.Start + 1;
        while (i < array.End && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        return text[i] != ']' && valueEnds.TryGetValue(i, out var end) ? (i, end) : null;
    }

    private void Value(string key)
    {
        SkipSpace();
        var start = p;
        switch (text[p])
        {
            case '{':
                p++;
                SkipSpace();
                while (text[p] != '}')
                {
                    var keyStart = p;
                    var name = String();
                    // The span includes both quotes, while the name handed on to Value does not.
                    Keys.Add((keyStart, p));
                    SkipSpace();
                    p++; // ':'
                    Value(name);
                    SkipSpace();
                    if (text[p] == ',')
                    {
                        p++;
                    }

                    // In {"a":1,"b":2} the members are (1, 7), with its comma, and (7, 12),
                    // without one because it is the last.
                    Members.Add((keyStart, p));
                    SkipSpace();
                }

                p++;
                break;
            case '[':
                p++;
                SkipSpace();
                while (text[p] != ']')
                {
                    Value("");
                    SkipSpace();
                    if (text[p] == ',')
                    {
                        p++;
                    }

                    SkipSpace();
                }

                p++;
                Arrays.Add((start, p));
                break;
            case '"':
                String();
                break;
            case 't' or 'n':
                // Both "true" and "null" have four characters, so the first letter is enough to
                // step over them.
                p += 4;
                break;
            case 'f':
                p += 5;
                break;
            default:
                // The length check matters for a number that is the whole text, where no closing
                // bracket follows.
                while (p < text.Length && (char.IsDigit(text[p]) || text[p] is '-' or '+' or '.' or 'e' or 'E'))
                {
                    p++;
                }

                Numbers.Add((start, p, key));
                break;
        }

        // Added after the contents have been read, so inner values come before the one that
        // encloses them.
        Values.Add((start, p));
        valueEnds[start] = p;
    }

    private string String()
    {
        var start = ++p;
        while (text[p] != '"')
        {
            // A backslash is skipped together with the character after it, so an escaped quote
            // does not end the string.
            p += text[p] == '\\' ? 2 : 1;
        }

        // Escapes stay undecoded. The range ends at the closing quote, and p then moves past it:
        // for "ab" at 0 it returns characters 1 to 3 and leaves p at 4.
        return text[start..p++];
    }

    private void SkipSpace()
    {
        while (p < text.Length && char.IsWhiteSpace(text[p]))
        {
            p++;
        }
    }
}
