namespace Tessary;

/// <summary>What tells one reminder from another: where its flag is stored and where its template lives.</summary>
public interface IReminderKind
{
    static abstract string PrefsKey { get; }
    static abstract string TemplatePath { get; }
}
