using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The 3D view at the size the game asked for (<see cref="Screen.RequestedResolution"/>): drawn into a
/// texture of that size and stretched over the window, so a lower graphics tier draws fewer pixels. The interface
/// keeps the window's size. The window never goes full screen on its own.</summary>
internal sealed class ViewTarget : IDisposable
{
    private RenderTexture2D target;
    private bool made;

    /// <summary>The size the 3D view is drawn at in a window of this size.</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight) =>
        Screen.RequestedResolution is { } asked && asked.width < windowWidth && asked.height <= windowHeight
            ? (asked.width, asked.height)
            : (windowWidth, windowHeight);

    /// <summary>Draws the scene for the window: straight in, or through the texture when the view is smaller.
    /// Call inside the frame's drawing, before the interface.</summary>
    public void Draw(SceneRenderer scene, int windowWidth, int windowHeight)
    {
        var (w, h) = SizeFor(windowWidth, windowHeight);
        if (w == windowWidth && h == windowHeight)
        {
            scene.Draw(windowWidth, windowHeight);
            return;
        }

        if (!made || target.Texture.Width != w || target.Texture.Height != h)
        {
            Dispose();
            target = Raylib.LoadRenderTexture(w, h);
            made = true;
        }

        Raylib.BeginTextureMode(target);
        scene.Draw(w, h);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Raylib_cs.Color.Black);

        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, windowWidth, windowHeight),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (made)
        {
            Raylib.UnloadRenderTexture(target);
            made = false;
        }
    }
}
