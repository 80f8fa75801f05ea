namespace Tessary.Backend.Accounts;

public class Account
{
    public string Id { get; init; } = "";
    public string Email { get; init; } = "";
    public string DisplayName { get; init; } = "";
    public string InviteCode { get; init; } = "";
    public long CreatedAt { get; init; }
}
