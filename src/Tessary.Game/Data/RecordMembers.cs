using System.Reflection;
using System.Reflection.Emit;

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

    /// <summary>
    /// A setter that stores <paramref name="convert"/>'s result from the field text in the member, as plain IL:
    /// no boxing per field, and none of the expression compiler's start-up cost.
    /// </summary>
    public static MemberSetter<T> Setter<T>(MemberInfo member, MethodInfo convert)
    {
        var method = new DynamicMethod($"Set{member.Name}", null, [typeof(T).MakeByRefType(), typeof(TextBuffer)], typeof(RecordMembers).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var isStatic = IsStatic(member);
        if (!isStatic)
        {
            il.Emit(OpCodes.Ldarg_0);
            if (!typeof(T).IsValueType) il.Emit(OpCodes.Ldind_Ref);
        }
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, convert);
        switch (member)
        {
            case FieldInfo field: il.Emit(isStatic ? OpCodes.Stsfld : OpCodes.Stfld, field); break;
            case PropertyInfo property: il.Emit(isStatic || typeof(T).IsValueType ? OpCodes.Call : OpCodes.Callvirt, property.SetMethod!); break;
            default: throw new ArgumentException($"{member} is neither a field nor a property.", nameof(member));
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<MemberSetter<T>>();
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
