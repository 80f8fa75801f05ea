/*
 * Builds the leaderboard page from the optional query value q. An empty search lists the top rows,
 * any other text asks the store for matching names, and both results go through the same row
 * markup before Page.Html frames them. Names, account ids and the search text are encoded where
 * they enter the markup, because Page.Html inserts the body unchanged.
 */
using System.Globalization;
using System.Text;
using Tessary.Backend.Leaderboards;

namespace Tessary.Backend.Web;

/// <summary>The public leaderboard: the best players, or those whose name holds a search text.</summary>
internal static class LeaderboardPage
{
    private const int MaxSearchLength = 40;

    public static async Task<IResult> Render(HttpRequest request, LeaderboardStore leaderboard)
    {
        var search = request.Query["q"].ToString().Trim();
        // The form's maxlength does not bind a hand-written address, so the limit is applied here
        // too.
        if (search.Length > MaxSearchLength) search = search[..MaxSearchLength];
        var rows = search.Length == 0 ? await leaderboard.TopAsync(LeaderboardStore.MaxRows) : await leaderboard.SearchAsync(search);
        var table = new StringBuilder();
        foreach (var row in rows)
        {
            // Position counts from zero: position 0 shows as rank 1 with class top1, while
            // position 3 shows as rank 4 with no medal class.
            var rank = row.Position + 1;
            var medal = rank <= 3 ? $" class=\"top{rank}\"" : "";
            table.Append(CultureInfo.InvariantCulture,
                $"<tr{medal}><td class=\"rank\">{rank}</td><td class=\"name\"><div class=\"who\"><img src=\"/{Page.Encode(row.AccountId)}/picture?type=large&amp;width=64&amp;height=64\" alt=\"\" loading=\"lazy\"><span>{Page.Encode(Accounts.AccountStore.ShownName(row.DisplayName, row.NameHasGameSuffix))}</span></div></td><td class=\"score\">{row.Score.ToString("N0", CultureInfo.InvariantCulture)}</td></tr>\n");
        }
        // The 100 is plain text, so it has to be kept in step with LeaderboardStore.MaxRows by
        // hand.
        var heading = search.Length == 0 ? "The best 100" : $"Players named like “{Page.Encode(search)}”";
        var content = rows.Count == 0
            ? $"<p class=\"empty\">{(search.Length == 0 ? "No scores yet. Be the first!" : "No player by that name.")}</p>"
            : $"<table id=\"leaderboard\"><thead><tr><th>#</th><th>Player</th><th class=\"score\">Best score</th></tr></thead><tbody>\n{table}</tbody></table>";
        var body = $"""
            <div class="panel">
              <form class="search" method="get" action="/leaderboard" role="search">
                <input type="search" name="q" id="q" placeholder="Search a player" maxlength="{MaxSearchLength}" value="{Page.Encode(search)}" aria-label="Player name">
                <button type="submit">Search</button>
              </form>
              <h2>{heading}</h2>
              {content}
            </div>
            """;
        return Page.Html("Leaderboard", body);
    }
}
