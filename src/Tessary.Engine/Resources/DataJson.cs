using System.Text.Json;

namespace Tessary.Engine;

/// <summary>
/// The one place data items are read from JSON: public fields and properties, as designer data names them, with
/// comments and trailing commas allowed. The metadata comes from the item's assembly's context (<see cref="JsonContextAttribute"/>).
/// </summary>
public static class DataJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = JsonContextChain.Instance,
    };

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize(json, Options.TypeInfo<T>());

    /// <summary>
    /// Writes and reads back a fresh <typeparamref name="T"/>, so that the serializer's metadata and code for the
    /// type are built before its first real read (on a worker, beside other start-up work).
    /// </summary>
    public static void Prepare<T>() where T : new() => Deserialize<T>(JsonSerializer.Serialize(new T(), Options.TypeInfo<T>()));
}
