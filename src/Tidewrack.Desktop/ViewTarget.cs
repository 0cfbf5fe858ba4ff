using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The 3D view at the size the game asked for (<see cref="Screen.RequestedResolution"/>) and with the camera
/// effects it asks for (<see cref="CameraEffects"/>): drawn straight into the window when neither applies, else into
/// a texture of that size that the full-screen passes lay over the window, so a lower graphics tier draws fewer
/// pixels. The sun's shadow map is drawn first when shadows are on. The interface keeps the window's size. The
/// window never goes full screen on its own.</summary>
internal sealed class ViewTarget : IDisposable
{
    private PostPasses? passes;

    /// <summary>The size the 3D view is drawn at in a window of this size.</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight) =>
        Screen.RequestedResolution is { } asked && asked.width < windowWidth && asked.height <= windowHeight
            ? (asked.width, asked.height)
            : (windowWidth, windowHeight);

    /// <summary>Draws the scene for the window with this frame's effects. Call inside the frame's drawing, before the
    /// interface.</summary>
    public void Draw(SceneRenderer scene, int windowWidth, int windowHeight)
    {
        var effects = CameraEffects.Current();
        var (w, h) = SizeFor(windowWidth, windowHeight);
        scene.DrawShadows(effects.Shadows, w, h);
        if (w == windowWidth && h == windowHeight && !effects.AnyPass)
        {
            scene.Draw(windowWidth, windowHeight);
            return;
        }

        passes ??= new PostPasses();
        var target = passes.ViewAt(w, h);
        Raylib.BeginTextureMode(target);
        var drawn = scene.Draw(w, h);
        Raylib.EndTextureMode();
        var cam = Tidewrack.Engine.Camera.Main;
        if (!drawn || cam == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        passes.Draw(effects, cam.NearClipPlane, cam.FarClipPlane, windowWidth, windowHeight);
    }

    public void Dispose()
    {
        passes?.Dispose();
        passes = null;
    }
}
