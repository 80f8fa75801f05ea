using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The player's choice of language among those the table fills, remembered in the preferences so that it
/// outlasts the run. A language named on the command line wins over the remembered one.
/// </summary>
public static class LanguageSetting
{
    public const string LANGUAGE_KEY = "Settings-Language";

    /// <summary>The filled languages, each with its name as its speakers write it.</summary>
    public static IReadOnlyList<(SystemLanguage language, string name)> Choices { get; } =
    [
        (SystemLanguage.English, "English"),
        (SystemLanguage.German, "Deutsch"),
        (SystemLanguage.Italian, "Italiano"),
        (SystemLanguage.French, "Français"),
        (SystemLanguage.Vietnamese, "Tiếng Việt"),
        (SystemLanguage.Russian, "Русский"),
    ];

    /// <summary>The language texts show in: the command line's, else the remembered choice, else the system's.</summary>
    public static SystemLanguage StartLanguage(SystemLanguage systemLanguage)
    {
        if (SystemLanguages.Override is { } chosen) return chosen;
        if (Runtime.Current is null) return systemLanguage;
        var stored = Preferences.GetString(LANGUAGE_KEY);
        if (stored.Length == 0) return systemLanguage;
        if (Enum.TryParse<SystemLanguage>(stored, out var language) && IndexOf(language) >= 0) return language;
        Log.Warning($"The remembered language \"{stored}\" is not one of the game's; showing the system's language.");
        return systemLanguage;
    }

    /// <summary>The language now shown, or English when it is not one of the choices.</summary>
    public static SystemLanguage Current => LocalizationManager.Instance?.language is { } shown && IndexOf(shown) >= 0 ? shown : SystemLanguage.English;

    public static string NameOf(SystemLanguage language) => Choices[Math.Max(IndexOf(language), 0)].name;

    /// <summary>The choice after <paramref name="language"/>, round to the first.</summary>
    public static SystemLanguage Next(SystemLanguage language) => Choices[(IndexOf(language) + 1) % Choices.Count].language;

    /// <summary>Shows every text in <paramref name="language"/> at once and remembers it.</summary>
    public static void Choose(SystemLanguage language)
    {
        Localization.ChangeLanguage(language);
        Preferences.SetString(LANGUAGE_KEY, language.ToString());
        Preferences.Save();
    }

    private static int IndexOf(SystemLanguage language)
    {
        for (var i = 0; i < Choices.Count; i++)
            if (Choices[i].language == language) return i;
        return -1;
    }
}
