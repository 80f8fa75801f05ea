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

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Writes and reads back a fresh <typeparamref name="T"/> on a worker thread, so that the serializer's
    /// metadata and code for the type are built before its first real read, beside other start-up work.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    public static Task PrepareAsync<T>() where T : new() => Task.Run(
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")] static () => Deserialize<T>(JsonSerializer.Serialize(new T(), Options)));
}
