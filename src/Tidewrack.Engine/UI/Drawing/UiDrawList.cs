using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The interface as a flat list of drawing commands, back to front, so the host draws it knowing
/// nothing of widgets. Build it after the frame's late callbacks (the host's draw step). Rectangles are
/// axis-aligned: a rotated widget is drawn as its bounds.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Build(Engine engine)
    {
        var list = new List<UiDrawCommand>();
        Build(engine, list);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first), so a frame makes no list and no callbacks;
    /// only the commands themselves are new.</summary>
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

        public void Clip(UiRect? clip) => Into!.Add(new UiClipCommand(clip is { } c ? Flip(c) : null));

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

        list.Add(new UiRectCommand(rect, color, image.sprite, image.texture, uv, method, amount, image.fillOrigin,
            image.fillClockwise, image.preserveAspect, image.GameObject));
    }

    private static void AddText(List<UiDrawCommand> list, Text text, RectTransform rt, UiRect rect, float alpha)
    {
        if (string.IsNullOrEmpty(text.value))
        {
            return;
        }

        var local = rt.Rect;
        var pixelScale = local.Height > 0 ? rect.Height / local.Height : local.Width > 0 ? rect.Width / local.Width : 1f;
        var pieces = text.LayoutIn(new Vector2(rect.Width, rect.Height), pixelScale, text.wrap, out _);
        var placed = new List<UiTextPiece>(pieces.Count);
        foreach (var p in pieces)
        {
            var a = p.Color.A * alpha;
            if (a > 0f && p.Text.Length > 0)
            {
                placed.Add(p with { X = p.X + rect.X, Y = p.Y + rect.Y, Color = p.Color with { A = a } });
            }
        }

        if (placed.Count > 0)
        {
            list.Add(new UiTextCommand(rect, placed, text.GameObject));
        }
    }
}
