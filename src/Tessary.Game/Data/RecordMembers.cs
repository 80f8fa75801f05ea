using System.Linq.Expressions;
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

    /// <summary>The member on <paramref name="record"/>, or on the type for a static member.</summary>
    public static MemberExpression Access(MemberInfo member, Expression record) => member switch
    {
        FieldInfo field => Expression.Field(field.IsStatic ? null : record, field),
        PropertyInfo property => Expression.Property(IsStatic(property) ? null : record, property),
        _ => throw new ArgumentException($"{member} is neither a field nor a property.", nameof(member)),
    };

    private static bool IsStatic(PropertyInfo property) => (property.GetMethod ?? property.SetMethod)!.IsStatic;

    private static bool NameMatches(MemberInfo member, string name) =>
        string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase);
}
