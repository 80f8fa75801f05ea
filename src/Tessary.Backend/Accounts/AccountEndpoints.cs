/*
 * Serves the JSON and form calls a signed-in game makes about its own account. The handlers turn
 * the bearer token into an account id through TokenStore, and the id decides whose row is read or
 * changed, so no request names the account it acts on. Checks on input end in a refusal before
 * anything is stored. DescribeAsync is shared with the token endpoint in OAuthEndpoints, so a
 * member added there reaches both answers.
 */
using Tessary.Backend.Web;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Accounts;

/// <summary>The signed-in player's own account: profile, display name, picture and friends.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Counts the bytes as uploaded, 1,048,576 at most, before the image is normalised.
    /// </summary>
    public const int MaxPictureBytes = 1024 * 1024;

    public static void Map(WebApplication app)
    {
        app.MapGet("/api/me", Me);
        app.MapPost("/api/me/display-name", SetDisplayName);
        app.MapPost("/api/me/picture", SetPicture);
        app.MapPost("/api/friends", AddFriend);
    }

    /// <summary>
    /// What the game learns about an account: the token answer and /api/me share it. The name is the
    /// player's own, without the suffix the game gave it on the boards: a game on another computer makes its
    /// board name from it, and would otherwise stack a suffix on the suffix.
    /// </summary>
    public static async Task<Dictionary<string, object>> DescribeAsync(HttpRequest request, Account account, AccountStore accounts) => new()
    {
        ["account_id"] = account.Id,
        ["display_name"] = AccountStore.ShownName(account.DisplayName, account.NameHasGameSuffix),
        ["email"] = account.Email,
        ["picture_url"] = OAuthEndpoints.PictureUrl(request, account.Id),
        ["invite_code"] = account.InviteCode,
        ["friends_invited"] = await accounts.CountInvitedAsync(account.Id),
    };

    private static async Task<IResult> Me(HttpRequest request, TokenStore tokens, AccountStore accounts)
    {
        // Null covers both a token that is not valid and one whose account row is gone; the game
        // gets the same answer for either.
        var account = await SignedInAsync(request, tokens, accounts);
        return account is null ? WireEndpoints.Unauthorised() : Results.Json(await DescribeAsync(request, account, accounts));
    }

    private static async Task<IResult> SetDisplayName(HttpRequest request, TokenStore tokens, AccountStore accounts)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return WireEndpoints.Refuse(error!);
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        // Trimmed once here, so the name that is checked is the name that is stored and returned.
        // A missing field becomes an empty name, which DisplayNameProblem refuses.
        var name = (form["display_name"] ?? "").Trim();
        if (AccountStore.DisplayNameProblem(name) is { } problem) return WireEndpoints.Refuse(problem);
        // This also marks the name as carrying the game's suffix. After "Anna1234" is set, the
        // answer below repeats "Anna1234", while /api/me shows "Anna".
        await accounts.SetGameDisplayNameAsync(accountId, name);
        return Results.Json(new Dictionary<string, string> { ["display_name"] = name });
    }

    private static async Task<IResult> SetPicture(HttpRequest request, TokenStore tokens, AvatarStore avatars)
    {
        // The token is checked before the body is read, so a caller who is not signed in cannot
        // make the server buffer a picture.
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        if (await Services.CappedBody.ReadAsync(request, MaxPictureBytes) is not { } buffer)
            return WireEndpoints.Refuse($"a picture has at most {MaxPictureBytes} bytes");
        // What gets saved is the output of Normalise, not the uploaded bytes; null means they
        // could not be taken as a picture.
        if (AvatarImages.Normalise(buffer.ToArray()) is not { } png) return WireEndpoints.Refuse("the body is not a picture (PNG, JPEG, GIF, WebP or BMP)");
        await avatars.SaveAsync(accountId, png);
        // The address is built from the account id and not from the picture, so a new upload does
        // not change it.
        return Results.Json(new Dictionary<string, string> { ["picture_url"] = OAuthEndpoints.PictureUrl(request, accountId) });
    }

    private static async Task<IResult> AddFriend(HttpRequest request, TokenStore tokens, AccountStore accounts)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return WireEndpoints.Refuse(error!);
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        if (form["invite_code"] is not { Length: > 0 } code) return WireEndpoints.Refuse("missing \"invite_code\"");
        // The default arm is Added, which also comes back when the two were friends already, so a
        // repeated call succeeds. The count is of those this account invited: when A enters B's
        // code, B's count can rise but A's answer stays as it was.
        return await accounts.AddFriendByCodeAsync(accountId, code) switch
        {
            FriendResult.UnknownCode => Results.Text("no account has this invitation code", statusCode: 404),
            FriendResult.OwnCode => WireEndpoints.Refuse("this is the account's own invitation code"),
            _ => Results.Json(new Dictionary<string, int> { ["friends_invited"] = await accounts.CountInvitedAsync(accountId) }),
        };
    }

    /// <summary>
    /// Two lookups in turn, token to id and id to account; the second is skipped when the first
    /// finds nothing.
    /// </summary>
    private static async Task<Account?> SignedInAsync(HttpRequest request, TokenStore tokens, AccountStore accounts) =>
        await tokens.AccountForRequestAsync(request) is { } id ? await accounts.GetAsync(id) : null;
}
