/*
 * Turns the command line into an object the window host reads. Parse walks the arguments once:
 * plain switches set their property directly, and options with a value go through the Valued
 * table, whose setter converts the text, stores it and reports whether it fits. The first argument
 * that fails ends the parse with null and a message. Each option is checked by itself, so
 * combinations are not judged here, and a repeated option keeps its last value.
 */
using System.Globalization;

namespace Tidewrack.Desktop;

/// <summary>Command-line options of the window host.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Written by hand, apart from the parsing: a new option needs a line here as well as an entry
    /// in Valued or a branch in Parse.
    /// </summary>
    public const string Usage = """
        Usage: Tidewrack [options]
          --data DIR          read scenes and text resources from DIR (default: the repository's data/)
          --scene NAME        the scene to start in (default: the one DIR/startup.json names, else Smoke, else the first in DIR/scenes)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as PNG before quitting
          --mute              open no audio device
          --headless          no window: run the same loop with a fixed step, for scripts and benchmarks
          --width W --height H  window size (default 1280 × 720)
          --fps N             cap the window at N frames a second; 0 lifts the cap (default: the game's own rate)
          --seed N            fix the random seed, so the island, the pictures and the measurements repeat
          --stats             at exit, print frame times (mean, 99th percentile), draw calls, triangles and
                              bytes allocated a frame (and in how many frames), over the second half of the frames
          --check-png FILE    exit 0 when FILE is a PNG that is not one flat colour
          --bake-icons DIR    draw every icon of the data folder's icon table (models/icons.json) from its model
                              into DIR/NAME.png, then quit (needs a display, as the window does)
          --icon-table FILE   with --bake-icons: another table, to look at models
          --help              this text
        """;

    /// <summary>
    /// Null when --data is not given, which leaves the default folder to the host.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// The scene Usage names as the second choice; the text there spells the name out, so the two
    /// must change together.
    /// </summary>
    public const string SmokeScene = "Smoke";

    /// <summary>The scene named with --scene; the host picks one when null.</summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// Null when --frames is not given; otherwise at least 1, since the parser refuses 0 and below.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null when no picture is asked for.
    /// </summary>
    public string? Screenshot { get; private set; }

    public bool Headless { get; private set; }

    public bool Mute { get; private set; }

    public bool Help { get; private set; }

    /// <summary>
    /// The file to examine, or null when --check-png is not given.
    /// </summary>
    public string? CheckPng { get; private set; }

    /// <summary>The folder --bake-icons writes the item icons to.</summary>
    public string? BakeIcons { get; private set; }

    /// <summary>The icon table --bake-icons draws; null: the data folder's.</summary>
    public string? IconTable { get; private set; }

    /// <summary>The window's frame cap from --fps (0: none); null keeps the game's own target rate.</summary>
    public int? Fps { get; private set; }

    /// <summary>
    /// Null leaves the seed unfixed. Any int is accepted, negative ones and 0 included, so test for
    /// null and not for 0.
    /// </summary>
    public int? Seed { get; private set; }

    public bool Stats { get; private set; }

    /// <summary>
    /// Usage states this default and the height's too; change them together.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    // Options that take a value: what the value must be, and where it goes (false when it does not fit).
    private static readonly Dictionary<string, (string Needs, Func<HostOptions, string, bool> Set)> Valued = new()
    {
        ["--data"] = ("a folder", (o, v) => (o.DataDir = v) != null),
        ["--scene"] = ("a name", (o, v) => (o.Scene = v).Length > 0),
        ["--screenshot"] = ("a file name", (o, v) => (o.Screenshot = v) != null),
        ["--check-png"] = ("a file name", (o, v) => (o.CheckPng = v) != null),
        ["--bake-icons"] = ("a folder", (o, v) => (o.BakeIcons = v).Length > 0),
        ["--icon-table"] = ("a file name", (o, v) => (o.IconTable = v).Length > 0),
        ["--frames"] = ("a positive whole number", (o, v) => Positive(v, n => o.Frames = n)),
        ["--width"] = ("a positive whole number", (o, v) => Positive(v, n => o.Width = n)),
        ["--height"] = ("a positive whole number", (o, v) => Positive(v, n => o.Height = n)),
        ["--fps"] = ("a whole number, 0 or more", (o, v) => Whole(v, 0, n => o.Fps = n)),
        ["--seed"] = ("a whole number", (o, v) => Whole(v, int.MinValue, n => o.Seed = n)),
    };

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they make no sense.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h")
            {
                // Parsing goes on after --help, so a wrong argument behind it still gives an
                // error.
                o.Help = true;
            }
            else if (a == "--headless")
            {
                o.Headless = true;
            }
            else if (a == "--mute")
            {
                o.Mute = true;
            }
            else if (a == "--stats")
            {
                o.Stats = true;
            }
            else if (Valued.TryGetValue(a, out var option))
            {
                // The bounds test comes first, so i steps forward only when there is a value to
                // take. The next argument is taken whatever it looks like, which lets "--seed -5"
                // work. On failure the table's text completes the message: "--frames 0" gives
                // "--frames needs a positive whole number".
                if (i + 1 >= args.Length || !option.Set(o, args[++i]))
                {
                    error = $"{a} needs {option.Needs}";
                    return null;
                }
            }
            else
            {
                // Values were consumed with their options above, so a stray word without an option
                // also ends here.
                error = "unknown option " + a;
                return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Whole with a lower limit of 1, for counts and sizes where 0 makes no sense.
    /// </summary>
    private static bool Positive(string text, Action<int> set) => Whole(text, 1, set);

    /// <summary>
    /// Stores the number through set only when it fits; otherwise the property keeps what it had.
    /// </summary>
    private static bool Whole(string text, int least, Action<int> set)
    {
        // The invariant culture makes the result independent of the machine's language. Text that
        // is no whole number or is too large for an int is refused like one below the limit: with
        // a limit of 0, "-1", "2.5" and "3000000000" all fail.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < least)
        {
            return false;
        }

        set(v);
        return true;
    }
}
