/*
 * Answers three form-post routes: a version lookup open to any caller, and two account scripts
 * that save a profile or read and write game data. The account handlers first go through
 * AuthorisedFormAsync, which yields either a form with its account id or a ready refusal, and the
 * form's "function" then selects the work. Checks run one after another and the first failure
 * returns, so a store is written only after the request's fields have passed. Refusals are short
 * plain texts with status 400, 401 or 403.
 */
using System.Globalization;
using System.Text.Json;
using Tessary.Backend.Accounts;
using Tessary.Engine;

namespace Tessary.Backend.Wire;

/// <summary>
/// The game's three form-post scripts under their historical names. Every script that touches an account's
/// data needs that account's bearer token; the form's "fb_id" must name the same account.
/// </summary>
public static class WireEndpoints
{
    /// <summary>Big enough for a player record and a full error log; anything larger is not the game talking.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    public static void Map(WebApplication app)
    {
        app.MapPost("/VersionController.php", Version);
        app.MapPost("/UserController.php", User);
        app.MapPost("/TessaryController.php", Game);
    }

    /// <summary>
    /// Needs no token: the form's "app_name" alone selects the rule. A null form comes with a
    /// non-null error, which the refusal relies on.
    /// </summary>
    private static async Task<IResult> Version(HttpRequest request, VersionRules rules)
    {
        var (form, error) = await FormBody.ReadAsync(request, MaxBodyBytes);
        if (form is null) return Refuse(error!);
        if (string.IsNullOrEmpty(form["app_name"])) return Refuse("missing \"app_name\"");
        var rule = await rules.ForAppAsync(form["app_name"]!);
        return Results.Json(new Dictionary<string, string>
        {
            ["current_version"] = rule.CurrentVersion,
            ["min_version"] = rule.MinVersion,
            ["display_text"] = rule.DisplayText,
        });
    }

    private static async Task<IResult> User(HttpRequest request, TokenStore tokens, ProfileStore profiles)
    {
        var (form, accountId, refusal) = await AuthorisedFormAsync(request, tokens, ["UpdateUser"]);
        if (refusal is not null) return refusal;
        // Collected in full before saving, so one overlong field means nothing is stored. A field
        // missing from the form is passed on as empty text, not left out.
        var profile = new Dictionary<string, string>();
        foreach (var field in ProfileStore.Fields)
        {
            // The profile's members may be empty (the sign-in supplies what it has), but not absurdly long.
            var value = form![field] ?? "";
            // Exactly 256 characters pass; 257 are refused.
            if (value.Length > 256) return Refuse($"\"{field}\" longer than 256 characters");
            profile[field] = value;
        }
        await profiles.SaveAsync(accountId!, profile);
        return Results.Ok();
    }

    /// <summary>
    /// Gate for the switch in Game, whose default branch takes whatever name has no case. A name
    /// added here without its own case would be handled as an overwrite acknowledgement. Names are
    /// matched exactly, so the spelling is part of the protocol.
    /// </summary>
    private static readonly string[] GameFunctions = ["GetGameData", "UpdateGameData", "UpdateErrorLog", "UpdateOvewriteFlag"];

    private static async Task<IResult> Game(HttpContext context, TokenStore tokens, GameDataStore store, ServerOptions options)
    {
        var (form, accountId, refusal) = await AuthorisedFormAsync(context.Request, tokens, GameFunctions);
        if (refusal is not null) return refusal;
        switch (form!["function"])
        {
            case "GetGameData":
                // Taken from the configured clock and set before either answer, so the empty one
                // carries it too.
                context.Response.Headers.Date = options.Time.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
                var stored = await store.GetAsync(accountId!);
                // An account with nothing to hand over gets an empty list instead of an object.
                // With no user data and an overwrite of 0, even a stored highscore is not sent;
                // with an overwrite of 1 the object goes out with user_data null.
                if (stored is null || (stored.UserData is null && stored.Overwrite == 0))
                    return Results.Text("[]", "application/json");
                return Results.Json(new GameDataAnswer(stored.UserData, stored.Overwrite, stored.Highscore), PlainJson);

            case "UpdateGameData":
                // Accepts digits with an optional sign: "-5" parses here, while " 5", "1,000",
                // "5.0" and 2147483648 (one past int) do not. A missing field fails to parse as
                // well, and the message then tells the two apart.
                if (!int.TryParse(form["highscore"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var highscore))
                    return Refuse(form["highscore"] is null ? "missing \"highscore\"" : "\"highscore\" is not a whole number");
                if (!ScorePlausibility.IsPlausible(highscore)) return Refuse("\"highscore\" is not a plausible score");
                if (form["styles"] is not { } styles) return Refuse("missing \"styles\"");
                if (!IsListOfTexts(styles)) return Refuse("\"styles\" is not a JSON list of style ids");
                if (form["user_data"] is not { } userData) return Refuse("missing \"user_data\"");
                if (PlayerRecordProblem(userData) is { } problem) return Refuse(problem);
                await store.SaveAsync(accountId!, highscore, styles, userData);
                return Results.Ok();

            case "UpdateErrorLog":
                if (form["error_log"] is not { } errorLog) return Refuse("missing \"error_log\"");
                await store.AppendErrorLogAsync(accountId!, errorLog);
                return Results.Ok();

            default: // "UpdateOvewriteFlag": the game only ever acknowledges, with 0.
                if (form["overwrite"] is not { } overwrite) return Refuse("missing \"overwrite\"");
                if (overwrite != "0") return Refuse("\"overwrite\" can only be acknowledged with 0");
                await store.ClearCorrectionAsync(accountId!);
                return Results.Ok();
        }
    }

    /// <summary>
    /// The form of a script that needs an account: readable, with a bearer token, a known "function" and an
    /// "fb_id" that is the token's own account. Otherwise the refusal to send.
    /// </summary>
    private static async Task<(FormBody? Form, string? AccountId, IResult? Refusal)> AuthorisedFormAsync(
        HttpRequest request, TokenStore tokens, string[] functions)
    {
        // Refusal is null exactly when Form and AccountId are set, which is what lets callers use
        // both without a null check. The token is checked before the form's fields, so a caller
        // without a valid one gets 401 whatever function it named.
        var (form, error) = await FormBody.ReadAsync(request, MaxBodyBytes);
        if (form is null) return (null, null, Refuse(error!));
        var accountId = await tokens.AccountForRequestAsync(request);
        if (accountId is null) return (null, null, Unauthorised());
        var function = form["function"];
        if (function is null) return (null, null, Refuse("missing \"function\""));
        // The list is the calling script's own, so "GetGameData" sent to the user script is
        // unknown there.
        if (!functions.Contains(function)) return (null, null, Refuse($"unknown function \"{Shorten(function)}\""));
        if (string.IsNullOrEmpty(form["fb_id"])) return (null, null, Refuse("missing \"fb_id\""));
        if (form["fb_id"] != accountId) return (null, null, Results.Text("\"fb_id\" is not the signed-in account", statusCode: 403));
        return (form, accountId, null);
    }

    /// <summary>Why the text is not a player record the game could read back, or null when it is one.</summary>
    internal static string? PlayerRecordProblem(string userData)
    {
        try
        {
            // Checks the root first, so valid JSON such as [] or 3 gets its own message before the
            // text is read as PlayerData.
            using (var document = JsonDocument.Parse(userData))
                if (document.RootElement.ValueKind != JsonValueKind.Object) return "\"user_data\" is not a JSON object";
            var record = JsonUtility.FromJson<PlayerData>(userData);
            return ScorePlausibility.IsPlausible(record.highestScore2) ? null : "\"user_data\" holds an implausible high score";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            return "\"user_data\" is not a player record: " + Shorten(e.Message);
        }
    }

    private static bool IsListOfTexts(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            // An empty list passes, as All is true for no elements; ["a", 1] and ["a", null] do
            // not.
            return document.RootElement.ValueKind == JsonValueKind.Array
                   && document.RootElement.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String);
        }
        catch (JsonException) { return false; }
    }

    internal static IResult Refuse(string reason) => Results.Text(reason, statusCode: 400);

    internal static IResult Unauthorised() => Results.Text("a valid bearer token is required", statusCode: 401);

    /// <summary>
    /// Up to 80 characters stay as they are; longer text becomes its first 80 plus the ellipsis, 81
    /// in all.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    /// <summary>
    /// Default options: a null is written out as null, not omitted.
    /// </summary>
    internal static readonly JsonSerializerOptions PlainJson = new();

    /// <summary>
    /// UserData is a string, so the player record travels as escaped text inside the JSON and the
    /// receiver has to parse it a second time.
    /// </summary>
    private sealed record GameDataAnswer(
        [property: System.Text.Json.Serialization.JsonPropertyName("user_data")] string? UserData,
        [property: System.Text.Json.Serialization.JsonPropertyName("overwrite")] int Overwrite,
        [property: System.Text.Json.Serialization.JsonPropertyName("highscore")] long Highscore);
}
