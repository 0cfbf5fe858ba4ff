/*
 * Turns a frame's list of interface commands into Raylib calls, in list order, so later commands
 * cover earlier ones. Draw tracks clipping and text itself and passes rectangles to DrawRect,
 * which picks a pie, a plain fill or a textured quad. Sprite loads textures on first use and keeps
 * them until Dispose; run-time textures come from the scene renderer and are not released here.
 * Drawing and Dispose both need the Raylib window open.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using EngineTexture = Tidewrack.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Tidewrack.Desktop;

/// <summary>Draws the interface's draw list over the scene: rectangles (plain, textured, radially filled),
/// text pieces and clip rectangles. Sprites are PNG files "sprites/NAME.png" under the data folder; a sprite
/// without a file is drawn as its tinted rectangle.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly SceneRenderer scene;
    private readonly string spriteFolder;
    /// <summary>
    /// A null value records a sprite that could not be loaded, so its file is not tried again each
    /// frame.
    /// </summary>
    private readonly Dictionary<string, RTexture?> sprites = new();

    public UiRenderer(FontSet fonts, SceneRenderer scene, string dataPath)
    {
        this.fonts = fonts;
        this.scene = scene;
        spriteFolder = Path.Combine(dataPath, "sprites");
    }

    public void Draw(IReadOnlyList<UiDrawCommand> commands)
    {
        // By index: a foreach over the read-only lists would box their enumerators every frame.
        var clipping = false;
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case UiClipCommand clip:
                    // Clips do not nest: a new one replaces the last, and one with a null
                    // rectangle only ends it.
                    if (clipping)
                    {
                        Raylib.EndScissorMode();
                    }

                    clipping = clip.Rect != null;
                    if (clip.Rect is { } c)
                    {
                        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    }

                    break;
                case UiRectCommand rect:
                    DrawRect(rect);
                    break;
                case UiTextCommand text:
                    for (var j = 0; j < text.Pieces.Count; j++)
                    {
                        var p = text.Pieces[j];
                        var color = SceneRenderer.ToRaylib(p.Color);
                        fonts.Draw(p.Text, p.X, p.Y, p.Size, color);
                        if (p.Bold)
                        {
                            // Bold is the same text drawn again slightly to the right: 2 pixels at
                            // size 48, and 1 pixel at size 24 or below.
                            fonts.Draw(p.Text, p.X + MathF.Max(1f, p.Size / 24f), p.Y, p.Size, color);
                        }
                    }

                    break;
            }
        }

        if (clipping)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawRect(UiRectCommand c)
    {
        var color = SceneRenderer.ToRaylib(c.Color);
        // A run-time texture wins over a sprite; with neither, the result is null and a plain
        // rectangle is drawn.
        RTexture? texture = c.Texture switch
        {
            EngineTexture t => scene.TextureOf(t),
            _ => c.Sprite == null || string.IsNullOrEmpty(c.Sprite.Name) ? null : Sprite(c.Sprite.Name),
        };
        var rect = c.Rect;
        // A radial fill uses only the colour, even when a texture was found.
        if (c.FillMethod == ImageFillMethod.Radial360)
        {
            DrawPie(rect, c.FillAmount, c.FillOrigin, c.FillClockwise, color);
            return;
        }

        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);
            return;
        }

        if (c.PreserveAspect && tex.Height > 0 && rect.Height > 0)
        {
            // Shape of the part of the texture being shown. A whole 200 × 100 picture has aspect
            // 2, so in a 100 × 100 rectangle it becomes 100 × 50, moved down 25 to stay centred.
            var aspect = tex.Width * c.Uv.Width / (tex.Height * c.Uv.Height);
            var w = Math.Min(rect.Width, rect.Height * aspect);
            var h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }

        // Run-time textures are stored bottom row first; sprites as their files are, top row first.
        var source = c.Texture is EngineTexture
            ? new Rectangle(c.Uv.X * tex.Width, (1f - c.Uv.Y - c.Uv.Height) * tex.Height, c.Uv.Width * tex.Width, -c.Uv.Height * tex.Height)
            : new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
        // Uv counts from the picture's top in both cases. For the top quarter of a 100-row
        // run-time texture the source is y 75 with height -25: the last stored rows, which the
        // negative height turns upright.
        Raylib.DrawTexturePro(tex, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, color);
    }

    // A radial fill as a fan of triangles from the centre to the rectangle's edge; origin 0 is the top.
    private static void DrawPie(UiRect r, float amount, int origin, bool clockwise, RColor color)
    {
        amount = MathX.Clamp01(amount);
        if (amount <= 0f)
        {
            return;
        }

        var centre = r.Center;
        var start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }; // screen angles, y downward
        // A full circle takes 64 steps and a quarter 16; tiny amounts still get two.
        var steps = Math.Max(2, (int)MathF.Ceiling(amount * 64));
        // With y downward, growing angles turn clockwise on screen: a quarter from the top runs
        // from -90 to 0, the right side.
        var sweep = 360f * amount * (clockwise ? 1f : -1f);
        var prev = Edge(r, centre, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(r, centre, start + sweep * i / steps);
            // Raylib wants corners counter-clockwise and culls the other side, so the order swaps
            // with the direction of the sweep.
            if (clockwise)
            {
                Raylib.DrawTriangle(centre, next, prev, color);
            }
            else
            {
                Raylib.DrawTriangle(centre, prev, next, color);
            }

            prev = next;
        }
    }

    /// <summary>
    /// Follows the angle from the centre to whichever side it meets first. In a 100 × 50 rectangle,
    /// 45 degrees meets the bottom after about 35.4, before the right side at 70.7. A zero
    /// component takes float.MaxValue, which leaves that axis out of the minimum.
    /// </summary>
    private static Vector2 Edge(UiRect r, Vector2 centre, float degrees)
    {
        var a = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var half = r.Size * 0.5f;
        var t = MathF.Min(d.X == 0 ? float.MaxValue : half.X / MathF.Abs(d.X), d.Y == 0 ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        return centre + d * t;
    }

    private RTexture? Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var known))
        {
            return known;
        }

        RTexture? tex = null;
        var path = DataFiles.Resolve(spriteFolder, name, ".png", "Sprite");
        if (path != null && File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            // Raylib reports a failed load as texture id 0.
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
            else
            {
                Log.Error($"Sprite '{name}': {path} could not be read.");
            }
        }

        // Stored on failure too, so an unreadable file is logged once and not every frame.
        sprites[name] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in sprites.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        sprites.Clear();
    }
}
