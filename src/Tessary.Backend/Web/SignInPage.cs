/*
 * Renders the sign-in and sign-up forms of the OAuth authorize step as one page with two modes.
 * The authorization request travels with the page in two forms: as hidden inputs that are posted
 * back with the credentials, and as the query of the tab links that switch mode. Both copies must
 * hold the same parameters, or switching tabs would lose part of the request. Render keeps no
 * state, so a failed attempt is shown again by calling it with the error and the values typed so
 * far.
 */
using Tessary.Backend.Accounts;

namespace Tessary.Backend.Web;

/// <summary>The page the game opens in the browser: sign in to an account, or create one.</summary>
internal static class SignInPage
{
    public enum Mode { SignIn, SignUp }

    /// <summary>
    /// A null error leaves the error box out. The e-mail is filled in again in both modes, the
    /// display name and invitation code only in sign-up, and the password is not a parameter, so it
    /// has to be typed anew.
    /// </summary>
    public static IResult Render(OAuthEndpoints.AuthorizeRequest request, Mode mode, string? error,
        string email, string displayName, string inviteCode, int statusCode = 200)
    {
        var signUp = mode == Mode.SignUp;
        // A null value yields no input at all, so an absent parameter stays absent in the post
        // instead of arriving as an empty string. The name goes in unencoded and must be a plain
        // literal, as it is in the calls below.
        string Hidden(string name, string? value) => value is null ? "" : $"<input type=\"hidden\" name=\"{name}\" value=\"{Page.Encode(value)}\">";
        var carried = string.Concat(
            Hidden("response_type", "code"), Hidden("client_id", OAuthEndpoints.ClientId), Hidden("redirect_uri", request.RedirectUri),
            Hidden("code_challenge", request.CodeChallenge), Hidden("code_challenge_method", "S256"), Hidden("state", request.State));
        // The tabs switch with a plain link to the same request, so the page needs no script.
        var query = Microsoft.AspNetCore.WebUtilities.QueryHelpers.AddQueryString("/oauth/authorize", new Dictionary<string, string?>
        {
            ["response_type"] = "code", ["client_id"] = OAuthEndpoints.ClientId, ["redirect_uri"] = request.RedirectUri,
            ["code_challenge"] = request.CodeChallenge, ["code_challenge_method"] = "S256", ["state"] = request.State,
        });
        // The query already contains a "?" from response_type, so "&mode=signup" can simply be
        // appended. Encoding comes after that, over the whole address: a state of a&b is a%26b in
        // the query, and the separators become &amp; in the href.
        var body = $$"""
            <div class="panel narrow">
              <div class="tabs">
                <a id="tab-signin" href="{{Page.Encode(query)}}" class="{{(signUp ? "" : "on")}}">Sign in</a>
                <a id="tab-signup" href="{{Page.Encode(query + "&mode=signup")}}" class="{{(signUp ? "on" : "")}}">Create account</a>
              </div>
              <h2>{{(signUp ? "Create your Tessary account" : "Welcome back")}}</h2>
              {{(error is null ? "" : $"<div class=\"error\" id=\"error\">{Page.Encode(error)}</div>")}}
              <form method="post" action="/oauth/authorize" id="account-form">
                {{carried}}
                <input type="hidden" name="mode" value="{{(signUp ? "signup" : "signin")}}">
                {{(signUp ? $"""
                <label for="display_name">Display name (shown on the leaderboards)</label>
                <input type="text" id="display_name" name="display_name" maxlength="{AccountStore.MaxDisplayNameLength}" required value="{Page.Encode(displayName)}">
                """ : "")}}
                <label for="email">E-mail</label>
                <input type="email" id="email" name="email" autocomplete="email" maxlength="{{AccountStore.MaxEmailLength}}" required value="{{Page.Encode(email)}}">
                <label for="password">Password</label>
                <input type="password" id="password" name="password" autocomplete="{{(signUp ? "new-password" : "current-password")}}" required{{(signUp ? $" minlength=\"{AccountStore.MinPasswordLength}\"" : "")}}>
                {{(signUp ? $"""
                <label for="invite_code">A friend's invitation code (optional)</label>
                <input type="text" id="invite_code" name="invite_code" maxlength="16" value="{Page.Encode(inviteCode)}">
                """ : "")}}
                <button type="submit" id="submit">{{(signUp ? "Create account and play" : "Sign in and play")}}</button>
              </form>
              <p class="note">After this, your browser hands you back to the game on this computer.</p>
            </div>
            """;
        return Page.Html(signUp ? "Create an account" : "Sign in", body, statusCode, narrow: true);
    }
}
