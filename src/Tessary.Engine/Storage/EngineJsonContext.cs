using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>The engine's own stored and data types, and the plain lists a record may be on its own.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(ObscuredInt))]
[JsonSerializable(typeof(ObscuredBool))]
[JsonSerializable(typeof(ObscuredString))]
[JsonSerializable(typeof(List<ObscuredInt>))]
[JsonSerializable(typeof(Vector2Int))]
[JsonSerializable(typeof(Vector3Int))]
[JsonSerializable(typeof(List<Vector2Int>))]
[JsonSerializable(typeof(List<Vector3Int>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(AudioMixer))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
