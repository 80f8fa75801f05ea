namespace Tessary.Backend.Accounts;

public class Account
{
    public string Id { get; init; } = "";
    public string Email { get; init; } = "";
    public string DisplayName { get; init; } = "";
    /// <summary>The name was set by the game, with its 4-character suffix.</summary>
    public bool NameHasGameSuffix { get; init; }
    public string InviteCode { get; init; } = "";
    public long CreatedAt { get; init; }
}
