/*
 * Carries what a code was issued for, so the token endpoint can compare it.
 */
namespace Tessary.Backend.Accounts;

public sealed class AuthorizationGrant
{
    public string AccountId { get; init; } = "";
    public string RedirectUri { get; init; } = "";
    public string CodeChallenge { get; init; } = "";
    public long ExpiresAt { get; init; }
}
