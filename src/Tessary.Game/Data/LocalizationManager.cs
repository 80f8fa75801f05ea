using Alg;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Answers text lookups by id from the localization table, in one language. The table is read on the first
/// lookup and kept for the run; changing <see cref="language"/> later changes the column of later lookups.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    /// <summary>The resource path of the shipped table.</summary>
    public const string TablePath = "Localization";

    /// <summary>The table's resource path (designer-set); null for none, which answers every lookup with its default.</summary>
    public string? csvFile = TablePath;

    /// <summary>The language shown (designer-set); the system's language unless chosen.</summary>
    public SystemLanguage language = Runtime.Current?.SystemLanguage ?? SystemLanguages.FromEnvironment();

    private Dictionary<string, LocalizationData>? _localizationDictionary;

    /// <summary>
    /// The text of <paramref name="id"/> (letter case counts) in the chosen language, with every "\n" in it made
    /// a line break; <paramref name="defaultText"/> when the table has no such id. A row without a text for the
    /// language gives the empty text.
    /// </summary>
    public string GetLocalizedText(string id, string defaultText = "")
    {
        _localizationDictionary ??= GenerateLocalizationDictionary();
        var text = _localizationDictionary.TryGetValue(id, out var row) ? Column(row, language) : defaultText;
        return text.Replace("\\n", "\n");
    }

    private Dictionary<string, LocalizationData> GenerateLocalizationDictionary()
    {
        var dictionary = new Dictionary<string, LocalizationData>(StringComparer.Ordinal);
        if (csvFile is null || Resources.LoadText(csvFile) is not { } csvText) return dictionary;
        var table = new SpreadSheetTable<LocalizationData>(new StringReader(csvText)).Table();
        // The first row with an id wins.
        foreach (var row in table.Rows())
            if (row.ID.Length > 0) dictionary.TryAdd(row.ID, row);
        return dictionary;
    }

    private static string Column(LocalizationData row, SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => row.Chinese,
        SystemLanguage.English => row.English,
        SystemLanguage.French => row.French,
        SystemLanguage.German => row.German,
        SystemLanguage.Italian => row.Italian,
        SystemLanguage.Russian => row.Russian,
        SystemLanguage.Thai => row.Thai,
        SystemLanguage.Vietnamese => row.Vietnamese,
        _ => row.Text,
    };
}
