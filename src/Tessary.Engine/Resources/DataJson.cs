using System.Text.Json;

namespace Tessary.Engine;

/// <summary>The one place data items are read from JSON: public fields included, as designer data names them.</summary>
public static class DataJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
