namespace Tidewrack.Engine;

/// <summary>Metrics without a font: half the size per character, the whole size for CJK and other wide
/// characters, lines 1.2 × size apart. Bold and italic change nothing.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(string text, float size, bool bold, bool italic)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += (IsWide(ch) ? 1f : 0.5f) * size;
        }

        return w;
    }

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(char ch) =>
        ch is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3') or
            (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');
}
