using System.Net;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Where the game's online services are: the backend, the hosts whose reachability is checked, the
/// geolocation URL, the support address and the download page. The backend comes from <c>--server URL</c>,
/// else <see cref="ServerVariable"/>, else the server's own default loopback address, so a player who runs the
/// server on this machine is online with no setting at all. The other addresses default to the backend's and
/// each has its own environment variable. Plain http is accepted only to this machine; anything else must be
/// https, so profile fields and tokens never cross a network in the clear.
/// </summary>
public sealed record ServerSettings
{
    public const string DefaultServerUrl = "http://127.0.0.1:5280";
    public const string ServerVariable = "TESSARY_SERVER";
    public const string PublicHostVariable = "TESSARY_PUBLIC_HOST";
    public const string SocialHostVariable = "TESSARY_SOCIAL_HOST";
    public const string SocialDomainVariable = "TESSARY_SOCIAL_DOMAIN";
    public const string GeolocationVariable = "TESSARY_GEOLOCATION_URL";
    public const string SupportAddressVariable = "TESSARY_SUPPORT_ADDRESS";
    public const string DownloadPageVariable = "TESSARY_DOWNLOAD_PAGE";
    public const string IpsKeyVariable = "TESSARY_IPS_KEY";
    public const string DefaultSupportAddress = "support@tessary.example";
    public const string DefaultIpsKey = "a3f09c4e2d7b6150f8e4c2a9d1b07e63";

    private static readonly RunLocal<ServerSettings> _current = new();

    /// <summary>Base of every backend URL: scheme, host and port, no trailing slash.</summary>
    public required string ServerUrl { get; init; }

    /// <summary>The public web host whose reachability lets analytics go out.</summary>
    public required string PublicHost { get; init; }

    /// <summary>The account service's host, checked before a sign-in.</summary>
    public required string SocialHost { get; init; }

    /// <summary>The account service's name as the player reads it in "Cannot reach ...".</summary>
    public required string SocialDomainName { get; init; }

    public required string GeolocationUrl { get; init; }
    public required string SupportAddress { get; init; }

    /// <summary>The page where a newer version of the game is downloaded.</summary>
    public required string DownloadPage { get; init; }

    /// <summary>Access key of the geolocation service; no request sends it and it is never logged.</summary>
    public required string IpsKey { get; init; }

    /// <summary>The settings of the current run: those chosen at start-up, else the environment's.</summary>
    public static ServerSettings Current
    {
        get => _current.Value ??= FromEnvironmentOrDefault();
        set => _current.Value = value;
    }

    /// <summary>No online services at all this run: nothing is requested, checked or sent.</summary>
    public static readonly ServerSettings Offline = new()
    {
        ServerUrl = "", PublicHost = "", SocialHost = "", SocialDomainName = "", GeolocationUrl = "", SupportAddress = DefaultSupportAddress,
        DownloadPage = "", IpsKey = DefaultIpsKey,
    };

    /// <summary>The word that switches the online services off, for <c>--server</c> or <see cref="ServerVariable"/>.</summary>
    public const string OfflineWord = "off";

    public bool IsOffline => ServerUrl.Length == 0;

    /// <summary>Settings for a backend at <paramref name="serverUrl"/>, with every other address defaulted from it.</summary>
    public static ServerSettings For(string serverUrl)
    {
        var server = serverUrl.TrimEnd('/');
        var host = new Uri(server).Host;
        return new ServerSettings
        {
            ServerUrl = server,
            PublicHost = host,
            SocialHost = host,
            SocialDomainName = host,
            GeolocationUrl = server + "/geo",
            SupportAddress = DefaultSupportAddress,
            DownloadPage = server + "/download",
            IpsKey = DefaultIpsKey,
        };
    }

    /// <summary>
    /// The settings from the command line's server (null when not given) and the environment. A server
    /// address that is not acceptable gives null and the reason; an unacceptable other address is logged
    /// and keeps its default.
    /// </summary>
    public static ServerSettings? FromEnvironment(string? serverOption, Func<string, string?> environment, out string? error)
    {
        error = null;
        var server = serverOption ?? NonEmpty(environment(ServerVariable)) ?? DefaultServerUrl;
        var origin = serverOption is not null ? "--server" : environment(ServerVariable) is { Length: > 0 } ? ServerVariable : "the default server";
        if (server.Equals(OfflineWord, StringComparison.OrdinalIgnoreCase)) return Offline;
        if (!IsAcceptableUrl(server, out var why))
        {
            error = $"{origin} '{server}' is not usable: {why}";
            return null;
        }
        var settings = For(server);
        return settings with
        {
            PublicHost = NonEmpty(environment(PublicHostVariable)) ?? settings.PublicHost,
            SocialHost = NonEmpty(environment(SocialHostVariable)) ?? settings.SocialHost,
            SocialDomainName = NonEmpty(environment(SocialDomainVariable)) ?? settings.SocialDomainName,
            GeolocationUrl = Url(GeolocationVariable, settings.GeolocationUrl),
            SupportAddress = NonEmpty(environment(SupportAddressVariable)) ?? settings.SupportAddress,
            DownloadPage = Url(DownloadPageVariable, settings.DownloadPage),
            IpsKey = NonEmpty(environment(IpsKeyVariable)) ?? settings.IpsKey,
        };

        string Url(string variable, string fallback)
        {
            if (NonEmpty(environment(variable)) is not { } url) return fallback;
            if (IsAcceptableUrl(url, out var reason)) return url;
            Log.Error($"{variable} '{url}' is not usable ({reason}); using '{fallback}'.");
            return fallback;
        }
    }

    private static ServerSettings FromEnvironmentOrDefault()
    {
        if (FromEnvironment(null, Environment.GetEnvironmentVariable, out var error) is { } settings) return settings;
        Log.Error(error + "; using " + DefaultServerUrl + ".");
        return For(DefaultServerUrl);
    }

    /// <summary>An absolute http or https URL, http only to this machine.</summary>
    public static bool IsAcceptableUrl(string url, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = "it must be an absolute http or https URL";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackUrl(url))
        {
            reason = "plain http is only allowed to this machine (127.0.0.1, ::1, localhost); use https";
            return false;
        }
        return true;
    }

    /// <summary>The addresses, and never the key.</summary>
    public override string ToString() =>
        $"server {ServerUrl}, public host {PublicHost}, account host {SocialHost}, geolocation {GeolocationUrl}, support {SupportAddress}, download {DownloadPage}";

    /// <summary>The URL names this machine: localhost or a loopback address.</summary>
    public static bool IsLoopbackUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address)));

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
