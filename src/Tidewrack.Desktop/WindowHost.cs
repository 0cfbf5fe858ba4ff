using System.Diagnostics;
using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Runs the engine in a Raylib window: real frame time, the scene, then the interface on top.</summary>
internal sealed class WindowHost
{
    private readonly Engine.Engine engine;
    private readonly HostOptions options;

    public WindowHost(Engine.Engine engine, HostOptions options)
    {
        this.engine = engine;
        this.options = options;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliasing is chosen when the window opens: the game's request from the last run applies now.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (QualitySettings.antiAliasing > 0 ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Tidewrack");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened. " + DisplayCheck.Advice);
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        var fonts = new FontSet(FontSet.CodepointsIn(engine.DataPath));
        var painter = new GuiPainter(fonts);
        var scene = new SceneRenderer();
        using var view = new ViewTarget();
        var ui = new UiRenderer(fonts, scene, engine.DataPath);
        TextLayout.Measurer = fonts;
        UiSystem.Of(engine).Projector = CameraProjector.Instance;
        var sound = new RaylibSoundOutput(options.Mute);
        SoundSystem.Current.Output = sound;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var shotTaken = false;
        try
        {
            while (!engine.IsQuitting)
            {
                if (Raylib.WindowShouldClose())
                {
                    engine.Quit();
                    break;
                }

                var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
                Raylib.SetTargetFPS(fps);
                var now = clock.Elapsed.TotalSeconds;
                var real = now - last;
                last = now;
                frame++;
                var lastFrame = options.Frames is { } n && frame >= n;
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                Screen.SetSize(width, height);
                DesktopInput.Poll(Input.State, height);

                // Frame time as the window saw it; the first frame counts as one target step.
                var dt = frame == 1 ? 1f / fps : (float)real;
                engine.RunFrame(dt, real, () =>
                {
                    Raylib.BeginDrawing();
                    try
                    {
                        view.Draw(scene, width, height);
                        VignettePass.Draw(width, height);
                        ui.Draw(UiDrawList.Build(engine));
                        engine.DrawGui(painter);
                        if (lastFrame && options.Screenshot != null)
                        {
                            shotTaken = SaveScreenshot(options.Screenshot);
                        }
                    }
                    finally
                    {
                        // A failed draw still ends the frame, or the window would stop taking events.
                        Raylib.EndDrawing();
                    }
                });
                fonts.Refresh();
                sound.Update();
                if (lastFrame)
                {
                    engine.Quit();
                }
            }
        }
        finally
        {
            TextLayout.Measurer = HeadlessTextMeasurer.Instance;
            ui.Dispose();
            SoundSystem.Current.Output = SilentSoundOutput.Instance;
            sound.Dispose();
            scene.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        return options.Screenshot != null && !shotTaken ? 1 : 0;
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // the interface is still batched; the picture must include it
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info("Screenshot saved: " + full);
        }
        else
        {
            Log.Error("Screenshot could not be saved: " + full);
        }

        return ok;
    }
}
