namespace Tidewrack.Engine;

/// <summary>The game's stored settings: ints, floats and strings by key, in "settings.json" of the persistent
/// data folder. The default applies only to an absent key; a key stored as another type also gives the default.
/// Every write reaches disk.</summary>
public static class Settings
{
    public static int GetInt(string key, int defaultValue = 0) => SettingsStore.Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => SettingsStore.Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => SettingsStore.Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => SettingsStore.Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => SettingsStore.Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => SettingsStore.Current.SetString(key, value);

    public static bool HasKey(string key) => SettingsStore.Current.HasKey(key);

    public static void DeleteKey(string key) => SettingsStore.Current.DeleteKey(key);

    public static void DeleteAll() => SettingsStore.Current.DeleteAll();

    /// <summary>Writes the store again (every write already does).</summary>
    public static void Save() => SettingsStore.Current.Save();
}
