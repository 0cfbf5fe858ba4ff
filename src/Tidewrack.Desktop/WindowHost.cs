using System.Diagnostics;
using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Runs the engine in a Raylib window: real frame time, the scene, then the interface on top.</summary>
internal sealed class WindowHost
{
    private readonly Engine.Engine engine;
    private readonly HostOptions options;
    private readonly Action drawFrame;
    private readonly List<UiDrawCommand> uiCommands = new();

    // The frame being drawn, for drawFrame (a closure would be a new object every frame).
    private FontSet? fonts;
    private GuiPainter? painter;
    private SceneRenderer? scene;
    private ViewTarget? view;
    private UiRenderer? ui;
    private int width, height;
    private bool lastFrame, shotTaken;

    public WindowHost(Engine.Engine engine, HostOptions options)
    {
        this.engine = engine;
        this.options = options;
        drawFrame = DrawFrame;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags(QualitySettings.antiAliasing, SoftwareRenderer));
        Raylib.InitWindow(options.Width, options.Height, "Tidewrack");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened. " + DisplayCheck.Advice);
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        fonts = new FontSet(FontSet.CodepointsIn(engine.DataPath));
        painter = new GuiPainter(fonts);
        scene = new SceneRenderer();
        view = new ViewTarget();
        ui = new UiRenderer(fonts, scene, engine.DataPath);
        TextLayout.Measurer = fonts;
        UiSystem.Of(engine).Projector = CameraProjector.Instance;
        var sound = new RaylibSoundOutput(options.Mute);
        SoundSystem.Current.Output = sound;
        var stats = options.Stats ? new FrameStats(options.Frames ?? 0) : null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        try
        {
            while (!engine.IsQuitting)
            {
                if (Raylib.WindowShouldClose())
                {
                    engine.Quit();
                    break;
                }

                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var fps = options.Fps ?? (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
                Raylib.SetTargetFPS(fps);
                var now = clock.Elapsed.TotalSeconds;
                var real = now - last;
                last = now;
                frame++;
                lastFrame = options.Frames is { } n && frame >= n;
                width = Raylib.GetScreenWidth();
                height = Raylib.GetScreenHeight();
                Screen.SetSize(width, height);
                DesktopInput.Poll(Input.State, height);

                // Frame time as the window saw it; the first frame counts as one target step.
                var dt = frame == 1 ? 1f / (fps > 0 ? fps : 60) : (float)real;
                engine.RunFrame(dt, real, drawFrame);
                fonts.Refresh();
                sound.Update();
                stats?.Add(clock.Elapsed.TotalSeconds - now, scene.DrawCalls, scene.Triangles, GC.GetAllocatedBytesForCurrentThread() - allocated);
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
            view.Dispose();
            scene.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        if (stats != null)
        {
            Log.Info(stats.Report());
        }

        return options.Screenshot != null && !shotTaken ? 1 : 0;
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        try
        {
            view!.Draw(scene!, width, height);
            UiDrawList.Build(engine, uiCommands);
            ui!.Draw(uiCommands);
            engine.DrawGui(painter!);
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
    }

    /// <summary>The window's flags: resizable, multisampled when the game asked for anti-aliasing (any number of
    /// samples: the window offers four) on a renderer that shows it. Chosen when the window opens, so the game's
    /// request from the last run applies now; the view drawn through the camera effects' texture is not
    /// multisampled.</summary>
    public static ConfigFlags WindowFlags(int antiAliasing, bool softwareRenderer) =>
        ConfigFlags.ResizableWindow | (antiAliasing > 0 && !softwareRenderer ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>Mesa's software renderer, asked for through LIBGL_ALWAYS_SOFTWARE: it shows no smoothing with
    /// multisampling either, and the samples cost it about 3 ms a frame, so the window asks for none there.</summary>
    private static bool SoftwareRenderer =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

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
