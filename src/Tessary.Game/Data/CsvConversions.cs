using System.Globalization;
using System.Runtime.CompilerServices;

namespace CsvFiles;

/// <summary>Field text to member values; a missing field arrives as empty text.</summary>
internal static class CsvConversions
{
    /// <summary>
    /// Converts field text for <paramref name="store"/>, which sets a member of <paramref name="type"/> on a record,
    /// or null for a type CSV fields cannot hold. A value is written into one box that is reused field after
    /// field, so reading a row allocates nothing but its record.
    /// </summary>
    public static Action<object?, TextBuffer>? For(Type type, Action<object?, object?> store)
    {
        if (type == typeof(string)) return (record, text) => store(record, ToText(text));
        if (type == typeof(bool)) return Boxed(store, ToBoolean);
        if (type == typeof(float)) return Boxed(store, ToSingle);
        if (type == typeof(int)) return Boxed(store, ToInt32);
        if (type == typeof(DateTime)) return Boxed(store, ToDateTime);
        return null;
    }

    public static bool ToBoolean(TextBuffer text) => text.Length != 0 && bool.Parse(text.Span);

    public static string ToText(TextBuffer text) => text.ToString();

    public static float ToSingle(TextBuffer text) =>
        text.Length == 0 ? 0f : float.Parse(text.Span, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static int ToInt32(TextBuffer text) =>
        text.Length == 0 ? 0 : int.Parse(text.Span, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static DateTime ToDateTime(TextBuffer text) =>
        text.Length == 0 ? CsvFile.DateTimeZero : DateTime.Parse(text.Span, CultureInfo.CurrentCulture);

    private static Action<object?, TextBuffer> Boxed<TValue>(Action<object?, object?> store, Func<TextBuffer, TValue> convert) where TValue : struct
    {
        object box = default(TValue);
        return (record, text) =>
        {
            // The member takes a copy: the box is free to be written over for the next row.
            Unsafe.Unbox<TValue>(box) = convert(text);
            store(record, box);
        };
    }
}
