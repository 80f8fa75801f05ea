namespace Tessary.Engine;

public sealed partial class Runtime
{
    private string? _dataPath;
    private StorageSettings? _storageSettings;
    private PreferencesStore? _preferences;
    private ObscuredPreferencesStore? _obscuredPreferences;

    /// <summary>The persistent data folder; the XDG default unless a host set another before first use.</summary>
    public string DataPath => _dataPath ??= DataFolder.Default;

    public StorageSettings StorageSettings => _storageSettings ??= StorageSettings.FromEnvironment();

    public PreferencesStore Preferences => _preferences ??= new PreferencesStore(DataPath, Logger);

    public ObscuredPreferencesStore ObscuredPreferences => _obscuredPreferences ??= new ObscuredPreferencesStore(DataPath, Logger, StorageSettings);

    /// <summary>Points storage at <paramref name="dataPath"/>; only before anything has used it.</summary>
    public void UseStorage(string dataPath, StorageSettings? settings = null)
    {
        if (_preferences is not null || _obscuredPreferences is not null || _applicationService is not null)
            throw new InvalidOperationException("Storage is already in use; choose the data folder before the game starts.");
        _dataPath = Path.GetFullPath(dataPath);
        _storageSettings = settings;
    }

    /// <summary>Writes both stores if they changed; runs after the quit and pause notifications.</summary>
    public void FlushStorage()
    {
        _preferences?.Save();
        _obscuredPreferences?.Flush();
    }
}

/// <summary>The plain preferences store of the current game.</summary>
public static class Preferences
{
    private static PreferencesStore Store => Runtime.Require().Preferences;

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>The anti-tamper preferences store of the current game.</summary>
public static class ObscuredPreferences
{
    private static ObscuredPreferencesStore Store => Runtime.Require().ObscuredPreferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Flush() => Store.Flush();
}
