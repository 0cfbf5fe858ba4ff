using System.Text;

namespace Tidewrack.Engine;

/// <summary>The key/value settings of one persistent folder, kept in "settings.json". Every write reaches
/// disk at once (a temporary file renamed over the old one). A key holds one int, float or string; reading it
/// as another type gives the default. A corrupt file is logged, kept aside as "settings.json.corrupt" and
/// replaced by an empty store.</summary>
public sealed class SettingsStore : IEngineSystem
{
    public const string FileName = "settings.json";

    private readonly SettingsFile data;

    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        data = Load(FilePath);
    }

    public string FilePath { get; }

    /// <summary>The store of the running engine's persistent folder, loaded on first use.</summary>
    public static SettingsStore Current
    {
        get => Engine.Current.GetOrAddSystem(static e => new SettingsStore(e.PersistentDataPath));
    }

    public int GetInt(string key, int defaultValue = 0) => data.ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => data.floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => data.strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => data.ints.ContainsKey(key) || data.floats.ContainsKey(key) || data.strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        data.ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        data.floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        data.strings[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Forget(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        data.ints.Clear();
        data.floats.Clear();
        data.strings.Clear();
        Save();
    }

    /// <summary>Writes the store; false (logged) when the folder cannot be written.</summary>
    public bool Save()
    {
        try
        {
            var bytes = new UTF8Encoding(false).GetBytes(JsonRecords.ToJson(data, pretty: true));
            DurableFile.Replace(FilePath, file => file.Write(bytes));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be written to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private bool Forget(string key) => data.ints.Remove(key) | data.floats.Remove(key) | data.strings.Remove(key);

    private static SettingsFile Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new SettingsFile();
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({ex.Message}); starting with empty settings.");
            return new SettingsFile();
        }

        try
        {
            var file = JsonRecords.FromJson<SettingsFile>(text)
                ?? throw new JsonRecordException("$", "the file holds null");
            file.ints ??= new();
            file.floats ??= new();
            file.strings ??= new();
            return file;
        }
        catch (JsonRecordException ex)
        {
            Log.Error($"Settings file {path} is corrupt ({ex.Message}); starting with empty settings.");
            var empty = new SettingsFile();
            try
            {
                File.Move(path, path + ".corrupt", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Corrupt settings file {path} could not be moved aside: {moveError.Message}");
            }

            return empty;
        }
    }

    /// <summary>The file's shape: one table per value type.</summary>
    private sealed class SettingsFile
    {
        public Dictionary<string, int> ints = new();
        public Dictionary<string, float> floats = new();
        public Dictionary<string, string> strings = new();
    }
}
