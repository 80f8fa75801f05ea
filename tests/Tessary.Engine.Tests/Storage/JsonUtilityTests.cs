/*
 * Pins the JSON text that JsonUtility produces and what it accepts back. The nested record types
 * supply fields that must appear in the text and members that must stay out of it. Tests compare
 * exact strings where the format matters, and otherwise write, read and write again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine.Tests.Storage;

public sealed class JsonUtilityTests
{
    internal enum Kind { Drill, Detonator, Undo }

    internal class BaseRecord
    {
        public int highestScore;
    }

#pragma warning disable CS0169, CS0414, CS0649 // fields are read and written by the serialiser
    /// <summary>
    /// Internal rather than private, because the source-generated TestJsonContext has to reach the
    /// type.
    /// </summary>
    internal sealed class LogRecord : BaseRecord
    {
        public List<string> tileList = new();
        [JsonInclude] internal bool _logSent;
        /// <summary>
        /// Left out of the text for being private without JsonInclude, unlike _logSent above; the
        /// properties, the static field and the JsonIgnore field stay out too.
        /// </summary>
        private int notSerialised = 9;
        public int Property { get; set; } = 5;
        public static int shared = 3;
        [JsonIgnore] public int transient = 4;
        public Kind kind = Kind.Undo;
        public Cell? cell;
        public int highestScore2;

        public bool LogSent { get => _logSent; set => _logSent = value; }
        public int NotSerialised => notSerialised;
    }
#pragma warning restore CS0169, CS0414, CS0649

    internal struct Cell
    {
        public int x;
        public int y;
    }

    [Fact]
    public void Writes_fields_by_their_names_in_declaration_order_base_first()
    {
        // The base field highestScore comes first although the initialiser sets both scores
        // together, and kind keeps its default Undo, written as the number 2.
        var record = new LogRecord { highestScore = 1, highestScore2 = 2, tileList = { "a" }, LogSent = true, cell = new Cell { x = 3, y = 4 } };

        Assert.Equal(
            "{\"highestScore\":1,\"tileList\":[\"a\"],\"_logSent\":true,\"kind\":2,\"cell\":{\"x\":3,\"y\":4},\"highestScore2\":2}",
            JsonUtility.ToJson(record));
    }

    [Fact]
    public void The_indented_form_reads_back_the_same()
    {
        var record = new LogRecord { highestScore2 = 77, LogSent = true, kind = Kind.Detonator, cell = new Cell { x = -1, y = 8 } };

        var indented = JsonUtility.ToJson(record, indented: true);
        var back = JsonUtility.FromJson<LogRecord>(indented);

        Assert.Contains("\n    \"highestScore2\": 77", indented);
        // LogRecord has no value equality, so the two objects are compared through their compact
        // text.
        Assert.Equal(JsonUtility.ToJson(record), JsonUtility.ToJson(back));
        Assert.True(back.LogSent);
        Assert.Equal(new Cell { x = -1, y = 8 }, back.cell);
    }

    [Fact]
    public void Integer_vectors_are_written_with_their_axes_and_read_back()
    {
        var cells = new List<Vector2Int> { new(1, -2) };
        var blocks = new List<Vector3Int> { new(3, 4, 5) };

        Assert.Equal("[{\"x\":1,\"y\":-2}]", JsonUtility.ToJson(cells));
        Assert.Equal("[{\"x\":3,\"y\":4,\"z\":5}]", JsonUtility.ToJson(blocks));
        Assert.Equal(cells, JsonUtility.FromJson<List<Vector2Int>>(JsonUtility.ToJson(cells)));
        Assert.Equal(blocks, JsonUtility.FromJson<List<Vector3Int>>(JsonUtility.ToJson(blocks)));
        // The unknown member w is skipped together with its array, and the missing y and z stay 0.
        Assert.Equal(new Vector3Int(7, 0, 0), JsonUtility.FromJson<Vector3Int>("{\"x\":7,\"w\":[1]}"));
    }

    /// <summary>
    /// The text null is valid JSON, yet it must throw too, so callers do not receive a null record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"highestScore\":")]
    [InlineData("null")]
    public void Malformed_text_is_a_json_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJson<LogRecord>(text));
}
