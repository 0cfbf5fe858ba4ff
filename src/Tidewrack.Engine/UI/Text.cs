using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A label. With <see cref="RichText"/> on (the default) the string's markup is read
/// (see <see cref="global::Tidewrack.Engine.RichText"/>). Not a pointer target unless told so, so labels never swallow taps.</summary>
public sealed class Text : Graphic
{
    public string value = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool richText = true;
    public float lineSpacing = 1f;

    public Text() => raycastTarget = false;

    /// <summary>The string shown, markup included.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => fontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Lines break at the rectangle's width; otherwise they run past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    /// <summary>The styled runs of the string.</summary>
    public List<TextRun> Runs => richText ? global::Tidewrack.Engine.RichText.Parse(value) : new List<TextRun> { new(value) };

    /// <summary>Width of the longest line without wrapping, in the label's units.</summary>
    public float PreferredWidth
    {
        get
        {
            LayoutIn(new Vector2(float.MaxValue, 0f), 1f, wrapLines: false, out var used);
            return used.X;
        }
    }

    /// <summary>Height of all lines wrapped at the rectangle's width, in the label's units.</summary>
    public float PreferredHeight
    {
        get
        {
            LayoutIn(new Vector2(RectTransform.Rect.Width, 0f), 1f, wrap, out var used);
            return used.Y;
        }
    }

    /// <summary>Lays the text out in a box of pixels, <paramref name="pixelScale"/> pixels per label unit.</summary>
    public List<UiTextPiece> LayoutIn(Vector2 box, float pixelScale, bool wrapLines, out Vector2 used)
    {
        var style = new TextStyle(fontSize * pixelScale, color, fontStyle is FontStyle.Bold or FontStyle.BoldItalic,
            fontStyle is FontStyle.Italic or FontStyle.BoldItalic, alignment, wrapLines, lineSpacing, pixelScale);
        return TextLayout.Layout(Runs, style, box, out used);
    }
}
