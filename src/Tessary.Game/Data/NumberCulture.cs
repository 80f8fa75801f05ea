using System.Globalization;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// How the player's language groups the digits of large numbers ("1,240" in English, "1.240" in German,
/// "1 240" in French), with a plain space where the language's own is one the bundled font may lack.
/// </summary>
public static class NumberCulture
{
    /// <summary>The grouping of the language the game's texts are shown in.</summary>
    public static NumberFormatInfo Current => Of(LocalizationManager.Instance?.language ?? SystemLanguage.English);

    public static NumberFormatInfo Of(SystemLanguage language)
    {
        var separator = language switch
        {
            SystemLanguage.German or SystemLanguage.Italian or SystemLanguage.Vietnamese => ".",
            SystemLanguage.French or SystemLanguage.Russian => " ",
            _ => ",",
        };
        return new NumberFormatInfo { NumberGroupSeparator = separator, NumberDecimalSeparator = separator == "," ? "." : "," };
    }
}
