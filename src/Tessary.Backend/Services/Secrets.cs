using System.Security.Cryptography;
using System.Text;

namespace Tessary.Backend.Services;

/// <summary>Random tokens and ids, and the one-way hash under which tokens and codes are stored.</summary>
public static class Secrets
{
    private const string InviteAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>32 random bytes as base64url: an access token or an authorization code.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A 16-digit account id (no leading zero), the form the game uses as "fb_id" and in avatar addresses.</summary>
    public static string NewAccountId()
    {
        var digits = new char[16];
        digits[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (var i = 1; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }

    /// <summary>An 8-letter invitation code without the easily confused letters and digits.</summary>
    public static string NewInviteCode() => RandomNumberGenerator.GetString(InviteAlphabet, 8);

    /// <summary>Tokens are long random values, so a plain SHA-256 is a safe stored form (no salt needed).</summary>
    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The PKCE S256 check: base64url(SHA-256(verifier)) equals the challenge, compared in constant time.</summary>
    public static bool VerifierMatches(string verifier, string challenge)
    {
        var computed = Encoding.ASCII.GetBytes(Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
        return CryptographicOperations.FixedTimeEquals(computed, Encoding.ASCII.GetBytes(challenge));
    }
}
