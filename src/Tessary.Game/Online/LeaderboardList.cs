using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>One fetched list and where the player stands in it (0-based index into <see cref="entries"/>, -1 when absent).</summary>
public sealed class LeaderboardList
{
    public static readonly LeaderboardList Empty = new([], -1);

    public LeaderboardList(IReadOnlyList<LeaderboardRow> entries, int playerIndex)
    {
        this.entries = entries;
        this.playerIndex = playerIndex;
    }

    public readonly IReadOnlyList<LeaderboardRow> entries;
    public readonly int playerIndex;

    /// <summary>
    /// Reads the server's answer {"entries":[...],"player_position":n}. The player's place is found by
    /// <paramref name="accountId"/> among the rows; <paramref name="playerPosition"/> gives the server's
    /// rank even where the player is not among them. Rows that are not well formed are skipped and logged;
    /// an answer that is no such object gives null.
    /// </summary>
    public static LeaderboardList? Parse(string json, string accountId, out int playerPosition)
    {
        playerPosition = -1;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            if (root.TryGetProperty("player_position", out var position) && position.TryGetInt32(out var rank)) playerPosition = rank;
            var rows = new List<LeaderboardRow>();
            var playerIndex = -1;
            foreach (var item in list.EnumerateArray())
            {
                if (ReadRow(item) is not { } row)
                {
                    Log.Warning("Leaderboard row skipped, not readable: " + OnlineRequests.Shorten(item.GetRawText()));
                    continue;
                }
                if (row.account_id == accountId && playerIndex < 0) playerIndex = rows.Count;
                rows.Add(row);
            }
            return new LeaderboardList(rows, playerIndex);
        }
        catch (JsonException e)
        {
            Log.Warning("Leaderboard answer is not JSON: " + e.Message);
            return null;
        }
    }

    private static LeaderboardRow? ReadRow(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        if (!item.TryGetProperty("position", out var position) || !position.TryGetInt32(out var rank) || rank < 0) return null;
        if (!item.TryGetProperty("score", out var score) || !score.TryGetInt32(out var value)) return null;
        return new LeaderboardRow(rank, Text(item, "account_id"), Text(item, "display_name"), value, Text(item, "avatar_url"));
    }

    private static string Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
