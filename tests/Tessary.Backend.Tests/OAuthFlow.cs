/*
 * Plays the desktop client in an authorization code sign-in with PKCE, without a browser.
 * SubmitAsync posts the form, CodeFrom takes the code out of the redirect, and ExchangeAsync
 * trades it for a token; SignUpAsync runs the three in that order. Verifier and State are fixed
 * for the life of the object, so the steps of one sign-in must use the same instance.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Tessary.Backend.Services;

namespace Tessary.Backend.Tests;

/// <summary>The game's side of the sign-in, spoken over plain HTTP: a verifier, the page's form, the code exchange.</summary>
internal sealed class OAuthFlow
{
    /// <summary>
    /// Nothing has to listen here, because the redirect is read and not followed.
    /// </summary>
    public const string Redirect = "http://127.0.0.1:49152/callback";
    public readonly string Verifier = Secrets.Base64Url(RandomNumberGenerator.GetBytes(32));
    public readonly string State = Guid.NewGuid().ToString("N");
    private readonly HttpClient _client;

    public OAuthFlow(TessaryServerHost server)
    {
        // Following redirects would lose the Location header that carries the code.
        _client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseUrl };
    }

    /// <summary>
    /// The hash is taken over the verifier's text as ASCII, not over the random bytes behind it.
    /// </summary>
    public string Challenge => Secrets.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)));

    public (string, string)[] AuthorizeParameters(string redirect = Redirect) =>
    [
        ("response_type", "code"), ("client_id", "tessary-desktop"), ("redirect_uri", redirect),
        ("code_challenge", Challenge), ("code_challenge_method", "S256"), ("state", State),
    ];

    public Task<HttpResponseMessage> ShowPageAsync(params (string, string)[] parameters) =>
        _client.GetAsync(QueryHelpers.AddQueryString("/oauth/authorize", parameters.Select(p => KeyValuePair.Create(p.Item1, (string?)p.Item2))));

    /// <summary>
    /// Sends the authorize parameters along with the form fields, always with the default redirect
    /// address.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(string mode, string email, string password, string displayName = "", string inviteCode = "") =>
        _client.PostFormAsync("/oauth/authorize",
            [.. AuthorizeParameters(), ("mode", mode), ("email", email), ("password", password), ("display_name", displayName), ("invite_code", inviteCode)]);

    /// <summary>The code from a redirect to the loopback address, after checking that the state came back.</summary>
    public string CodeFrom(HttpResponseMessage redirect)
    {
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);
        var location = redirect.Headers.Location!;
        Assert.StartsWith(Redirect + "?", location.ToString());
        var query = QueryHelpers.ParseQuery(location.Query);
        // A missing state or code throws at the lookup, so an error redirect cannot pass as a
        // success.
        Assert.Equal(State, query["state"].ToString());
        return query["code"].ToString();
    }

    /// <summary>
    /// A test can pass another verifier or redirect to break the match with the authorize step.
    /// </summary>
    public Task<HttpResponseMessage> ExchangeAsync(string code, string? verifier = null, string redirect = Redirect) =>
        _client.PostFormAsync("/oauth/token", ("grant_type", "authorization_code"), ("code", code), ("redirect_uri", redirect),
            ("client_id", "tessary-desktop"), ("code_verifier", verifier ?? Verifier));

    /// <summary>Signs up through the page and exchanges the code: the token answer.</summary>
    public async Task<JsonElement> SignUpAsync(string displayName, string email, string password = "correct horse battery", string inviteCode = "")
    {
        var code = CodeFrom(await SubmitAsync("signup", email, password, displayName, inviteCode));
        var answer = await ExchangeAsync(code);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Clone detaches the answer from its document.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
