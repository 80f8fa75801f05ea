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
