using System.Globalization;

namespace Tidewrack.Desktop;

/// <summary>Command-line options of the window host.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        Usage: Tidewrack [options]
          --data DIR          read scenes and text resources from DIR (default: the repository's data/)
          --scene NAME        the scene to start in (default: Smoke)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as PNG before quitting
          --headless          no window: run the same loop with a fixed step, for scripts and benchmarks
          --width W --height H  window size (default 1280 × 720)
          --check-png FILE    exit 0 when FILE is a PNG that is not one flat colour
          --help              this text
        """;

    public string? DataDir { get; private set; }

    public string Scene { get; private set; } = "Smoke";

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Headless { get; private set; }

    public bool Help { get; private set; }

    public string? CheckPng { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they make no sense.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length)
                {
                    return args[++i];
                }

                return null;
            }

            int? NextInt()
            {
                var s = Next();
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null;
            }

            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--data":
                    o.DataDir = Next();
                    if (o.DataDir == null)
                    {
                        error = "--data needs a folder";
                    }

                    break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene.Length == 0)
                    {
                        error = "--scene needs a name";
                    }

                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (o.Screenshot == null)
                    {
                        error = "--screenshot needs a file name";
                    }

                    break;
                case "--check-png":
                    o.CheckPng = Next();
                    if (o.CheckPng == null)
                    {
                        error = "--check-png needs a file name";
                    }

                    break;
                case "--frames":
                    o.Frames = NextInt();
                    if (o.Frames == null)
                    {
                        error = "--frames needs a positive whole number";
                    }

                    break;
                case "--width":
                    o.Width = NextInt() ?? 0;
                    if (o.Width == 0)
                    {
                        error = "--width needs a positive whole number";
                    }

                    break;
                case "--height":
                    o.Height = NextInt() ?? 0;
                    if (o.Height == 0)
                    {
                        error = "--height needs a positive whole number";
                    }

                    break;
                default:
                    error = "unknown option " + a;
                    break;
            }

            if (error != null)
            {
                return null;
            }
        }

        return o;
    }
}
