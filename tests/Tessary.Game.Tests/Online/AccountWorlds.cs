using System.Net;
using System.Web;
using Events;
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

/// <summary>Collects what the account manager and the hub announce.</summary>
internal sealed class AccountEvents : IHandle<FacebookConnectMessage>, IHandle<FriendCountMessage>
{
    public List<string> Seen { get; } = new();

    public AccountEvents(PlayfabManager manager)
    {
        manager.ConnectionSuccess += () => Seen.Add("ConnectionSuccess");
        manager.ConnectionFailed += () => Seen.Add("ConnectionFailed");
        manager.DisconnectionSuccess += () => Seen.Add("DisconnectionSuccess");
        manager.GetLeaderboardSuccess += () => Seen.Add("GetLeaderboardSuccess");
        manager.GetLeaderboardFailed += () => Seen.Add("GetLeaderboardFailed");
        EventAggregator.Subscribe(this);
    }

    public void Handle(FacebookConnectMessage message) => Seen.Add("FacebookConnectMessage");

    public void Handle(FriendCountMessage message) => Seen.Add("FriendCountMessage " + message.friendCount);
}

internal static class AccountWorlds
{
    public static PlayfabManager Account(this OnlineWorld world) => PlayfabManager.Instance!;

    /// <summary>Signs in through <paramref name="browser"/> and waits for the flow's end; returns the callback's answer.</summary>
    public static bool SignIn(this OnlineWorld world, ScriptedBrowser browser)
    {
        world.Host.Runtime.ApplicationService.UrlLauncher = browser;
        bool? answer = null;
        world.Account().StartFacebookLogin(ok => answer = ok);
        world.StepUntil(() => answer is not null || world.Errors.IsShowing(), "the end of the sign-in");
        return answer == true;
    }

    public static bool IsShowing(this ErrorManager errors) => errors._errorCanvas is { ActiveSelf: true };

    public static string ShownError(this ErrorManager errors) => errors._errorPopup!.ErrorMessage!.Value;

    public static int IndexOf(this IEnumerable<string> lines, string line) => lines.ToList().IndexOf(line);
}
