/*
 * Starts the desktop game: parses the command line, sets up the engine, loads one scene and hands
 * over to the icon baker, the windowless loop or the window. The help and PNG check options return
 * before an engine exists. The engine must come before the log file, since it supplies the folder
 * for it, and the scene must load before a run mode starts. The exit code is 2 for bad options, 1
 * for no display or a scene that did not load, else what the chosen mode returns.
 */
using Tidewrack.Engine;
using Tidewrack.Game;

namespace Tidewrack.Desktop;

public static class Program
{
    public const string LogFileName = "tidewrack.log";

    /// <summary>The scene icons are baked in: nothing of its own to draw.</summary>
    private const string IconScene = "Empty";

    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Tidewrack: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.CheckPng != null)
        {
            return PngCheck.Run(options.CheckPng);
        }

        using var engine = new Engine.Engine(new EngineOptions
        {
            DataPath = options.DataDir == null ? null : Path.GetFullPath(options.DataDir),
            Seed = options.Seed,
        });
        Log.OpenFile(Path.Combine(engine.PersistentDataPath, LogFileName));
        // Only a headless run skips this test; baking icons without that option still needs a
        // display.
        if (!options.Headless && DisplayCheck.Missing() is { } why)
        {
            Log.Error(DisplayCheck.NoDisplay(why));
            Log.CloseFile();
            return 1;
        }

        SceneLoader.Install(engine, GameAssembly.Assembly, typeof(Program).Assembly);
        // An explicit scene wins even when baking icons; the startup file is consulted only when
        // neither option is given.
        var scene = options.Scene ?? (options.BakeIcons != null ? IconScene : DefaultScene(engine.DataPath));
        Log.Info($"Tidewrack {Application.Version}: data {engine.DataPath}, scene {scene}");
        if (!engine.Scenes.LoadNow(scene))
        {
            Log.CloseFile();
            return 1;
        }

        // Baking is tested first, so it also wins when headless is set.
        var code = options.BakeIcons != null ? IconBaker.Run(engine, options.BakeIcons, options.IconTable)
            : options.Headless ? RunHeadless(engine, options)
            : new WindowHost(engine, options).Run();
        Log.Info("Tidewrack stopped.");
        Log.CloseFile();
        return code;
    }

    /// <summary>The scene the data folder names in "startup.json" ({"scene": NAME}); else "Smoke" when it has
    /// that scene, else its first scene file by name.</summary>
    private static string DefaultScene(string dataPath)
    {
        var startup = Path.Combine(dataPath, "startup.json");
        if (File.Exists(startup))
        {
            try
            {
                var named = JsonRecords.FromJson<StartupFile?>(File.ReadAllText(startup))?.scene;
                // A blank name falls through to the search below, as does a file that fails to
                // parse.
                if (!string.IsNullOrWhiteSpace(named))
                {
                    return named;
                }
            }
            catch (Exception ex) when (ex is JsonRecordException or IOException)
            {
                Log.Error($"{startup}: {ex.Message}");
            }
        }

        var folder = Path.Combine(dataPath, "scenes");
        // A missing folder returns here, because GetFiles below would throw on it.
        if (File.Exists(Path.Combine(folder, HostOptions.SmokeScene + ".json")) || !Directory.Exists(folder))
        {
            return HostOptions.SmokeScene;
        }

        // Ordinal order does not depend on the machine's culture; capitals sort first, so
        // "Zoo.json" comes before "arena.json".
        var first = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).FirstOrDefault();
        return first == null ? HostOptions.SmokeScene : Path.GetFileNameWithoutExtension(first);
    }

    private sealed class StartupFile
    {
        public string scene = "";
    }

    /// <summary>The loop without a window: one target-rate step per frame, as fast as the machine goes.</summary>
    private static int RunHeadless(Engine.Engine engine, HostOptions options)
    {
        if (options.Screenshot != null)
        {
            Log.Warning("--screenshot needs a window; ignored with --headless.");
        }

        if (options.Stats || options.Fps != null)
        {
            Log.Warning("--stats and --fps measure and cap the window; ignored with --headless.");
        }

        UiSystem.Of(engine).Projector = CameraProjector.Instance;
        // A rate of zero or less falls back to 60, making each step 1/60 s, about 0.0167 s.
        var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        var host = new HeadlessHost(engine, 1f / fps);
        var started = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        // Without a frame limit only the engine's quitting ends the loop; a limit of 0 takes no
        // step.
        while (!engine.IsQuitting && (options.Frames == null || frames < options.Frames))
        {
            host.Step();
            frames++;
        }

        Log.Info(FormattableString.Invariant($"Headless run: {frames} frames in {started.Elapsed.TotalSeconds:0.000} s."));
        return 0;
    }
}
