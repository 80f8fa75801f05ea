namespace Tessary;

/// <summary>One ranked player as the server lists them: 0-based position, account, name (with its suffix), score, picture address.</summary>
public sealed record LeaderboardRow(int position, string account_id, string display_name, int score, string avatar_url);
