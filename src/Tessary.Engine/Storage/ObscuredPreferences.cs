/*
 * Gives static access to the obscured preferences by forwarding each call to the store of the
 * runtime that Runtime.Require() returns.
 */
namespace Tessary.Engine;

/// <summary>The anti-tamper preferences store of the current game.</summary>
public static class ObscuredPreferences
{
    /// <summary>
    /// Looked up on each call and not cached, so calls follow the current runtime and a replaced
    /// one is not kept alive here.
    /// </summary>
    private static ObscuredPreferencesStore Store => Runtime.Require().ObscuredPreferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Makes the store write its changes through WriteChanges.
    /// </summary>
    public static void Flush() => Store.Flush();
}
