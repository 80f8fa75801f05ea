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

    /// <summary>The language shown (designer-set); the player's remembered choice, else the system's language.</summary>
    public SystemLanguage language = LanguageSetting.StartLanguage(Runtime.Current?.SystemLanguage ?? SystemLanguages.FromEnvironment());

    private Dictionary<string, LocalizationData>? _localizationDictionary;

    /// <summary>Per language: whether its column holds any text at all.</summary>
    private readonly Dictionary<SystemLanguage, bool> _languageHasTexts = new();

    /// <summary>
    /// The text of <paramref name="id"/> (letter case counts) in the chosen language, with every "\n" in it made
    /// a line break; <paramref name="defaultText"/> when the table has no such id. A row without a text for the
    /// language gives the empty text; a language whose column is empty throughout reads the <c>Text</c> column.
    /// </summary>
    public string GetLocalizedText(string id, string defaultText = "")
    {
        _localizationDictionary ??= GenerateLocalizationDictionary();
        var text = _localizationDictionary.TryGetValue(id, out var row) ? Column(row, ShownLanguage()) : defaultText;
        return text.Replace("\\n", "\n");
    }

    /// <summary>
    /// The chosen language, unless the table has no texts for it: a whole screen of empty labels helps nobody,
    /// so such a language (a column not filled yet, or missing from the header) shows the <c>Text</c> column.
    /// </summary>
    private SystemLanguage ShownLanguage()
    {
        if (!_languageHasTexts.TryGetValue(language, out var hasTexts))
        {
            var chosen = language;
            hasTexts = _localizationDictionary!.Count == 0 || _localizationDictionary.Values.Any(row => Column(row, chosen).Length > 0);
            _languageHasTexts[chosen] = hasTexts;
            if (!hasTexts) Log.Warning($"Localization: the table has no {chosen} texts; showing the default ones.");
        }
        return hasTexts ? language : SystemLanguage.Unknown;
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
