using Tessary.Backend.Wire;

namespace Tessary.Backend.Web;

/// <summary>
/// Where an update prompt in the game sends the player: the newest version of each app the server keeps rules
/// for, and the build to download when the operator has published one (--release-url).
/// </summary>
internal static class DownloadPage
{
    public static async Task<IResult> Render(VersionRules rules, ServerOptions options)
    {
        var versions = string.Concat((await rules.ListAsync()).Select(rule =>
            $"<tr><td>{Page.Encode(rule.AppName)}</td><td class=\"score\">{Page.Encode(rule.CurrentVersion)}</td></tr>\n"));
        var table = versions.Length == 0
            ? $"<p class=\"note\">Newest version: {Page.Encode(options.DefaultCurrentVersion)}</p>"
            : $"<table><thead><tr><th>Game</th><th class=\"score\">Newest version</th></tr></thead><tbody>\n{versions}</tbody></table>";
        var download = options.ReleaseUrl is { } release
            ? $"<a class=\"button\" href=\"{Page.Encode(release.AbsoluteUri)}\">Download the newest Tessary</a>"
            : "<p class=\"empty\">No build has been published on this server yet. Ask whoever runs it for the newest one.</p>";
        return Page.Html("Download", $"""
            <div class="panel">
              <h2>Get the newest Tessary</h2>
              {table}
              {download}
            </div>
            """);
    }
}
