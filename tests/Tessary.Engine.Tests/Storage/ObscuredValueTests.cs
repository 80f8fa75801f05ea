/*
 * Checks that the obscured int, bool and string types act like the plain values they wrap, while
 * keeping the value hidden in memory and in JSON. A table of named lambdas covers operators,
 * comparison, formatting and null handling, and one theory evaluates them all. The remaining tests
 * look at the stored fields directly and send a Record through JsonUtility.
 */
using System.Text.Json;

namespace Tessary.Engine.Tests.Storage;

public sealed class ObscuredValueTests
{
    private static readonly ObscuredInt Seven = 7;
    private static readonly ObscuredInt MinusThree = -3;

    /// <summary>
    /// Lambdas delay the work until the theory runs, so an operator that throws fails its own case
    /// rather than the building of the table. Cases that change a value do so on a local copy,
    /// which leaves the shared Seven untouched.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Operations => new()
    {
        { "a + b", () => (int)(Seven + MinusThree), 4 },
        { "a - b", () => (int)(Seven - MinusThree), 10 },
        { "a * b", () => (int)(Seven * MinusThree), -21 },
        { "a / b", () => (int)(Seven / MinusThree), -2 },
        { "a % b", () => (int)(Seven % MinusThree), 1 },
        { "a + int", () => (int)(Seven + 5), 12 },
        { "int - a", () => (int)(5 - Seven), -2 },
        { "-a", () => (int)-Seven, -7 },
        { "++", () => { var a = Seven; a++; return (int)a; }, 8 },
        { "--", () => { var a = Seven; --a; return (int)a; }, 6 },
        { "+=", () => { var a = Seven; a += 10; return (int)a; }, 17 },
        { "a * float", () => Seven * 0.5f, 3.5f },
        { "a < b", () => MinusThree < Seven, true },
        { "a > int", () => Seven > 7, false },
        { "a >= int", () => Seven >= 7, true },
        { "a <= b", () => Seven <= MinusThree, false },
        { "a == int", () => Seven == 7, true },
        { "a == fresh a", () => Seven == new ObscuredInt(7), true },
        { "a != b", () => Seven != MinusThree, true },
        { "Equals", () => Seven.Equals((object)new ObscuredInt(7)), true },
        { "same hash", () => Seven.GetHashCode() == new ObscuredInt(7).GetHashCode(), true },
        { "Max", () => Math.Max(Seven, MinusThree), 7 },
        { "ToString", () => MinusThree.ToString(), (-3).ToString() },
        { "format", () => $"{Seven:D3}", "007" },
        { "sort", () => string.Join(",", new ObscuredInt[] { 3, -1, 2 }.Order().Select(x => (int)x)), "-1,2,3" },
        { "bool and", () => new ObscuredBool(true) && true, true },
        { "bool not", () => !new ObscuredBool(true), false },
        { "bool ==", () => new ObscuredBool(false) == false, true },
        { "default bool", () => (bool)default(ObscuredBool), false },
        { "string == literal", () => new ObscuredString("abc") == "abc", true },
        { "literal != string", () => "abd" != new ObscuredString("abc"), true },
        { "string concat", () => "id:" + new ObscuredString("42"), "id:42" },
        { "null assigned", () => { ObscuredString s = null; return s.Value is null && s == (string?)null; }, true },
        { "default string", () => (string?)default(ObscuredString) is null, true },
        { "null string ToString", () => default(ObscuredString).ToString(), "" },
        { "IsNullOrEmpty", () => string.IsNullOrEmpty(new ObscuredString("")), true },
    };

    /// <summary>
    /// Equals on boxed values also compares their types: a boxed int 4 does not equal an
    /// ObscuredInt holding 4, hence the casts in the table. The message argument is built even on
    /// success, so evaluate runs twice and each case must be repeatable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Behaves_as_the_plain_value(string operation, Func<object> evaluate, object expected) =>
        Assert.True(expected.Equals(evaluate()), $"{operation}: expected {expected}, got {evaluate()}");

    [Fact]
    public void Division_by_zero_fails_as_for_int()
    {
        ObscuredInt zero = 0;
        Assert.Throws<DivideByZeroException>(() => Seven / zero);
    }

    [Fact]
    public void Each_instance_hides_the_value_under_its_own_key()
    {
        var copies = Enumerable.Range(0, 8).Select(_ => new ObscuredInt(123456)).ToArray();
        Assert.All(copies, c => Assert.Equal(123456, c.Value));
        // Only some variation is demanded, more than one key among eight and one hidden value
        // unlike the plain one, so a chance repeat does not fail the test.
        Assert.True(copies.Select(c => c.cryptoKey).Distinct().Count() > 1);
        Assert.Contains(copies, c => c.hiddenValue != 123456);
    }

    /// <summary>
    /// Internal so that the source-generated TestJsonContext can reach it.
    /// </summary>
    internal sealed class Record
    {
        public ObscuredInt score = 0;
        public List<ObscuredInt> scoreStack = new();
        public ObscuredBool blocked;
        public ObscuredString fb_id;
        public ObscuredString selectedStyleId = default;
    }

    [Fact]
    public void Round_trips_through_json_as_small_records()
    {
        // Covers a negative number, the largest int and text outside ASCII; selectedStyleId is
        // left at its default to cover a null string.
        var record = new Record { score = -98765, scoreStack = { 1, 2, int.MaxValue }, blocked = true, fb_id = "Ünïcode ✓ 10" };

        var json = JsonUtility.ToJson(record);
        var back = JsonUtility.FromJson<Record>(json);

        Assert.Equal(-98765, back.score.Value);
        Assert.Equal([1, 2, int.MaxValue], back.scoreStack.Select(x => x.Value));
        Assert.True(back.blocked);
        Assert.Equal("Ünïcode ✓ 10", back.fb_id.Value);
        Assert.Null(back.selectedStyleId.Value);
        // Searching for the digits without the minus sign catches the plain score in either form.
        Assert.DoesNotContain("98765", json);
        using var parsed = JsonDocument.Parse(json);
        var score = parsed.RootElement.GetProperty("score");
        Assert.Equal(["hiddenValue", "cryptoKey"], score.EnumerateObject().Select(m => m.Name));
        // A null string is still written as a record whose hiddenValue is null, not as a bare
        // null.
        Assert.Equal(JsonValueKind.Null, parsed.RootElement.GetProperty("selectedStyleId").GetProperty("hiddenValue").ValueKind);
    }

    /// <summary>
    /// The shapes are a bare number, a record without its key, and a hidden value of the wrong
    /// type; none may quietly read as a default score.
    /// </summary>
    [Theory]
    [InlineData("{\"score\":5}")]
    [InlineData("{\"score\":{\"hiddenValue\":5}}")]
    [InlineData("{\"score\":{\"hiddenValue\":\"x\",\"cryptoKey\":1}}")]
    public void A_malformed_record_is_a_json_error(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJson<Record>(json));
}
