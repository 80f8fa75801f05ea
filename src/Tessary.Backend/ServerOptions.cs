namespace Tessary.Backend;

/// <summary>Everything the server can be told at start, from the command line and the environment.</summary>
public sealed class ServerOptions
{
    public const string DefaultListenUrl = "http://127.0.0.1:5280";

    /// <summary>Where the SQLite file (and nothing else yet) lives.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string; empty means the embedded SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    public string ListenUrl { get; set; } = DefaultListenUrl;

    /// <summary>The version rule served for an app that has none of its own.</summary>
    public string DefaultCurrentVersion { get; set; } = "0.0.0";
    public string DefaultMinVersion { get; set; } = "0.0.0";
    public string DefaultDisplayText { get; set; } = "";

    /// <summary>A CSV file of "first address,last address,country code" lines for the geolocation answer.</summary>
    public string? GeoTablePath { get; set; }
    public string DefaultCountryCode { get; set; } = "XX";

    /// <summary>The published build the download page links to; none until the operator names one.</summary>
    public Uri? ReleaseUrl { get; set; }

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromDays(90);

    /// <summary>Notes one account may send to its friends in any 24 hours; a game sends one per friend it passes.</summary>
    public int NotificationsPerSenderPerDay { get; set; } = 100;

    /// <summary>
    /// Load balancers or TLS proxies in front of the server whose X-Forwarded-For/-Proto/-Host headers are
    /// believed: the player's address (geolocation, sign-in limits) and the public address in links come from them.
    /// Nobody else's are.
    /// </summary>
    public List<System.Net.IPAddress> TrustedProxies { get; } = new();

    /// <summary>The clock of every stored time; tests replace it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Reads "--name value" pairs, with TESSARY_DB as the database when "--db" is absent. Unknown flags throw.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ServerOptions { PostgresConnectionString = environment("TESSARY_DB") };
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--db": options.PostgresConnectionString = Value(); break;
                case "--data-dir": options.DataFolder = Value(); break;
                case "--listen": options.ListenUrl = Value(); break;
                case "--geo-table": options.GeoTablePath = Value(); break;
                case "--trusted-proxy":
                    var proxy = Value();
                    options.TrustedProxies.Add(System.Net.IPAddress.TryParse(proxy, out var address) ? address : throw new ArgumentException($"{proxy} is not an IP address"));
                    break;
                case "--release-url": options.ReleaseUrl = WebAddress(Value()); break;
                case "--geo-default": options.DefaultCountryCode = Value(); break;
                case "--default-current-version": options.DefaultCurrentVersion = Value(); break;
                case "--default-min-version": options.DefaultMinVersion = Value(); break;
                case "--default-display-text": options.DefaultDisplayText = Value(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return options;
    }

    private static Uri WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri
            : throw new ArgumentException($"{text} is not an http or https address");

    private static string DefaultDataFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "Tessary.Backend");
    }
}
