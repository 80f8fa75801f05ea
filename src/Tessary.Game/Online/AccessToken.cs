using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The access token the server issued at sign-in, kept in the obscured store. The account layer sets it at
/// sign-in and clears it at unlink; every request that reads or writes the account sends it. It is never
/// logged, shown or put into an error text.
/// </summary>
public static class AccessToken
{
    public const string KEY = "AccessToken";

    public static bool HasToken => ObscuredPreferences.HasKey(KEY) && ObscuredPreferences.GetString(KEY).Length > 0;

    public static void Set(string token)
    {
        ObscuredPreferences.SetString(KEY, token);
        ObscuredPreferences.Flush();
    }

    public static void Clear()
    {
        ObscuredPreferences.DeleteKey(KEY);
        ObscuredPreferences.Flush();
    }

    /// <summary>Adds "Authorization: Bearer ..." when a token is held; returns the request.</summary>
    public static WebRequest Authorize(WebRequest request)
    {
        if (HasToken) request.SetRequestHeader("Authorization", "Bearer " + ObscuredPreferences.GetString(KEY));
        return request;
    }
}
