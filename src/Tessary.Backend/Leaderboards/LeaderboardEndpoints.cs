/*
 * Exposes the leaderboard over HTTP. An upload must carry a token that resolves to an account and
 * a plausible value before LeaderboardStore sees it. Reading goes through one route whose "view"
 * query picks the store call; "top" is open to anonymous callers, while "around" and "friends"
 * need an account. All views end in Answer, so they share one JSON shape with 0-based positions.
 */
using System.Globalization;
using Tessary.Backend.Accounts;
using Tessary.Backend.Web;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Leaderboards;

/// <summary>The statistic upload and the three leaderboard views the game shows, and the public page.</summary>
public static class LeaderboardEndpoints
{
    private const int DefaultAroundCount = 21;

    public static void Map(WebApplication app)
    {
        app.MapPost("/api/statistics", Statistic);
        app.MapGet("/api/leaderboards/{statistic}", Leaderboard);
        app.MapGet("/leaderboard", LeaderboardPage.Render);
        app.MapGet("/", () => Results.Redirect("/leaderboard"));
    }

    private static async Task<IResult> Statistic(HttpRequest request, TokenStore tokens, LeaderboardStore leaderboard)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return WireEndpoints.Refuse(error!);
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        if (form["name"] != LeaderboardStore.StatisticName) return WireEndpoints.Refuse($"the only statistic is \"{LeaderboardStore.StatisticName}\"");
        // A leading minus parses, leaving the range to the plausibility check; spaces, separators
        // such as "1,000" and values beyond 32 bits are refused here.
        if (!int.TryParse(form["value"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return WireEndpoints.Refuse("\"value\" is not a whole number");
        if (!ScorePlausibility.IsPlausible(value)) return WireEndpoints.Refuse("\"value\" is not a plausible score");
        // The store keeps the best score, so a lower one is also answered with OK and changes
        // nothing.
        await leaderboard.SubmitAsync(accountId, value);
        return Results.Ok();
    }

    private static async Task<IResult> Leaderboard(string statistic, HttpRequest request, TokenStore tokens, LeaderboardStore leaderboard)
    {
        if (statistic != LeaderboardStore.StatisticName) return Results.NotFound();
        var view = request.Query["view"].ToString() is { Length: > 0 } given ? given : "top";
        int? count = null;
        if (request.Query["count"].ToString() is { Length: > 0 } countText)
        {
            // NumberStyles.None admits digits only, so "+5" and "-5" fail to parse; "0" parses and
            // is caught by the second test.
            if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) || parsed < 1)
                return WireEndpoints.Refuse("\"count\" is not a positive whole number");
            count = parsed;
        }
        var hasToken = request.Headers.Authorization.Count > 0;
        var accountId = hasToken ? await tokens.AccountForRequestAsync(request) : null;
        // A header that resolves to no account is refused even for "top", so a client with a stale
        // token learns of it instead of being treated as anonymous.
        if (hasToken && accountId is null) return WireEndpoints.Unauthorised();
        switch (view)
        {
            case "top":
                var top = await leaderboard.TopAsync(count ?? LeaderboardStore.MaxRows);
                // -1 stands both for an anonymous caller and for an account without a score.
                return Answer(request, top, accountId is null ? -1 : await leaderboard.RankAsync(accountId));
            case "around":
                if (accountId is null) return WireEndpoints.Unauthorised();
                // The default of 21 leaves 20 places beside the player, ten on each side where
                // enough rows exist.
                var (around, rank) = await leaderboard.AroundAsync(accountId, count ?? DefaultAroundCount);
                return Answer(request, around, rank);
            case "friends":
                if (accountId is null) return WireEndpoints.Unauthorised();
                var (friends, position) = await leaderboard.FriendsAsync(accountId);
                // The position is found before the list is cut, so it can lie past the returned
                // rows: with count 5, a player in eighth place gets five entries and position 7.
                return Answer(request, friends.Take(count ?? LeaderboardStore.MaxRows).ToList(), position);
            default:
                return WireEndpoints.Refuse("\"view\" is top, around or friends");
        }
    }

    private static IResult Answer(HttpRequest request, IReadOnlyList<LeaderboardRow> rows, long playerPosition) =>
        Results.Json(new Dictionary<string, object>
        {
            ["entries"] = rows.Select(row => new Dictionary<string, object>
            {
                ["position"] = row.Position,
                ["account_id"] = row.AccountId,
                ["display_name"] = row.DisplayName,
                ["score"] = row.Score,
                ["avatar_url"] = OAuthEndpoints.PictureUrl(request, row.AccountId),
            }).ToList(),
            ["player_position"] = playerPosition,
        });
}
