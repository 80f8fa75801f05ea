/*
 * Takes in analytics batches sent by the game and hands them to the store. Collect narrows a
 * request step by step: content type, body size, JSON syntax, then Read, which walks the parsed
 * tree and returns either a complete batch or the first problem it meets. Only a complete batch
 * reaches AnalyticsStore, so a refusal at any step leaves the database untouched. IsName and
 * ScalarText hold the rules shared by user properties and event parameters.
 */
using System.Globalization;
using System.Text.Json;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Analytics;

/// <summary>
/// POST /api/analytics: {"device_id", "user_properties": {name: value}, "events": [{"name", "time", "params": {name: value}}]}.
/// A batch is checked whole before any of it is stored.
/// </summary>
public static class AnalyticsEndpoints
{
    public const int MaxBodyBytes = 512 * 1024;
    public const int MaxEvents = 500;
    public const int MaxProperties = 100;
    private const int MaxNameLength = 64;
    private const int MaxValueLength = 256;

    public static void Map(WebApplication app) => app.MapPost("/api/analytics", Collect);

    private static async Task<IResult> Collect(HttpRequest request, AnalyticsStore store)
    {
        // A prefix test, so "application/json; charset=utf-8" passes; a missing content type gives
        // null, which is not true and is refused as well.
        if (request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
            return WireEndpoints.Refuse("expected a JSON body");
        if (await Services.CappedBody.ReadAsync(request, MaxBodyBytes) is not { } body) return WireEndpoints.Refuse($"body over {MaxBodyBytes} bytes");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body.ToArray());
        }
        catch (JsonException e)
        {
            return WireEndpoints.Refuse("malformed JSON: " + e.Message);
        }
        // The elements Read walks belong to the document, so it must stay undisposed until Read
        // has copied names and values out as strings.
        using (document)
        {
            // Exactly one of the two is set: a null batch comes with a problem text, which is why
            // the "!" below holds.
            var (batch, problem) = Read(document.RootElement);
            if (batch is null) return WireEndpoints.Refuse(problem!);
            await store.SaveAsync(batch.Value.DeviceId, batch.Value.Properties, batch.Value.Events);
            // Counts events only, so a batch that carries just user properties is stored and
            // answered with 0.
            return Results.Json(new Dictionary<string, int> { ["accepted"] = batch.Value.Events.Count });
        }
    }

    private static ((string DeviceId, Dictionary<string, string> Properties, List<AnalyticsEvent> Events)? Batch, string? Problem) Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return (null, "the body is not a JSON object");
        if (!root.TryGetProperty("device_id", out var device) || device.ValueKind != JsonValueKind.String
            || device.GetString() is not { Length: > 0 and <= 128 } deviceId)
            return (null, "\"device_id\" must be a text of 1 to 128 characters");

        var properties = new Dictionary<string, string>();
        // A missing "user_properties" and an explicit null both mean an empty set, not an error.
        if (root.TryGetProperty("user_properties", out var given) && given.ValueKind != JsonValueKind.Null)
        {
            if (given.ValueKind != JsonValueKind.Object) return (null, "\"user_properties\" is not an object");
            foreach (var property in given.EnumerateObject())
            {
                // Tested before adding: the 100th distinct name is stored, and whatever property
                // follows it is refused, even one that repeats an earlier name.
                if (properties.Count == MaxProperties) return (null, $"more than {MaxProperties} user properties");
                if (!IsName(property.Name)) return (null, $"user property name \"{property.Name}\" is not 1 to {MaxNameLength} letters, digits or _");
                // ScalarText turns null into "" and keeps a number as written (1.50 stays "1.50");
                // it returns null for an object, a list or a text over 256 characters, and that
                // refuses the whole batch.
                if (ScalarText(property.Value) is not { } value) return (null, $"user property \"{property.Name}\" is not a text, number or boolean");
                // Assigning by key lets the last of two equal names win, so the store gets one row
                // per name.
                properties[property.Name] = value;
            }
        }

        var events = new List<AnalyticsEvent>();
        if (root.TryGetProperty("events", out var list) && list.ValueKind != JsonValueKind.Null)
        {
            if (list.ValueKind != JsonValueKind.Array) return (null, "\"events\" is not a list");
            // The length is checked before the loop, so an oversized list costs no per-event work;
            // 500 events pass and 501 do not.
            if (list.GetArrayLength() > MaxEvents) return (null, $"more than {MaxEvents} events in one batch");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return (null, "an event is not an object");
                if (!item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || !IsName(name.GetString()!))
                    return (null, $"an event name is not 1 to {MaxNameLength} letters, digits or _");
                // A time without an offset is taken as UTC instead of the server's local zone; one
                // with an offset keeps it, and the store converts it to UTC.
                if (!item.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
                    return (null, $"event \"{name.GetString()}\" has no ISO 8601 \"time\"");
                var parameters = new Dictionary<string, string>();
                if (item.TryGetProperty("params", out var parameterObject) && parameterObject.ValueKind != JsonValueKind.Null)
                {
                    if (parameterObject.ValueKind != JsonValueKind.Object) return (null, $"event \"{name.GetString()}\" has \"params\" that are not an object");
                    foreach (var parameter in parameterObject.EnumerateObject())
                    {
                        // ScalarText serves only as a check here; its result is dropped, because
                        // the next step keeps the raw JSON.
                        if (!IsName(parameter.Name) || ScalarText(parameter.Value) is null || parameters.Count == MaxProperties)
                            return (null, $"event \"{name.GetString()}\" has a parameter \"{parameter.Name}\" that is not a named text, number or boolean");
                        // Raw text preserves the JSON type: 5 stays a number, "5" keeps its quotes
                        // and null stays null, whereas user properties are flattened to plain
                        // text. A repeated name keeps its last value.
                        parameters[parameter.Name] = parameter.Value.GetRawText();
                    }
                }
                // The values are JSON already, so only the keys are serialised: level with 3 and
                // mode with "hard" give {"level":3,"mode":"hard"}. Without parameters the result
                // is {}.
                var paramsJson = "{" + string.Join(",", parameters.Select(p => JsonSerializer.Serialize(p.Key) + ":" + p.Value)) + "}";
                events.Add(new AnalyticsEvent(name.GetString()!, at, paramsJson));
            }
        }
        return ((deviceId, properties, events), null);
    }

    /// <summary>
    /// ASCII only, so "level_2" passes while "level-2" and "é" do not; the length test refuses the
    /// empty name, which All alone would accept.
    /// </summary>
    private static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    // A value not set yet (null) is a value too: a batch is never refused for one.
    private static string? ScalarText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "",
        JsonValueKind.String when value.GetString()!.Length <= MaxValueLength => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };
}
