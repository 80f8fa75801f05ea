using System.Globalization;

namespace Tessary.Engine;

/// <summary>Finds the system language from locale names such as "pt_BR.UTF-8" or "zh-Hant-TW".</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["ms"] = SystemLanguage.Malay, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    // A script subtag decides before a region: zh-Hans-HK is simplified.
    private static readonly (string mark, SystemLanguage language)[] ChineseMarks =
    [
        ("Hant", SystemLanguage.ChineseTraditional), ("Hans", SystemLanguage.ChineseSimplified),
        ("TW", SystemLanguage.ChineseTraditional), ("HK", SystemLanguage.ChineseTraditional), ("MO", SystemLanguage.ChineseTraditional),
        ("CN", SystemLanguage.ChineseSimplified), ("SG", SystemLanguage.ChineseSimplified),
    ];

    /// <summary>A language chosen for the whole process (the executable's command line); runtimes made afterwards take it.</summary>
    public static SystemLanguage? Override { get; set; }

    /// <summary>
    /// The language of the environment's locale: the first entry of LANGUAGE, else LC_ALL, LC_MESSAGES or LANG,
    /// else the culture the runtime reports. "C" and "POSIX" name no language.
    /// </summary>
    public static SystemLanguage FromEnvironment()
    {
        var language = Environment.GetEnvironmentVariable("LANGUAGE")?.Split(':')[0];
        foreach (var locale in new[] { language, Get("LC_ALL"), Get("LC_MESSAGES"), Get("LANG") })
            if (!string.IsNullOrEmpty(locale)) return FromLocale(locale);
        return FromLocale(CultureInfo.CurrentUICulture.Name);

        static string? Get(string name) => Environment.GetEnvironmentVariable(name);
    }

    /// <summary>The language of a POSIX or BCP 47 locale name; <see cref="SystemLanguage.Unknown"/> when it names none.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0];
        var parts = name.Split('_', '-');
        if (!ByIsoCode.TryGetValue(parts[0], out var language)) return SystemLanguage.Unknown;
        if (language != SystemLanguage.Chinese) return language;
        foreach (var (mark, variant) in ChineseMarks)
            if (parts.Skip(1).Contains(mark, StringComparer.OrdinalIgnoreCase)) return variant;
        return language;
    }

    /// <summary>A language given by its name ("German", "chinesetraditional") or by a locale name ("de", "pt_BR").</summary>
    public static bool TryParse(string text, out SystemLanguage language)
    {
        if (!text.Any(char.IsDigit) && Enum.TryParse(text, ignoreCase: true, out language)) return true;
        language = FromLocale(text);
        return language != SystemLanguage.Unknown;
    }
}
