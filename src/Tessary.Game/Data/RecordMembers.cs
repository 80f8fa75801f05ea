using System.Reflection;

namespace CsvFiles;

/// <summary>Binds column names to the members of a record type, public or not, letter case ignored.</summary>
internal static class RecordMembers
{
    private const BindingFlags AnyVisibility = BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly BindingFlags[] Scopes = [BindingFlags.Instance, BindingFlags.Static];

    /// <summary>
    /// The member of <paramref name="type"/> named <paramref name="name"/>: instance members before static
    /// ones, and within each either fields before properties or the other way round. Only members that can be
    /// written (<paramref name="writable"/>) or read count.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's own types, which the published build keeps whole.")]
    public static MemberInfo? Find(Type type, string name, bool fieldsFirst, bool writable)
    {
        foreach (var scope in Scopes)
        {
            var field = type.GetFields(scope | AnyVisibility)
                .FirstOrDefault(f => NameMatches(f, name) && (!writable || !(f.IsInitOnly || f.IsLiteral)));
            var property = type.GetProperties(scope | AnyVisibility)
                .FirstOrDefault(p => NameMatches(p, name) && p.GetIndexParameters().Length == 0
                                     && (writable ? p.SetMethod : p.GetMethod) is not null);
            var found = fieldsFirst ? (MemberInfo?)field ?? property : (MemberInfo?)property ?? field;
            if (found is not null) return found;
        }
        return null;
    }

    public static Type TypeOf(MemberInfo member) => member switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => throw new ArgumentException($"{member} is neither a field nor a property.", nameof(member)),
    };

    /// <summary>The member's value on <paramref name="record"/> (ignored for a static member), boxed.</summary>
    public static Func<T, object?> Getter<T>(MemberInfo member) => member switch
    {
        FieldInfo field => record => field.GetValue(record),
        PropertyInfo property => record => property.GetValue(record),
        _ => throw new ArgumentException($"{member} is neither a field nor a property.", nameof(member)),
    };

    /// <summary>Sets the member on a record (null for a static member) to a value of its type, boxed.</summary>
    public static Action<object?, object?> Store(MemberInfo member) => member switch
    {
        FieldInfo field => field.SetValue,
        PropertyInfo property => property.SetValue,
        _ => throw new ArgumentException($"{member} is neither a field nor a property.", nameof(member)),
    };

    /// <summary>
    /// A setter that hands the record and the field text to <paramref name="write"/>, which sets the member
    /// through reflection: the published build is compiled ahead of time and cannot make code at run time. A
    /// record that is a value type is changed in a box and copied back.
    /// </summary>
    public static MemberSetter<T> Setter<T>(MemberInfo member, Action<object?, TextBuffer> write)
    {
        if (IsStatic(member)) return (ref T _, TextBuffer text) => write(null, text);
        if (!typeof(T).IsValueType) return (ref T record, TextBuffer text) => write(record, text);
        return (ref T record, TextBuffer text) =>
        {
            object box = record!;
            write(box, text);
            record = (T)box;
        };
    }

    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo field => field.IsStatic,
        PropertyInfo property => (property.GetMethod ?? property.SetMethod)!.IsStatic,
        _ => false,
    };

    private static bool NameMatches(MemberInfo member, string name) =>
        string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase);
}
