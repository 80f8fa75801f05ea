using System.Text.Json.Serialization;
using Tessary.Engine;
using Tessary.Engine.Tests.ResourcesTests;
using Tessary.Engine.Tests.Storage;

[assembly: JsonContext(typeof(Tessary.Engine.Tests.TestJsonContext))]

namespace Tessary.Engine.Tests;

/// <summary>The records and data items the tests write and read.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonUtilityTests.LogRecord))]
[JsonSerializable(typeof(ObscuredValueTests.Record))]
[JsonSerializable(typeof(StyleData))]
internal sealed partial class TestJsonContext : JsonSerializerContext;
