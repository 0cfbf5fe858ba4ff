/*
 * Renders item icons to PNG files through the game's own scene renderer. Run reads the icon table,
 * opens a hidden window and lets Stage put a camera, a light and one model holder into the loaded
 * scene. For each table row it swaps the model, places camera and light, draws into an off-screen
 * target, then shrinks, rims and writes the pixels. It changes engine-wide settings such as the
 * screen size and ambient light and does not restore them.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using Tidewrack.Engine.Models;
using EngineColor = Tidewrack.Engine.Color;
using RImage = Raylib_cs.Image;

namespace Tidewrack.Desktop;

/// <summary>Draws every icon of the icon table from its model into a PNG of <see cref="Size"/> pixels: lit from the
/// upper left, drawn at four times the size and shrunk (smooth edges, clear background), with a dark rim so it
/// reads on the dark cells. Pictures in the folder that the data folder's table no longer names are removed.</summary>
internal static unsafe class IconBaker
{
    public const int Size = 128;

    /// <summary>
    /// Each side is drawn this many times larger, so a 128 pixel icon starts as a 512 pixel picture
    /// and each final pixel comes from a 4 × 4 block.
    /// </summary>
    private const int Supersample = 4;
    /// <summary>
    /// Goes both to the camera and to view.Frame, which works out the camera's position from it;
    /// different values would frame the model wrongly.
    /// </summary>
    private const float FieldOfView = 20f;

    /// <summary>
    /// Returns a process exit code: 0 when each icon was written, 1 when the table or window failed
    /// or any icon did. A null tableFile means the data folder's own table.
    /// </summary>
    public static int Run(Engine.Engine engine, string folder, string? tableFile)
    {
        var tablePath = tableFile ?? Path.Combine(engine.DataPath, ModelLibrary.Folder, IconTable.FileName);
        var table = IconTable.Load(tablePath);
        // Checked before the window opens, so there is nothing to clean up yet.
        if (table == null)
        {
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must precede InitWindow, which reads the flags. The window stays hidden because it only
        // supplies the graphics context; the pictures go to the render target.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "Tidewrack icons");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened. " + DisplayCheck.Advice);
            return 1;
        }

        var big = Size * Supersample;
        Directory.CreateDirectory(folder);
        var (camera, holder, sun) = Stage(engine);
        var scene = new SceneRenderer();
        var target = Raylib.LoadRenderTexture(big, big);
        var failed = 0;
        try
        {
            // The engine's screen must match the render target, not the small hidden window.
            Screen.SetSize(big, big);
            foreach (var view in table)
            {
                var model = ModelLibrary.Get(view.Model);
                // One bad row does not stop the others; it is counted and makes the exit code 1.
                // An older PNG of that icon stays, since the table still names it.
                if (model.IsEmpty)
                {
                    Log.Error($"Icon '{view.Icon}' ({tablePath}): model '{view.Model}' has nothing to draw.");
                    failed++;
                    continue;
                }

                holder.Model = model;
                var (position, near, far) = view.Frame(model.Mesh, FieldOfView);
                camera.Transform.SetPositionAndRotation(position, view.CameraRotation);
                camera.NearClipPlane = near;
                camera.FarClipPlane = far;

                // Light from the viewer's upper left, a little from in front.
                sun.Transform.Rotation = Quat.LookRotation(Vector3.Transform(new Vector3(0.5f, -0.65f, 0.6f), view.CameraRotation), Vector3.UnitY);

                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(target);
                scene.Draw(big, big, transparent: true);
                Raylib.EndTextureMode();
                Raylib.EndDrawing();

                var image = Raylib.LoadImageFromTexture(target.Texture);
                // The render texture is read back bottom row first, so it is turned over before
                // use.
                Raylib.ImageFlipVertical(ref image);
                // Forces four bytes a pixel, which the length of the span below depends on: 512 ×
                // 512 × 4 = 1,048,576 bytes.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // Copied into a managed array because UnloadImage frees the memory the span points
                // to.
                var pixels = new ReadOnlySpan<byte>(image.Data, big * big * 4).ToArray();
                Raylib.UnloadImage(image);
                // The rim is added after shrinking, at the final 128 pixels, so its width does not
                // depend on Supersample.
                var icon = IconPixels.Rimmed(IconPixels.Shrunk(pixels, big, Supersample), Size);
                var file = Path.Combine(folder, view.Icon + ".png");
                if (!Write(icon, file))
                {
                    Log.Error($"Icon '{view.Icon}' could not be written to {file}.");
                    failed++;
                }
            }

            // Clean-up runs only with the data folder's own table. With --icon-table the folder is
            // left alone, so trying out a few models does not delete the other icons.
            foreach (var stale in tableFile != null ? Array.Empty<string>() : Directory.GetFiles(folder, "*.png"))
            {
                if (!table.Any(v => v.Icon == Path.GetFileNameWithoutExtension(stale)))
                {
                    File.Delete(stale);
                    Log.Info("Icon no longer in the table removed: " + stale);
                }
            }
        }
        finally
        {
            // Texture and renderer are released before CloseWindow, because that ends the graphics
            // context they live in. The finally block does this also when a row throws.
            Raylib.UnloadRenderTexture(target);
            scene.Dispose();
            Raylib.CloseWindow();
        }

        Log.Info($"Icons baked: {table.Count - failed} of {table.Count} into {Path.GetFullPath(folder)}.");
        return failed == 0 ? 0 : 1;
    }

    // A camera, a sun and an object to hold each model in turn, in the loaded scene.
    private static (Camera Camera, MeshRenderer Holder, Light Sun) Stage(Engine.Engine engine)
    {
        // Run hands the renderer no camera, so this one carries the main camera tag.
        var cameraObject = new GameObject("IconCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        var sun = new GameObject("IconSun").AddComponent<Light>();
        sun.Color = new EngineColor(1f, 0.97f, 0.9f);
        sun.Intensity = 0.7f;
        var holder = new GameObject("IconModel").AddComponent<MeshRenderer>();
        // Soft, slightly different light from above, the sides and below keeps the parts turned
        // away from the sun readable.
        RenderSettings.AmbientSkyColor = new EngineColor(0.52f, 0.54f, 0.58f);
        RenderSettings.AmbientEquatorColor = new EngineColor(0.42f, 0.42f, 0.42f);
        RenderSettings.AmbientGroundColor = new EngineColor(0.3f, 0.28f, 0.26f);
        RenderSettings.Fog = false;
        // One engine step with the new objects and settings in place. Run takes no further step,
        // so what it changes for each icon must take effect through Draw alone.
        new HeadlessHost(engine).Step();
        return (camera, holder, sun);
    }

    private static bool Write(byte[] rgba, string file)
    {
        // The array is pinned while Raylib reads it through a raw pointer. It must hold Size ×
        // Size × 4 = 65,536 bytes, and the image must not be unloaded, since its memory belongs to
        // the managed array.
        fixed (byte* p = rgba)
        {
            var image = new RImage { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, file);
        }
    }
}
