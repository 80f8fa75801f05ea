using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The build's web addresses: this game's review page, the partner's app (its name, its web link and its
/// store page) and the maker's other games. Read from the data item "StoreLinks"; only https addresses are
/// kept, so nothing here can make the browser open a local file or another program.
/// </summary>
[Serializable]
public sealed class StoreLinks
{
    public const string ResourcePath = "StoreLinks";

    [Serializable]
    public sealed class GameLink
    {
        public string name = "";
        public string storePage = "";
    }

    public string reviewPage = "";
    public string partnerName = "";
    public string partnerWebLink = "";
    public string partnerStorePage = "";
    public List<GameLink> otherGames = new();

    private static readonly RunLocal<StoreLinks> _loaded = new();

    /// <summary>The links of this build; a missing or broken item gives none (logged), and every button that needs one stays hidden.</summary>
    public static StoreLinks Current => _loaded.Value ??= Load();

    /// <summary>Opens <paramref name="url"/> in the browser when it is a kept link; false (nothing opened) for an empty one.</summary>
    public static bool Open(string url)
    {
        if (url.Length == 0) return false;
        Application.OpenUrl(url);
        return true;
    }

    private static StoreLinks Load()
    {
        var links = Resources.Load<StoreLinks>(ResourcePath) ?? new StoreLinks();
        links.reviewPage = Https(links.reviewPage, nameof(reviewPage));
        links.partnerWebLink = Https(links.partnerWebLink, nameof(partnerWebLink));
        links.partnerStorePage = Https(links.partnerStorePage, nameof(partnerStorePage));
        links.partnerName ??= "";
        links.otherGames ??= new List<GameLink>();
        links.otherGames.RemoveAll(static game => game is null);
        foreach (var game in links.otherGames)
        {
            game.name ??= "";
            game.storePage = Https(game.storePage, $"otherGames \"{game.name}\"");
        }
        links.otherGames.RemoveAll(static game => game.storePage.Length == 0 || game.name.Length == 0);
        return links;
    }

    private static string Https(string? url, string what)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0) return url;
        Log.Error($"{ResourcePath}: {what} \"{url}\" is not an https address; it is left out.");
        return "";
    }
}
