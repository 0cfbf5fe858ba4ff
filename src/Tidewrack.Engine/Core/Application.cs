namespace Tidewrack.Engine;

/// <summary>Process-level facts and requests: frame rate, quitting, folders, links.</summary>
public static class Application
{
    /// <summary>The frame rate the host aims for; −1 lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => Engine.Current.targetFrameRate;
        set => Engine.Current.targetFrameRate = value;
    }

    /// <summary>The run's fixed random seed (the host's --seed), or null when runs differ.</summary>
    public static int? Seed => Engine.Current.Seed;

    public static bool IsQuitting => Engine.Current.IsQuitting;

    public static string Version { get; set; } = "0.1.0";

    public static string Identifier { get; set; } = "com.tidewrack.game";

    /// <summary>The folder of text resources, scenes and templates (the repository's data/ by default).</summary>
    public static string DataPath => Engine.Current.DataPath;

    /// <summary>The folder for saves, settings and the log.</summary>
    public static string PersistentDataPath => Engine.Current.PersistentDataPath;

    /// <summary>Memory of the machine in MB, as the game's quality tiers ask for it; a value set here (tests, a host
    /// option) stands in for the machine's until it is set back to null.</summary>
    public static int SystemMemorySize
    {
        get => memoryOverride ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => memoryOverride = value;
    }

    private static int? memoryOverride;

    /// <summary>Drops a value set on <see cref="SystemMemorySize"/>.</summary>
    public static void ResetSystemMemorySize() => memoryOverride = null;

    /// <summary>Links the game asked to open, newest last; the host opens them in a browser where it can.</summary>
    public static List<string> OpenedUrls { get; } = new();

    public static event Action<string>? UrlOpened;

    public static void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        Log.Info("Open link: " + url);
        UrlOpened?.Invoke(url);
    }

    public static void Quit() => Engine.Current.RequestQuit();
}
