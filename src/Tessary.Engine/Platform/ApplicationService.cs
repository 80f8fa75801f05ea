using System.ComponentModel;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tessary.Engine;

/// <summary>Facts about the application and the device, and the few requests the game makes of the system.</summary>
public sealed class ApplicationService
{
    public const string DeviceIdFileName = "device-id";
    private const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";
    private static readonly string[] OpenedSchemes = ["http", "https", "mailto"];

    private readonly Logger _logger;
    private readonly Action _requestQuit;
    private string? _deviceId;
    private string? _deviceModel;

    public ApplicationService(string dataPath, Logger logger, Action requestQuit, IUrlLauncher? urlLauncher = null)
    {
        PersistentDataPath = dataPath;
        _logger = logger;
        _requestQuit = requestQuit;
        UrlLauncher = urlLauncher ?? new SystemUrlLauncher();
    }

    public IUrlLauncher UrlLauncher { get; set; }

    /// <summary>The product version (every assembly of the product carries the same one); tests may play another.</summary>
    public string Version { get; set; } = ProductVersion();

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The machine's product name from its firmware, else its host name.</summary>
    public string DeviceModel => _deviceModel ??= ReadProductName() ?? Environment.MachineName;

    /// <summary>A random id made on first use and kept in the data folder, so it stays the same across runs.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    public bool IsNetworkAvailable => NetworkInterface.GetIsNetworkAvailable();

    public string PersistentDataPath { get; }

    public void Quit() => _requestQuit();

    /// <summary>Opens http, https and mailto URLs with the system; anything else is logged and ignored.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenedSchemes.Contains(uri.Scheme))
        {
            var scheme = uri?.Scheme ?? "none";
            _logger.Warning($"Not opening URL with scheme '{scheme}': only http, https and mailto are opened.");
            return;
        }
        try { UrlLauncher.Open(uri); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _logger.Warning($"Could not open URL: {e.Message}");
        }
    }

    private static string ProductVersion()
    {
        var version = typeof(ApplicationService).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        // Drop build metadata (+commit), which version comparisons do not want.
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    private static string? ReadProductName()
    {
        try
        {
            var name = File.Exists(ProductNameFile) ? File.ReadAllText(ProductNameFile).Trim() : "";
            return name.Length > 0 ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(PersistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored)) return stored.ToString("D");
            if (File.Exists(path)) _logger.Warning($"Device id file '{path}' is not readable as an id; making a new one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.Warning($"Device id file '{path}' could not be read ({e.Message}); making a new one.");
        }
        var id = Guid.NewGuid().ToString("D");
        try { AtomicFile.WriteAllText(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.Error($"Device id could not be saved to '{path}': {e.Message}");
        }
        return id;
    }
}
