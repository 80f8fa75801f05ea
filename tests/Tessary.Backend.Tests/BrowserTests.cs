/*
 * Tests the server's pages from the outside, in headless Chromium and through a standard OAuth
 * client library. The browser tests fill in the sign-in form and wait for the redirect on a
 * LoopbackCallback, then exchange the code as the game would; the leaderboard test reads the page
 * at a phone's and a desktop's width. In the library test no browser starts: FormBrowser posts the
 * form over HTTP and hands the redirect back to the library. Each test starts its own server.
 */
using System.Net;
using System.Text.Json;
using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Microsoft.AspNetCore.WebUtilities;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Tessary.Backend.Tests;

/// <summary>
/// The sign-in and leaderboard pages in Debian's headless Chromium, and the sign-in flow driven by a standard
/// OAuth client library. Screenshots of the pages go to the temporary folder's "tessary-pages".
/// </summary>
public sealed class BrowserTests
{
    private static readonly TimeSpan Patience = HeadlessChromium.Patience;

    public static readonly string ScreenshotFolder = Path.Combine(Path.GetTempPath(), "tessary-pages");

    private static ChromeDriver StartBrowser(int width, int height, bool phone = false) => HeadlessChromium.Start(width, height, phone);

    /// <summary>
    /// The folder is created on demand. A later run writes to the same file names, so the pictures
    /// show the latest run.
    /// </summary>
    private static void Screenshot(IWebDriver driver, string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        ((ITakesScreenshot)driver).GetScreenshot().SaveAsFile(Path.Combine(ScreenshotFolder, name));
    }

    /// <summary>
    /// AddQueryString escapes the values, which matters because the redirect address is itself a
    /// URL inside the query.
    /// </summary>
    private static string AuthorizeUrl(TessaryServerHost server, OAuthFlow flow, string redirect) =>
        QueryHelpers.AddQueryString(server.BaseAddress + "/oauth/authorize",
            flow.AuthorizeParameters(redirect).Select(p => KeyValuePair.Create(p.Item1, (string?)p.Item2)));

    /// <summary>
    /// The state is compared before the code is used, as a client must do to know that the answer
    /// belongs to its own request. The redirect has to be the one from the authorize URL, since the
    /// server refuses a code presented with another.
    /// </summary>
    private static async Task<string> ExchangeAsync(TessaryServerHost server, OAuthFlow flow, Dictionary<string, string> query, string redirect)
    {
        Assert.Equal(flow.State, query["state"]);
        var answer = await flow.ExchangeAsync(query["code"], redirect: redirect);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("access_token").GetString()!;
    }

    [SkippableFact]
    public async Task A_player_signs_up_and_later_signs_in_in_the_browser_and_the_code_reaches_the_game()
    {
        await using var server = await TessaryServerHost.StartAsync();
        using var driver = StartBrowser(1100, 900);

        var signUp = new OAuthFlow(server);
        using (var callback = new LoopbackCallback())
        {
            driver.Navigate().GoToUrl(AuthorizeUrl(server, signUp, callback.RedirectUri));
            // The page opens on sign-in, so the tab has to be clicked before the sign-up fields
            // are filled. The second half of the test needs no such click.
            driver.FindElement(By.Id("tab-signup")).Click();
            driver.FindElement(By.Id("display_name")).SendKeys("Ada Lovelace");
            driver.FindElement(By.Id("email")).SendKeys("ada@example.test");
            driver.FindElement(By.Id("password")).SendKeys("correct horse battery");
            Screenshot(driver, "sign-up-desktop.png");
            driver.FindElement(By.Id("submit")).Click();
            // QueryAsync waits for the browser to arrive at the loopback address, for as long as
            // Patience allows, and returns the query with the code and state.
            var token = await ExchangeAsync(server, signUp, await callback.QueryAsync(Patience), callback.RedirectUri);
            var me = JsonDocument.Parse(await TestServers.Client(server, token).GetStringAsync("/api/me")).RootElement;
            Assert.Equal("Ada Lovelace", me.GetProperty("display_name").GetString());
        }

        var signIn = new OAuthFlow(server);
        using (var callback = new LoopbackCallback())
        {
            driver.Navigate().GoToUrl(AuthorizeUrl(server, signIn, callback.RedirectUri));
            driver.FindElement(By.Id("email")).SendKeys("ada@example.test");
            driver.FindElement(By.Id("password")).SendKeys("wrong password");
            driver.FindElement(By.Id("submit")).Click();
            Assert.Contains("do not match", driver.FindElement(By.Id("error")).Text);
            Screenshot(driver, "sign-in-error-desktop.png");
            // Only the password is typed again, so the page must have kept the e-mail after the
            // failed attempt. The elements are looked up afresh because the answer is a new page,
            // and references to the old one would be stale.
            driver.FindElement(By.Id("password")).SendKeys("correct horse battery");
            driver.FindElement(By.Id("submit")).Click();
            // The flow and callback are those from before the wrong password, so a failed attempt
            // must not lose the request's state or redirect.
            Assert.NotEmpty(await ExchangeAsync(server, signIn, await callback.QueryAsync(Patience), callback.RedirectUri));
        }
    }

    /// <summary>
    /// When content is wider than the window, the document's scrollWidth exceeds its clientWidth.
    /// </summary>
    private static bool FitsTheWidth(IWebDriver driver) =>
        (bool)((IJavaScriptExecutor)driver).ExecuteScript("return document.documentElement.scrollWidth <= document.documentElement.clientWidth")!;

    /// <summary>The first non-null reading while the browser finishes a navigation.</summary>
    private static async Task<T> EventuallyAsync<T>(Func<T?> read) where T : class
    {
        // A null from read means "not yet" and leads to another try after 50 ms. An element that
        // goes stale during the page change counts the same until the deadline, after which that
        // exception passes through. Other exceptions are not caught. The read comes before the
        // time check, so it happens at least once.
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                if (read() is { } value) return value;
            }
            catch (StaleElementReferenceException) when (DateTime.UtcNow < deadline) { }
            if (DateTime.UtcNow >= deadline) throw new TimeoutException("the page did not get there");
            await Task.Delay(50);
        }
    }

    [SkippableFact]
    public async Task The_leaderboard_page_shows_the_seeded_rows_best_first_on_a_phone_and_a_desktop()
    {
        await using var server = await TessaryServerHost.StartAsync();
        var names = new[] { "Grace Hopper", "Ada Lovelace", "Alan Turing", "Edsger Dijkstra", "Barbara Liskov", "Donald Knuth" };
        // Scores fall by 7,350 per name, from 98,000 for the first to 61,250 for the sixth (98,000
        // - 5 * 7,350). The array is therefore already in the expected order and serves as the
        // expected result below.
        for (var i = 0; i < names.Length; i++)
        {
            var (id, _) = await server.CreateAccountAsync(names[i]);
            await server.Services.GetRequiredService<Leaderboards.LeaderboardStore>().SubmitAsync(id, 98_000 - i * 7_350);
        }

        // Both widths use the same server and rows, but each starts its own browser.
        foreach (var (width, height, label) in new[] { (390, 844, "phone"), (1280, 900, "desktop") })
        {
            using var driver = StartBrowser(width, height, phone: label == "phone");
            driver.Navigate().GoToUrl(server.BaseAddress + "/leaderboard");
            var rows = driver.FindElements(By.CssSelector("#leaderboard tbody tr"));
            Assert.Equal(names, rows.Select(r => r.FindElement(By.CssSelector("td.name span")).Text));
            Assert.Equal("98,000", rows[0].FindElement(By.CssSelector("td.score")).Text);
            // Nothing spills sideways on a narrow screen.
            Assert.True(FitsTheWidth(driver), $"{label}: the leaderboard spills sideways");
            Screenshot(driver, $"leaderboard-{label}.png");

            // Of the six names only "Ada Lovelace" contains "lov"; "Liskov" comes close but has
            // "kov".
            driver.FindElement(By.Id("q")).SendKeys("lov");
            driver.FindElement(By.CssSelector("form.search button")).Click();
            // The click may return while the old page is still showing. Until the address holds
            // the query the lambda gives null, so the unfiltered rows are not mistaken for the
            // result.
            Assert.Equal(["Ada Lovelace"], await EventuallyAsync(() => driver.Url.Contains("q=lov")
                ? driver.FindElements(By.CssSelector("#leaderboard tbody td.name span")).Select(e => e.Text).ToArray()
                : null));

            // The callback only supplies a valid redirect address, without which the server would
            // show its error page instead of the form.
            using var callback = new LoopbackCallback();
            driver.Navigate().GoToUrl(AuthorizeUrl(server, new OAuthFlow(server), callback.RedirectUri));
            Assert.True(FitsTheWidth(driver), $"{label}: the sign-in page spills sideways");
            Screenshot(driver, $"sign-in-{label}.png");
        }
    }

    /// <summary>Plays the browser for the library: loads its start page and submits the sign-in form as a person would.</summary>
    private sealed class FormBrowser(TessaryServerHost server, string email, string password) : IBrowser
    {
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            // Redirects must not be followed: the code is in the Location header, and this test
            // has no listener at the redirect address.
            using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            var start = new Uri(options.StartUrl);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(start, cancellationToken)).StatusCode);
            // The library's own parameters, such as its state and challenge, are posted back
            // unchanged with the credentials added; without them the code would not fit the
            // library's later exchange.
            var members = QueryHelpers.ParseQuery(start.Query).Select(p => (p.Key, p.Value.ToString()))
                .Concat([("mode", "signin"), ("email", email), ("password", password)]).ToArray();
            var answer = await client.PostFormAsync(server.BaseAddress + "/oauth/authorize", members);
            // A missing header becomes an empty string, which does not start with EndUrl. A
            // refused sign-in thus turns into an HttpError result that names the status, and the
            // login assertion prints it.
            var location = answer.Headers.Location?.ToString() ?? "";
            return location.StartsWith(options.EndUrl, StringComparison.Ordinal)
                ? new BrowserResult { ResultType = BrowserResultType.Success, Response = location }
                : new BrowserResult { ResultType = BrowserResultType.HttpError, Error = $"no redirect: {answer.StatusCode}" };
        }
    }

    [Fact]
    public async Task A_standard_OAuth_client_library_discovers_the_server_and_completes_the_flow()
    {
        await using var server = await TessaryServerHost.StartAsync();
        await server.CreateAccountAsync("Ada", "ada@example.test", "correct horse battery");
        using var http = new HttpClient();
        // The library looks for the OpenID Connect document by default, so the path is set to the
        // OAuth metadata instead. RequireKeySet is off so that metadata without signing keys is
        // accepted.
        var discovery = await http.GetDiscoveryDocumentAsync(new DiscoveryDocumentRequest
        {
            Address = server.BaseAddress,
            Policy = { DiscoveryDocumentPath = ".well-known/oauth-authorization-server", RequireKeySet = false },
        });
        Assert.False(discovery.IsError, discovery.Error);

        // Giving ProviderInformation keeps the client from running its own discovery, so it uses
        // the endpoints just read. LoadProfile is off, so it makes no user-info request after the
        // login.
        var client = new OidcClient(new OidcClientOptions
        {
            Authority = server.BaseAddress,
            ClientId = "tessary-desktop",
            Scope = "",
            RedirectUri = "http://127.0.0.1:49153/callback",
            LoadProfile = false,
            DisablePushedAuthorization = true,
            ProviderInformation = new ProviderInformation
            {
                IssuerName = discovery.Issuer!,
                AuthorizeEndpoint = discovery.AuthorizeEndpoint!,
                TokenEndpoint = discovery.TokenEndpoint!,
                KeySet = new Duende.IdentityModel.Jwk.JsonWebKeySet(),
            },
            Browser = new FormBrowser(server, "ada@example.test", "correct horse battery"),
        });
        // LoginAsync calls FormBrowser.InvokeAsync with the start URL it built, checks the
        // returned address and exchanges the code itself.
        var login = await client.LoginAsync(new LoginRequest());

        Assert.False(login.IsError, login.Error);
        var me = await TestServers.Client(server, login.AccessToken).GetAsync("/api/me");
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        // The revocation address also comes from the metadata, so this step fails if the server
        // does not publish it.
        var revoked = await http.RevokeTokenAsync(new TokenRevocationRequest
        {
            Address = discovery.TryGetString("revocation_endpoint"), ClientId = "tessary-desktop", Token = login.AccessToken,
        });
        Assert.False(revoked.IsError, revoked.Error);
        // The revocation call's own success is not enough; the token must also stop opening the
        // profile it opened above.
        Assert.Equal(HttpStatusCode.Unauthorized, (await TestServers.Client(server, login.AccessToken).GetAsync("/api/me")).StatusCode);
    }
}
