using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The interface as a flat list of drawing commands, back to front, so the host draws it knowing
/// nothing of widgets. Build it after the frame's late callbacks (the host's draw step). Rectangles are
/// axis-aligned: a rotated widget is drawn as its bounds. Each picture and label keeps its own command, and each
/// clip its place, which the next build sets again: draw a list before building the next.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Build(Engine engine)
    {
        var list = new List<UiDrawCommand>();
        Build(engine, list);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first): a frame makes no list, no callbacks and no
    /// commands, and a label is laid out again only when its text, style or size changes.</summary>
    public static void Build(Engine engine, List<UiDrawCommand> into)
    {
        into.Clear();
        var ui = engine.GetSystem<UiSystem>();
        if (ui == null)
        {
            return;
        }

        Walker.Into = into;
        Walker.Height = Screen.Height;
        Walker.Clips = 0;
        try
        {
            ui.Walk(Walker);
        }
        finally
        {
            Walker.Into = null;
        }
    }

    // One walker for every build (the game runs on one thread).
    private static readonly Builder Walker = new();

    private sealed class Builder : IUiVisitor
    {
        public List<UiDrawCommand>? Into;
        public float Height;
        public int Clips;

        // The clip commands by their place in a build.
        private readonly List<UiClipCommand> clips = new();

        public void Visit(in UiVisit v)
        {
            var rect = Flip(v.ScreenRect);
            switch (v.Graphic)
            {
                case Image image:
                    AddImage(Into!, image, rect, v.Alpha);
                    break;
                case Text text:
                    AddText(Into!, text, v.Rect, rect, v.Alpha);
                    break;
            }
        }

        public void Clip(UiRect? clip)
        {
            UiRect? rect = clip is { } c ? Flip(c) : null;
            if (Clips == clips.Count)
            {
                clips.Add(new UiClipCommand(rect));
            }

            var command = clips[Clips++];
            command.Rect = rect;
            Into!.Add(command);
        }

        private UiRect Flip(UiRect r) => new(r.X, Height - r.YMax, r.Width, r.Height);
    }

    private static void AddImage(List<UiDrawCommand> list, Image image, UiRect rect, float alpha)
    {
        var color = image.color with { A = image.color.A * alpha };
        if (color.A <= 0f)
        {
            return;
        }

        var uv = new UiRect(0f, 0f, 1f, 1f);
        var amount = MathX.Clamp01(image.fillAmount);
        var method = image.fillMethod;
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                var w = rect.Width * amount;
                rect = image.fillOrigin == 1 ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
                uv = image.fillOrigin == 1 ? new UiRect(1f - amount, 0f, amount, 1f) : new UiRect(0f, 0f, amount, 1f);
                method = ImageFillMethod.None;
                break;
            case ImageFillMethod.Vertical:
                var hh = rect.Height * amount;

                // Origin 0 fills from the bottom, which is the larger y on a top-left screen.
                rect = image.fillOrigin == 1 ? rect with { Height = hh } : rect with { Y = rect.YMax - hh, Height = hh };
                uv = image.fillOrigin == 1 ? new UiRect(0f, 0f, 1f, amount) : new UiRect(0f, 1f - amount, 1f, amount);
                method = ImageFillMethod.None;
                break;
        }

        if (rect.Width <= 0f || rect.Height <= 0f || (method == ImageFillMethod.Radial360 && amount <= 0f))
        {
            return;
        }

        if (image.drawn is not UiRectCommand command)
        {
            command = new UiRectCommand(rect, color, image.sprite, image.texture, uv, method, amount, image.fillOrigin,
                image.fillClockwise, image.preserveAspect, image.GameObject);
            image.drawn = command;
        }
        else
        {
            command.Rect = rect;
            command.Color = color;
            command.Sprite = image.sprite;
            command.Texture = image.texture;
            command.Uv = uv;
            command.FillMethod = method;
            command.FillAmount = amount;
            command.FillOrigin = image.fillOrigin;
            command.FillClockwise = image.fillClockwise;
            command.PreserveAspect = image.preserveAspect;
        }

        list.Add(command);
    }

    private static void AddText(List<UiDrawCommand> list, Text text, RectTransform rt, UiRect rect, float alpha)
    {
        if (string.IsNullOrEmpty(text.value))
        {
            return;
        }

        var local = rt.Rect;
        var pixelScale = local.Height > 0 ? rect.Height / local.Height : local.Width > 0 ? rect.Width / local.Width : 1f;
        var measurer = TextLayout.Measurer;
        var look = new TextLook(text.value, text.richText, text.fontSize, text.fontStyle, text.color, text.alignment, text.wrap,
            text.lineSpacing, rect.Size, pixelScale, measurer, measurer.Version);
        if (text.drawn is not DrawnText drawn)
        {
            drawn = new DrawnText(text.GameObject);
            text.drawn = drawn;
        }

        if (drawn.Look != look || drawn.LaidOut == null)
        {
            drawn.Look = look;
            drawn.LaidOut = text.LayoutIn(rect.Size, pixelScale, text.wrap, out _);
            drawn.Placed = false;
        }

        var command = drawn.Command;
        if (!drawn.Placed || command.Rect != rect || drawn.Alpha != alpha)
        {
            // Only the box and the fade changed since the layout: the laid-out pieces are placed again, in place.
            command.Rect = rect;
            drawn.Alpha = alpha;
            drawn.Placed = true;
            drawn.Pieces.Clear();
            var pieces = drawn.LaidOut;
            for (var i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var a = p.Color.A * alpha;
                if (a > 0f && p.Text.Length > 0)
                {
                    drawn.Pieces.Add(p with { X = p.X + rect.X, Y = p.Y + rect.Y, Color = p.Color with { A = a } });
                }
            }
        }

        if (drawn.Pieces.Count > 0)
        {
            list.Add(command);
        }
    }

    /// <summary>Everything a label's layout is made from.</summary>
    private readonly record struct TextLook(string Value, bool Rich, int FontSize, FontStyle Style, Color Color,
        TextAnchor Alignment, bool Wrap, float LineSpacing, Vector2 Box, float PixelScale, ITextMeasurer Measurer, int MeasurerVersion);

    /// <summary>A label's command with its pieces, the layout they were placed from and what it was made from.</summary>
    private sealed class DrawnText
    {
        public readonly List<UiTextPiece> Pieces = new();
        public readonly UiTextCommand Command;
        public TextLook Look;
        public List<UiTextPiece>? LaidOut;
        public float Alpha;
        public bool Placed;

        public DrawnText(GameObject source) => Command = new UiTextCommand(default, Pieces, source);
    }
}
