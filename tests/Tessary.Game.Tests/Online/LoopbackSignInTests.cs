/*
 * Drives LoopbackSignIn over real HTTP, with an HttpClient in the browser's place. No
 * authorization server runs: the tests take the redirect address and state out of AuthorizeUrl and
 * call the callback themselves, as a server's redirect would. They then wait for IsDone before
 * reading Code and Error.
 */
using System.Net;
using System.Web;

namespace Tessary.Game.Tests.Online;

public sealed class LoopbackSignInTests
{
    private static readonly HttpClient Browser = new() { Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<HttpStatusCode> Visit(string url) => (await Browser.GetAsync(url)).StatusCode;

    /// <summary>
    /// Checks the fixed query parameters on the way and returns the ones that differ per attempt,
    /// already URL-decoded.
    /// </summary>
    private static (string Redirect, string State, string Challenge) Read(LoopbackSignIn signIn)
    {
        var query = HttpUtility.ParseQueryString(new Uri(signIn.AuthorizeUrl).Query);
        Assert.Equal("code", query["response_type"]);
        Assert.Equal("tessary-desktop", query["client_id"]);
        Assert.Equal("S256", query["code_challenge_method"]);
        return (query["redirect_uri"]!, query["state"]!, query["code_challenge"]!);
    }

    [Fact]
    public async Task OnlyTheCallbackWithThisAttemptsStateEndsTheWaitWithItsCode()
    {
        using var signIn = LoopbackSignIn.Start("http://127.0.0.1:5280/oauth/authorize", "tessary-desktop", TimeSpan.FromSeconds(20), "Back to the game");
        var (redirect, state, challenge) = Read(signIn);
        Assert.StartsWith("http://127.0.0.1:", redirect);
        Assert.EndsWith(LoopbackSignIn.CallbackPath, redirect);
        // RFC 7636's own example pair.
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", LoopbackSignIn.CodeChallenge("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));
        // The challenge sent must come from this attempt's own verifier, or the later code
        // exchange could not match the two.
        Assert.Equal(LoopbackSignIn.CodeChallenge(signIn.CodeVerifier), challenge);

        // Neither a wrong path nor a wrong state may end the wait; the listener answers with an
        // error status and goes on listening.
        Assert.Equal(HttpStatusCode.NotFound, await Visit(redirect.Replace("/callback", "/favicon.ico")));
        Assert.Equal(HttpStatusCode.BadRequest, await Visit($"{redirect}?code=forged&state=other"));
        Assert.False(signIn.IsDone);

        // The escaped space must come back decoded, as "the code".
        var page = await Browser.GetStringAsync($"{redirect}?code=the%20code&state={state}");
        Assert.Contains("Back to the game", page);
        // The page can reach the client a moment before the attempt is marked done, hence the
        // wait.
        Assert.True(SpinUntil(() => signIn.IsDone));
        Assert.Equal(("the code", null), (signIn.Code, signIn.Error));
    }

    [Fact]
    public async Task ARefusalATimeOutAndACancelEachEndWithoutACodeAndSayWhy()
    {
        using var refused = LoopbackSignIn.Start("http://127.0.0.1:5280/oauth/authorize", "tessary-desktop", TimeSpan.FromSeconds(20), "");
        var (redirect, state, _) = Read(refused);
        // A refusal has to carry the right state too, and its error value ends up in the message.
        await Visit($"{redirect}?error=access_denied&state={state}");
        // Nobody visits this one, so its 200 milliseconds simply run out.
        using var late = LoopbackSignIn.Start("http://127.0.0.1:5280/oauth/authorize", "tessary-desktop", TimeSpan.FromMilliseconds(200), "");
        using var cancelled = LoopbackSignIn.Start("http://127.0.0.1:5280/oauth/authorize", "tessary-desktop", TimeSpan.FromSeconds(20), "");
        cancelled.Cancel();

        Assert.True(SpinUntil(() => refused.IsDone && late.IsDone && cancelled.IsDone));
        Assert.Equal((null, "Sign-in refused: access_denied"), (refused.Code, refused.Error));
        Assert.Equal((null, "Sign-in was not completed in time"), (late.Code, late.Error));
        Assert.Equal((null, "Sign-in cancelled"), (cancelled.Code, cancelled.Error));
        // The port is closed once the attempt is over.
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.GetAsync(redirect));
    }

    /// <summary>
    /// Gives up after ten seconds and returns false, so a stuck attempt fails the assertion and
    /// does not hang the run.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));
}
