namespace Tidewrack.Engine;

/// <summary>Where the game's read-only data and its writable files live.</summary>
public static class DataFolders
{
    /// <summary>Overrides the persistent data folder (tests point it at a temporary folder).</summary>
    public const string PersistentDataVariable = "TIDEWRACK_DATA_HOME";

    /// <summary>Overrides the data/ folder of text resources and scenes.</summary>
    public const string DataVariable = "TIDEWRACK_DATA";

    /// <summary>$TIDEWRACK_DATA_HOME, else $XDG_DATA_HOME/Tidewrack, else ~/.local/share/Tidewrack.</summary>
    public static string DefaultPersistentDataPath()
    {
        var overridden = Environment.GetEnvironmentVariable(PersistentDataVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }

        return Path.Combine(xdg, "Tidewrack");
    }

    /// <summary>$TIDEWRACK_DATA, else the first "data" folder holding "scenes" found walking up from the program.</summary>
    public static string FindDataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable(DataVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "scenes")))
                {
                    return candidate;
                }
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "data");
    }
}
