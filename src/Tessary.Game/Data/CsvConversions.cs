using System.Globalization;
using System.Reflection;

namespace CsvFiles;

/// <summary>Field text to member values; a missing field arrives as empty text.</summary>
internal static class CsvConversions
{
    private static readonly Dictionary<Type, MethodInfo> ByType = new()
    {
        [typeof(bool)] = Method(nameof(ToBoolean)),
        [typeof(string)] = Method(nameof(ToText)),
        [typeof(float)] = Method(nameof(ToSingle)),
        [typeof(int)] = Method(nameof(ToInt32)),
        [typeof(DateTime)] = Method(nameof(ToDateTime)),
    };

    /// <summary>The conversion to <paramref name="type"/>, a static method from <see cref="TextBuffer"/>, or null for a type CSV fields cannot hold.</summary>
    public static MethodInfo? For(Type type) => ByType.GetValueOrDefault(type);

    public static bool ToBoolean(TextBuffer text) => text.Length != 0 && bool.Parse(text.Span);

    public static string ToText(TextBuffer text) => text.ToString();

    public static float ToSingle(TextBuffer text) =>
        text.Length == 0 ? 0f : float.Parse(text.Span, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static int ToInt32(TextBuffer text) =>
        text.Length == 0 ? 0 : int.Parse(text.Span, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static DateTime ToDateTime(TextBuffer text) =>
        text.Length == 0 ? CsvFile.DateTimeZero : DateTime.Parse(text.Span, CultureInfo.CurrentCulture);

    private static MethodInfo Method(string name) => typeof(CsvConversions).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;
}
