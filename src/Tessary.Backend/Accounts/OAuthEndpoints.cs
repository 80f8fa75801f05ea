/*
 * Signs a player in through the browser and ends with the game holding an access token. GET
 * /oauth/authorize validates the game's parameters and shows the page; its POST validates them
 * again, signs in or creates the account, and redirects with a one-time code. The game then posts
 * that code with its verifier to /oauth/token, where TokenStore redeems it and issues the token.
 * The code's stored redirect address and challenge tie the two halves together; the class itself
 * keeps no state between requests.
 */
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.WebUtilities;
using Tessary.Backend.Web;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Accounts;

/// <summary>
/// The server as its own OAuth 2.0 authorization server for the desktop game, the way native apps sign in:
/// the system browser shows the sign-in page, the code goes back to the game's loopback listener, and the
/// code is exchanged with its PKCE (S256) verifier for an access token. Public client, no secret.
/// </summary>
public static partial class OAuthEndpoints
{
    /// <summary>
    /// Both Validate and Token compare against this, so the game must send the same id in each
    /// step.
    /// </summary>
    public const string ClientId = "tessary-desktop";
    /// <summary>
    /// The state is echoed in the redirect's query string, so its length is bounded.
    /// </summary>
    private const int MaxStateLength = 512;

    /// <summary>Sign-in attempts an address may make per minute: plenty for a person, too few to guess passwords.</summary>
    public const int SignInAttemptsPerMinute = 20;
    private const string SignInLimit = "sign-in";

    /// <summary>
    /// Each remote address has its own one-minute window of 20 attempts, and the 21st within it
    /// gets status 429. The policy acts only on endpoints that ask for it by name, as Map does for
    /// the sign-in POST. Sign-ups share the allowance, since they post to the same route.
    /// </summary>
    public static void AddRateLimits(IServiceCollection services) => services.AddRateLimiter(limits =>
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.AddPolicy(SignInLimit, context => RateLimitPartition.GetFixedWindowLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = SignInAttemptsPerMinute, Window = TimeSpan.FromMinutes(1) }));
    });

    public static void Map(WebApplication app)
    {
        app.MapGet("/.well-known/oauth-authorization-server", Metadata);
        app.MapGet("/oauth/authorize", ShowSignIn);
        app.MapPost("/oauth/authorize", SignIn).RequireRateLimiting(SignInLimit);
        app.MapPost("/oauth/token", Token);
        app.MapPost("/oauth/revoke", Revoke);
    }

    /// <summary>
    /// Taken from the request rather than from a setting, so the links follow the scheme and host
    /// under which the server was reached.
    /// </summary>
    public static string BaseAddress(HttpRequest request) => $"{request.Scheme}://{request.Host}";

    public static string PictureUrl(HttpRequest request, string accountId) =>
        $"{BaseAddress(request)}/{accountId}/picture?type=large&width=64&height=64";

    /// <summary>
    /// Lets a client discover the endpoints. The paths repeat those in Map, and the supported
    /// values repeat what Validate and Token accept, so a change there has to be made here too.
    /// </summary>
    private static IResult Metadata(HttpRequest request)
    {
        var issuer = BaseAddress(request);
        return Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = issuer,
            ["authorization_endpoint"] = issuer + "/oauth/authorize",
            ["token_endpoint"] = issuer + "/oauth/token",
            ["revocation_endpoint"] = issuer + "/oauth/revoke",
            ["response_types_supported"] = new[] { "code" },
            ["grant_types_supported"] = new[] { "authorization_code" },
            ["code_challenge_methods_supported"] = new[] { "S256" },
            ["token_endpoint_auth_methods_supported"] = new[] { "none" },
            ["revocation_endpoint_auth_methods_supported"] = new[] { "none" },
        });
    }

    /// <summary>The request's parameters, carried through the sign-in page as hidden fields.</summary>
    internal sealed record AuthorizeRequest(string RedirectUri, string CodeChallenge, string? State);

    private static IResult ShowSignIn(HttpRequest request)
    {
        Page.ForbidFraming(request.HttpContext.Response);
        // A parameter counts only when it occurs exactly once. A repeated one reads as missing, so
        // Validate never has to choose between two values.
        var (authorize, failure) = Validate(name => request.Query[name].Count == 1 ? request.Query[name].ToString() : null);
        var mode = request.Query["mode"] == "signup" ? SignInPage.Mode.SignUp : SignInPage.Mode.SignIn;
        // Validate returns either a request or a failure, which is why authorize is not null once
        // failure is.
        return failure ?? SignInPage.Render(authorize!, mode, error: null,
            email: "", displayName: "", inviteCode: request.Query["invite_code"].ToString());
    }

    private static async Task<IResult> SignIn(HttpRequest request, AccountStore accounts, TokenStore tokens)
    {
        Page.ForbidFraming(request.HttpContext.Response);
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return Results.Text(error, statusCode: 400);
        // The hidden fields come back from the browser and may differ from what ShowSignIn
        // checked, so they are validated anew before a code is tied to them.
        var (authorize, failure) = Validate(name => form[name]);
        if (failure is not null) return failure;
        var mode = form["mode"] == "signup" ? SignInPage.Mode.SignUp : SignInPage.Mode.SignIn;
        var email = (form["email"] ?? "").Trim();
        var password = form["password"] ?? "";
        var displayName = (form["display_name"] ?? "").Trim();
        var inviteCode = (form["invite_code"] ?? "").Trim();
        // Shows the page again with the message and what was typed. The password is not passed on,
        // so it has to be entered again.
        IResult Again(string message, int status) => SignInPage.Render(authorize!, mode, message, email, displayName, inviteCode, status);

        if (!LooksLikeEmail(email)) return Again("Enter your e-mail address.", 400);
        Account? account;
        if (mode == SignInPage.Mode.SignUp)
        {
            if (AccountStore.DisplayNameProblem(displayName) is { } nameProblem) return Again(nameProblem, 400);
            if (password.Length < AccountStore.MinPasswordLength)
                return Again($"Choose a password of at least {AccountStore.MinPasswordLength} characters.", 400);
            // Null means the address is taken. The insert itself decides this, so two sign-ups at
            // once with one address cannot both succeed.
            account = await accounts.CreateAsync(displayName, email, password);
            if (account is null) return Again("An account with this e-mail address exists already; sign in instead.", 409);
            // A friend's code makes the two friends; a mistyped one must not cost the new account.
            if (inviteCode.Length > 0) await accounts.AddFriendByCodeAsync(account.Id, inviteCode);
        }
        else
        {
            account = await accounts.SignInAsync(email, password);
            // One message serves an unknown address and a wrong password, so the page does not
            // tell which addresses have accounts.
            if (account is null) return Again("That e-mail address and password do not match an account.", 401);
        }
        // The code is stored with this redirect address and challenge; Token later demands the
        // same address and a verifier that fits the challenge.
        var code = await tokens.IssueCodeAsync(account.Id, authorize!.RedirectUri, authorize.CodeChallenge);
        return Results.Redirect(ReturnAddress(authorize, ("code", code)));
    }

    /// <summary>
    /// Checks the client and the loopback redirect first (a bad one gets an error page: we never redirect to an
    /// unchecked address), then the rest, which is reported back to the game through the redirect.
    /// </summary>
    private static (AuthorizeRequest? Request, IResult? Failure) Validate(Func<string, string?> parameter)
    {
        // The first two failures are answered with a page of our own, because the redirect address
        // has not passed its check yet. From the state check on, failures go back to the game by
        // redirect.
        if (parameter("client_id") != ClientId)
            return (null, Page.Html("Sign-in problem", "<div class=\"panel narrow\"><h2>Unknown application</h2><p>This sign-in link does not come from the Tessary game.</p></div>", 400, narrow: true));
        var redirectUri = parameter("redirect_uri");
        if (!IsLoopbackRedirect(redirectUri))
            return (null, Page.Html("Sign-in problem", "<div class=\"panel narrow\"><h2>Invalid return address</h2><p>The game must listen on this computer's loopback address.</p></div>", 400, narrow: true));
        var state = parameter("state");
        // Enough of a request to build an error redirect; the challenge is filled in at the end. A
        // state over the limit is left out, so its own error answer does not echo it, while a
        // valid one accompanies the later errors.
        var partial = new AuthorizeRequest(redirectUri!, "", state is { Length: <= MaxStateLength } ? state : null);
        if (state is { Length: > MaxStateLength })
            return (null, Results.Redirect(ReturnAddress(partial, ("error", "invalid_request"), ("error_description", "state too long"))));
        if (parameter("response_type") != "code")
            return (null, Results.Redirect(ReturnAddress(partial, ("error", "unsupported_response_type"))));
        var challenge = parameter("code_challenge");
        // The plain PKCE method is refused along with a missing challenge. An S256 challenge is a
        // 32-byte digest in unpadded base64url, 43 characters, the shortest length PkceValue
        // takes.
        if (parameter("code_challenge_method") != "S256" || challenge is null || !PkceValue().IsMatch(challenge))
            return (null, Results.Redirect(ReturnAddress(partial, ("error", "invalid_request"), ("error_description", "PKCE with S256 is required"))));
        return (partial with { CodeChallenge = challenge }, null);
    }

    /// <summary>http on a loopback address with any port (RFC 8252 §7.3), no user info and no fragment.</summary>
    internal static bool IsLoopbackRedirect(string? uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var parsed)
        && parsed.Scheme == Uri.UriSchemeHttp
        && parsed.Host is "127.0.0.1" or "[::1]" or "localhost"
        && parsed.UserInfo.Length == 0
        && parsed.Fragment.Length == 0;

    /// <summary>
    /// Adds the members with URL encoding and keeps a query the game's address already had:
    /// "/cb?x=1" with code "abc" and state "s" becomes "/cb?x=1&amp;code=abc&amp;state=s". Without
    /// a state, none is added.
    /// </summary>
    private static string ReturnAddress(AuthorizeRequest authorize, params (string Name, string Value)[] members)
    {
        var address = authorize.RedirectUri;
        foreach (var (name, value) in members) address = QueryHelpers.AddQueryString(address, name, value);
        return authorize.State is null ? address : QueryHelpers.AddQueryString(address, "state", authorize.State);
    }

    private static async Task<IResult> Token(HttpRequest request, HttpResponse response, TokenStore tokens, AccountStore accounts)
    {
        // The answer holds an access token, so neither browsers nor proxies may cache it; the
        // headers are set first and so cover the errors too.
        response.Headers.CacheControl = "no-store";
        response.Headers.Pragma = "no-cache";
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return TokenError("invalid_request", error!);
        if (form["grant_type"] != "authorization_code") return TokenError("unsupported_grant_type", "only authorization_code is offered");
        if (form["client_id"] != ClientId) return TokenError("invalid_client", "unknown client", 401);
        // An empty verifier gets past this line but fails the pattern check that follows.
        if (form["code"] is not { Length: > 0 } code || form["redirect_uri"] is not { } redirectUri || form["code_verifier"] is not { } verifier)
            return TokenError("invalid_request", "code, redirect_uri and code_verifier are required");
        // The checks up to here leave the code unspent, so a malformed request can be corrected
        // and sent again. After redeeming, a wrong verifier or redirect address costs the code,
        // and the player has to sign in again.
        if (!PkceValue().IsMatch(verifier)) return TokenError("invalid_request", "code_verifier is not 43 to 128 unreserved characters");
        // Redeeming first makes a code single-use even when the rest of the request is wrong.
        var grant = await tokens.RedeemCodeAsync(code);
        // The redirect address must equal the stored one character for character. One description
        // covers every cause, so the answer does not reveal which check failed.
        if (grant is null || grant.RedirectUri != redirectUri || !Services.Secrets.VerifierMatches(verifier, grant.CodeChallenge))
            return TokenError("invalid_grant", "the code is unknown, used, expired or not for this verifier and redirect");
        var account = await accounts.GetAsync(grant.AccountId);
        // The account can be removed between the sign-in and this exchange, as the code lives for
        // some minutes.
        if (account is null) return TokenError("invalid_grant", "the account no longer exists");
        var accessToken = await tokens.IssueAccessTokenAsync(account.Id);
        var me = await AccountEndpoints.DescribeAsync(request, account, accounts);
        // The count belongs to /api/me only; the rest of the description is sent along with the
        // token.
        me.Remove("friends_invited");
        return Results.Json(new Dictionary<string, object>(me)
        {
            ["access_token"] = accessToken,
            ["token_type"] = "Bearer",
            ["expires_in"] = (long)tokens.AccessTokenLifetime.TotalSeconds,
        });
    }

    private static async Task<IResult> Revoke(HttpRequest request, TokenStore tokens)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return TokenError("invalid_request", error!);
        // Unknown tokens are answered like known ones (RFC 7009), so the answer tells nothing.
        if (form["token"] is { Length: > 0 } token) await tokens.RevokeAsync(token);
        return Results.Ok();
    }

    /// <summary>
    /// The error shape OAuth clients expect, with status 400 unless the caller gives another, as
    /// for an unknown client.
    /// </summary>
    private static IResult TokenError(string code, string description, int status = 400) =>
        Results.Json(new Dictionary<string, string> { ["error"] = code, ["error_description"] = description }, statusCode: status);

    /// <summary>
    /// A shape check only: 3 to 254 characters, with the first @ neither at the start nor at the
    /// end. "a@b" passes, since its @ is at 1 and the last index is 2; "ab@" fails.
    /// </summary>
    private static bool LooksLikeEmail(string email) =>
        email.Length is > 2 and <= AccountStore.MaxEmailLength && email.IndexOf('@') is > 0 and var at && at < email.Length - 1;

    /// <summary>
    /// One pattern serves the challenge in Validate and the verifier in Token, because PKCE gives
    /// both the same alphabet and length range.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9._~-]{43,128}$")]
    private static partial Regex PkceValue();
}
