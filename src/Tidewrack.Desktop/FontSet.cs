/*
 * Draws and measures text from glyph atlases that Raylib builds for a fixed set of characters.
 * Measure and Draw pass each text to Require, which collects unknown characters in a pending set;
 * Refresh later merges that set into the known ones and has Reload build both atlases again. Until
 * then FaceFor puts '?' in place of a character no atlas holds. The constructor already loads
 * fonts onto the graphics device, so the window must be open before it runs and still open at
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using RColor = Raylib_cs.Color;

namespace Tidewrack.Desktop;

/// <summary>Text drawing in English, Russian and Chinese: a Latin/Cyrillic face with a CJK face behind it,
/// chosen glyph by glyph. Atlases hold the codepoints seen so far and are rebuilt when new ones appear.</summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// When this environment variable is set, its folder is searched instead of the system font
    /// folders, not in addition to them.
    /// </summary>
    public const string FontDirVariable = "TIDEWRACK_FONT_DIR";
    /// <summary>
    /// Pixel size at which the glyphs are rasterised; other sizes are scaled from it, so a text at
    /// size 20 draws the atlas glyphs at half size.
    /// </summary>
    private const int BaseSize = 40;

    private static readonly string[] MainNames = { "DejaVuSans.ttf" };
    private static readonly string[] FallbackNames = { "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf" };

    private readonly string? mainPath;
    private readonly string? fallbackPath;
    /// <summary>
    /// Characters the atlases were last built for. The set only grows, so a character that no face
    /// has causes one rebuild and not one every frame.
    /// </summary>
    private readonly HashSet<int> codepoints = new();
    /// <summary>
    /// Characters seen since the last rebuild and not in codepoints; Refresh empties it.
    /// </summary>
    private readonly HashSet<int> pending = new();
    private Font main;
    private Font fallback;
    /// <summary>
    /// True only while main holds a font loaded from a file. Raylib's built-in font leaves it
    /// false, which keeps Unload from freeing a font this class does not own.
    /// </summary>
    private bool loaded;
    private bool hasFallback;
    private HashSet<int> inMain = new();
    /// <summary>
    /// Consulted only while hasFallback is true, so a set left from an earlier build does no harm.
    /// </summary>
    private HashSet<int> inFallback = new();

    public FontSet(IEnumerable<int> initialCodepoints)
    {
        mainPath = Find(MainNames, "dejavu");
        fallbackPath = Find(FallbackNames, "droid");
        if (mainPath == null)
        {
            Log.Warning("No DejaVuSans.ttf found (install fonts-dejavu-core or set " + FontDirVariable + "); texts use the default font.");
        }
        else if (fallbackPath == null)
        {
            Log.Warning("No DroidSansFallbackFull.ttf found (install fonts-droid-fallback or set " + FontDirVariable + "); Chinese texts will not show.");
        }

        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        // The basic Cyrillic letters, U+0400 to U+045F.
        for (var c = 0x400; c < 0x460; c++)
        {
            codepoints.Add(c);
        }

        // Signs outside those two ranges: check mark, dash, ellipsis, angle quotes, degree,
        // multiplication sign and bullet. Having them and the caller's characters in the first
        // build saves a rebuild when they first appear.
        codepoints.UnionWith(new[] { 0x2713, 0x2014, 0x2026, 0xAB, 0xBB, 0xB0, 0xD7, 0x2022 });
        codepoints.UnionWith(initialCodepoints);
        Reload();
    }

    /// <summary>Every character of the text files under <paramref name="dataDir"/>.</summary>
    public static HashSet<int> CodepointsIn(string dataDir)
    {
        var set = new HashSet<int>();
        // A missing folder gives an empty set, so the caller starts with the built-in characters
        // alone.
        if (!Directory.Exists(dataDir))
        {
            return set;
        }

        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".json" or ".txt" or ".csv"))
            {
                continue;
            }

            try
            {
                // A file that fails with an IOException is logged and skipped; its characters can
                // still arrive later through Require.
                AddCodepoints(set, File.ReadAllText(file));
            }
            catch (IOException ex)
            {
                Log.Warning($"Cannot read {file} for its characters: {ex.Message}");
            }
        }

        return set;
    }

    private static void AddCodepoints(HashSet<int> set, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            // Control characters such as line breaks and tabs have no glyph to load.
            if (cp >= 32)
            {
                set.Add(cp);
            }
        }
    }

    // Reads the codepoint at i, stepping i over the second half of a surrogate pair.
    private static int NextCodepoint(string text, ref int i)
    {
        // Both halves must be present to form one codepoint above U+FFFF. A lone half, also one at
        // the very end of the text, is returned as it stands and i stays put, so the caller's loop
        // moves on by one.
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }

        return text[i];
    }

    /// <summary>
    /// Returns the first existing file, trying all names in one folder before the next folder, or
    /// null when there is none. The order of names is therefore the order of preference.
    /// </summary>
    private static string? Find(string[] names, string systemFolder)
    {
        var dirs = new List<string>();
        var custom = Environment.GetEnvironmentVariable(FontDirVariable);
        if (!string.IsNullOrWhiteSpace(custom))
        {
            dirs.Add(custom);
        }
        else
        {
            dirs.Add(Path.Combine("/usr/share/fonts/truetype", systemFolder));
            dirs.Add("/usr/share/fonts/truetype");
        }
        foreach (var dir in dirs)
        {
            foreach (var name in names)
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p))
                {
                    return p;
                }
            }
        }

        return null;
    }

    /// <summary>Notes the characters of a text about to be drawn; new ones rebuild the atlases at the next <see cref="Refresh"/>.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            // Only noted here, not loaded: this runs in the middle of drawing, when the current
            // atlases are still in use.
            if (cp >= 32 && !codepoints.Contains(cp))
            {
                pending.Add(cp);
            }
        }
    }

    /// <summary>Rebuilds the atlases when texts brought new characters; call between frames.</summary>
    public void Refresh()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Merged before the reload, because Reload reads codepoints only. Rebuilding frees the old
        // textures, which draws already queued in a frame may still need, hence the call between
        // frames.
        codepoints.UnionWith(pending);
        pending.Clear();
        Reload();
    }

    /// <summary>Goes up with every rebuild of the atlases: characters drawn as '?' before may measure otherwise now.</summary>
    public int Version { get; private set; }

    private void Reload()
    {
        Version++;
        // The old fonts go first, while loaded and hasFallback still describe them; both flags are
        // set anew below.
        Unload();
        if (mainPath == null)
        {
            main = Raylib.GetFontDefault();
            // The built-in font is used for 32 to 126 only, so other characters become '?'.
            // Returning here leaves loaded and hasFallback false.
            inMain = Enumerable.Range(32, 95).ToHashSet();
            return;
        }

        var all = codepoints.OrderBy(c => c).ToArray();
        main = Raylib.LoadFontEx(mainPath, BaseSize, all, all.Length);
        inMain = Present(main, all);
        // The fallback face gets only what the main face lacks, which keeps its atlas small; when
        // nothing is lacking it is not loaded at all.
        var rest = all.Where(c => !inMain.Contains(c)).ToArray();
        hasFallback = fallbackPath != null && rest.Length > 0;
        if (hasFallback)
        {
            fallback = Raylib.LoadFontEx(fallbackPath!, BaseSize, rest, rest.Length);
            inFallback = Present(fallback, rest);
            Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
        }

        Raylib.SetTextureFilter(main.Texture, TextureFilter.Bilinear);
        loaded = true;
    }

    // A face lacks a character when its glyph came back without an advance.
    private static unsafe HashSet<int> Present(Font font, int[] wanted)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // The space is accepted even without an advance, since it has nothing to show and
            // Advance can fall back on its rectangle's width.
            if (g.AdvanceX > 0 || g.Value == 32)
            {
                set.Add(g.Value);
            }
        }

        // Drops glyphs that were not asked for, in case the font that came back holds others.
        set.IntersectWith(wanted);
        return set;
    }

    /// <summary>
    /// The main face wins whenever it has the character. Callers must use the returned codepoint
    /// with the returned font, because it may be '?' instead of their own.
    /// </summary>
    private (Font Font, int Codepoint) FaceFor(int cp)
    {
        if (inMain.Contains(cp))
        {
            return (main, cp);
        }

        if (hasFallback && inFallback.Contains(cp))
        {
            return (fallback, cp);
        }

        return (main, '?');
    }

    private unsafe float Advance(Font font, int cp, float size)
    {
        var i = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[i];
        // A glyph without an advance is measured by its rectangle in the atlas.
        var adv = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width;
        var spacing = font.BaseSize == 10 ? size / 10f : 0f; // the default font wants its own gaps
        // Scales from the font's own size: an advance of 22 in a 40 pixel face at size 20 gives
        // 11. In the 10 pixel default font a width of 6 at size 20 gives 12 plus a gap of 2, so
        // 14.
        return adv * size / font.BaseSize + spacing;
    }

    /// <summary>
    /// The one source of line spacing for Measure and Draw; at size 20 a line is 24 high.
    /// </summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Width of one line; bold and italic use the regular faces.</summary>
    public float MeasureWidth(string text, float size, bool bold, bool italic) => Measure(text, size).X;

    /// <summary>Width and height of a text at a size, lines split at '\n'.</summary>
    public Vector2 Measure(string text, float size)
    {
        Require(text);
        float width = 0, x = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                // The widest line so far is kept at each break; the last line has no break and is
                // compared in the return below.
                width = Math.Max(width, x);
                x = 0;
                lines++;
                continue;
            }

            var (font, c) = FaceFor(cp);
            x += Advance(font, c, size);
        }

        // Lines start at one, so an empty text is still one line high, and a trailing '\n' adds an
        // empty line. Two lines at size 20 give a height of 48.
        return new Vector2(Math.Max(width, x), lines * LineHeight(size));
    }

    /// <summary>Draws a text with its top left at (x, y) in window pixels.</summary>
    public void Draw(string text, float x, float y, float size, RColor color)
    {
        Require(text);
        var pen = new Vector2(x, y);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                pen = new Vector2(x, pen.Y + LineHeight(size));
                continue;
            }

            if (cp < 32)
            {
                continue;
            }

            var (font, c) = FaceFor(cp);
            // A space draws nothing but still moves the pen below.
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(font, c, pen, size, color);
            }

            pen.X += Advance(font, c, size);
        }
    }

    private void Unload()
    {
        // Makes a second Dispose harmless and leaves the built-in font alone.
        if (!loaded)
        {
            return;
        }

        Raylib.UnloadFont(main);
        if (hasFallback)
        {
            Raylib.UnloadFont(fallback);
        }

        loaded = false;
        hasFallback = false;
    }

    public void Dispose() => Unload();
}
