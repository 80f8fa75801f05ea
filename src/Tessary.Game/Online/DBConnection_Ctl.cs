using System.Collections;
using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The backend connection of the profile: the connection settings, the signed-in player's profile, the
/// version rules and the profile registration that links an account. One lives for the whole run.
/// </summary>
public sealed class DBConnection_Ctl : Component
{
    public const string FB_ID_KEY = "fb_id";

    private static readonly LiveInstance<DBConnection_Ctl> _instance = new();

    public ConnectionConstantsSO connectionConstants = ConnectionConstantsSO.From(ServerSettings.Current);

    /// <summary>Set once the version rules allow this version online; switches on every online feature for the run.</summary>
    public bool versionRequirementMet;

    public string fb_id = "";
    public string first_name = "";
    public string last_name = "";
    public string middle_name = "";
    public string age_range = "";
    public string email = "";
    public string country = "";

    /// <summary>The live instance, or null.</summary>
    public static DBConnection_Ctl? Instance => _instance.Value;

    /// <summary>An account is linked: a profile registration once succeeded and nothing has unlinked it since.</summary>
    public bool LinkedFB => ObscuredPreferences.HasKey(FB_ID_KEY);

    /// <summary>The shown version rules: the oldest version that may play, the newest, and the message of an update popup.</summary>
    public readonly record struct VersionData(string minVersion, string currentVersion, string displayText);

    protected override void OnCreate()
    {
        if (!_instance.Claim(this))
        {
            Destroy(this);
            return;
        }
        if (ObscuredPreferences.HasKey(FB_ID_KEY)) fb_id = ObscuredPreferences.GetString(FB_ID_KEY);
    }

    /// <summary>Asks for the version rules of <paramref name="appName"/>, allowing <paramref name="timeout"/> seconds of real time.</summary>
    public Coroutine GetValidatorData(string appName, float timeout, Action<VersionData>? successCallback, Action<string, string>? failCallback)
    {
        appName += "_ANDROID";
        Log.Info(Application.Version + " : " + appName);
        var form = new WebForm().AddField("app_name", appName);
        var request = WebRequest.Post(connectionConstants.serverURL + "/VersionController.php", form);
        return StartCoroutine(OnlineRequests.Exchange(request, timeout, "Validator connection timed out", "Validator Error: {0}", failCallback, answer =>
        {
            if (ReadVersionData(answer.Text) is { } data) successCallback?.Invoke(data);
            else failCallback?.Invoke($"'{answer.Text}' is not a valid response", OnlineRequests.StackTrace());
        }));
    }

    /// <summary>Registers the profile with the backend; on success the account counts as linked from then on.</summary>
    public Coroutine RegisterOrUpdateIE(Action? successCallback, Action<string, string>? failCallback)
    {
        var form = new WebForm()
            .AddField("function", "UpdateUser")
            .AddField("fb_id", fb_id)
            .AddField("first_name", first_name)
            .AddField("last_name", last_name)
            .AddField("middle_name", middle_name)
            .AddField("age_range", age_range)
            .AddField("email", email)
            .AddField("country", country);
        var request = AccessToken.Authorize(WebRequest.Post(connectionConstants.serverURL + "/" + connectionConstants.userController, form));
        return StartCoroutine(OnlineRequests.Exchange(request, connectionConstants.timeOut, OnlineRequests.DatabaseTimeout, OnlineRequests.DatabaseError, failCallback, _ =>
        {
            ObscuredPreferences.SetString(FB_ID_KEY, fb_id);
            ObscuredPreferences.Flush();
            successCallback?.Invoke();
        }));
    }

    /// <summary>Fills <see cref="country"/> from the geolocation service; a failure leaves it empty.</summary>
    public IEnumerator GetGeoLocationRourine()
    {
        var request = WebRequest.Get(ServerSettings.Current.GeolocationUrl);
        return OnlineRequests.Exchange(request, connectionConstants.timeOut, "Geolocation timed out", "Geolocation error: {0}",
            (condition, _) => Log.Warning(condition), answer =>
            {
                try
                {
                    using var document = JsonDocument.Parse(answer.Text);
                    country = document.RootElement.GetProperty("country").GetProperty("code").GetString() ?? "";
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
                {
                    Log.Warning(e.Message);
                }
            });
    }

    /// <summary>The three rules, each taken as its text; null unless the body is an object holding all three.</summary>
    internal static VersionData? ReadVersionData(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (Member(root, "min_version") is not { } min || Member(root, "current_version") is not { } current || Member(root, "display_text") is not { } text) return null;
            return new VersionData(min, current, text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A member's text: a string's value, any other value as written; null when absent or null.</summary>
    internal static string? Member(JsonElement obj, string name) =>
        !obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null ? null
        : value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
}
