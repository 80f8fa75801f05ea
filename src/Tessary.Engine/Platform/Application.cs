namespace Tessary.Engine;

/// <summary>Application and device facts of the current game, and its requests to the system.</summary>
public static class Application
{
    private static ApplicationService Service => Runtime.Require().ApplicationService;

    public static string Version => Service.Version;
    public static string OperatingSystem => Service.OperatingSystem;
    public static string DeviceModel => Service.DeviceModel;
    public static string DeviceId => Service.DeviceId;
    public static bool IsNetworkAvailable => Service.IsNetworkAvailable;
    public static string PersistentDataPath => Service.PersistentDataPath;
    public static void OpenUrl(string url) => Service.OpenUrl(url);
    public static void Quit() => Service.Quit();

    /// <summary>Whether the game fills the screen (the desktop host follows it at the next frame).</summary>
    public static bool FullScreen
    {
        get => Runtime.Require().FullScreen;
        set => Runtime.Require().FullScreen = value;
    }

    /// <summary>Every log line of the current game, with its stack trace.</summary>
    public static event LogMessageHandler? LogMessageReceived
    {
        add => Runtime.Require().Logger.MessageReceived += value;
        remove => Runtime.Require().Logger.MessageReceived -= value;
    }
}
