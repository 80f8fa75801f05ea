/*
 * Turns the server's JSON text into a typed answer without touching game state. TryRead checks the
 * root object, then the player record nested as a JSON string, then two optional numbers. A
 * malformed root or record fails the whole read, leaving the answer at default and the reason in
 * problem, while a bad number only becomes null.
 */
using System.Globalization;
using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>The parts of a "GetGameData" answer the game uses, read whole before any of it is applied.</summary>
internal readonly record struct GameDataAnswer(PlayerData? record, int? overwrite, int? highscore)
{
    public static bool TryRead(string body, out GameDataAnswer answer, out string problem)
    {
        answer = default;
        problem = "";
        JsonDocument document;
        try { document = JsonDocument.Parse(body); }
        catch (JsonException)
        {
            problem = "the answer is not JSON";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object";
                return false;
            }
            PlayerData? record = null;
            // A missing or null "user_data" is accepted and leaves the record null, so callers
            // must expect success without a record.
            if (root.TryGetProperty("user_data", out var userData) && userData.ValueKind != JsonValueKind.Null)
            {
                if (userData.ValueKind != JsonValueKind.String)
                {
                    problem = "\"user_data\" is not a string";
                    return false;
                }
                // FromJson never gives null: a "null" text throws.
                try { record = JsonUtility.FromJson<PlayerData>(userData.GetString()!); }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
                {
                    problem = "\"user_data\" is not a player record: " + e.Message;
                    return false;
                }
            }
            var overwrite = Number(root, "overwrite");
            var highscore = Number(root, "highscore");
            answer = new GameDataAnswer(record, overwrite, highscore);
            return true;
        }
    }

    /// <summary>An integer or a string of digits; anything else counts as absent (and is logged).</summary>
    private static int? Number(JsonElement root, string name)
    {
        if (DBConnection_Ctl.Member(root, name) is not { } text) return null;
        // NumberStyles.None accepts digits only, so "120" gives 120, while "-5", "1.5", " 7" and
        // an empty text are refused. So is "3000000000", which overflows an int. Each of these is
        // logged and gives null, whereas a null from Member returns earlier without a warning.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Warning($"TessaryDBConnection_Ctl: \"{name}\" = '{text}' is not a whole number; it is ignored.");
        return null;
    }
}
