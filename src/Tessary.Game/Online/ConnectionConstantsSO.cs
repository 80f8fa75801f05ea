namespace Tessary;

/// <summary>The backend's connection settings, as one object the two connections share.</summary>
public sealed class ConnectionConstantsSO
{
    /// <summary>Seconds of real time the game-data and profile requests may take.</summary>
    public float timeOut = 10f;

    /// <summary>Access key of the geolocation service; no request sends it and it is never logged.</summary>
    public string ipsKey = ServerSettings.DefaultIpsKey;

    /// <summary>Base of every backend URL: scheme and host, no trailing slash.</summary>
    public string serverURL = ServerSettings.DefaultServerUrl;

    public string userController = "UserController.php";
    public string gameController = "TessaryController.php";

    public static ConnectionConstantsSO From(ServerSettings settings) => new() { serverURL = settings.ServerUrl, ipsKey = settings.IpsKey };
}
