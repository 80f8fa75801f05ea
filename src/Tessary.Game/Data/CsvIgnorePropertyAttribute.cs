namespace CsvFiles;

/// <summary>Keeps a record member out of the columns a writer infers.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class CsvIgnorePropertyAttribute : Attribute
{
    public override string ToString() => "Ignore Property";
}
