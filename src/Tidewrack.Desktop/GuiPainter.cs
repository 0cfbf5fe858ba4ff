using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Immediate-mode drawing for components' GUI hooks: window pixels, origin at the top left.</summary>
internal sealed class GuiPainter : IGuiPainter
{
    private readonly FontSet fonts;

    public GuiPainter(FontSet fonts) => this.fonts = fonts;

    public void Rect(float x, float y, float width, float height, Tidewrack.Engine.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), SceneRenderer.ToRaylib(color));

    public void Label(float x, float y, string text, float size, Tidewrack.Engine.Color color) =>
        fonts.Draw(text, x, y, size, SceneRenderer.ToRaylib(color));
}
