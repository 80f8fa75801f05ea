using System.Net;
using System.Web;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>
/// Stands in for the system browser: opens the sign-in page the game asks for, fills it in as a player
/// would (creating the account, or signing in to it) and follows the server's redirect back to the game's
/// loopback listener.
/// </summary>
internal sealed class ScriptedBrowser(string email, string password, string? newAccountName = null) : IUrlLauncher
{
    public List<Uri> Opened { get; } = new();
    public List<Task<HttpStatusCode>> Visits { get; } = new();

    /// <summary>Later visits sign in to the account the first one made.</summary>
    private string? _name = newAccountName;

    public void Open(Uri url)
    {
        Opened.Add(url);
        var signUp = _name;
        _name = null;
        Visits.Add(Task.Run(() => Visit(url, signUp)));
    }

    private async Task<HttpStatusCode> Visit(Uri url, string? signUpName)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var page = await client.GetAsync(url);
        page.EnsureSuccessStatusCode();
        var query = HttpUtility.ParseQueryString(url.Query);
        var form = query.AllKeys.ToDictionary(key => key!, key => query[key]!);
        form["mode"] = signUpName is null ? "signin" : "signup";
        form["email"] = email;
        form["password"] = password;
        if (signUpName is not null) form["display_name"] = signUpName;
        // The answer redirects to the game's listener, which the client follows like a browser.
        var back = await client.PostAsync(new Uri(url, "/oauth/authorize"), new FormUrlEncodedContent(form));
        return back.StatusCode;
    }
}
