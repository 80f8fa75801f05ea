/*
 * Checks the mapping from locale names to SystemLanguage, and the parsing of a language given
 * either by name or as a locale.
 */
namespace Tessary.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    /// <summary>
    /// The part after a dot or @ plays no role. For Chinese the script or region picks the variant:
    /// CN and Hans give simplified, TW and Hant traditional, and bare zh stays general.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void LocaleNamesGiveTheirLanguage(string locale, SystemLanguage language)
    {
        Assert.Equal(language, SystemLanguages.FromLocale(locale));
    }

    /// <summary>
    /// Names match in any letter case. Digits are refused, although Enum.TryParse would accept
    /// "12", and a failed parse yields Unknown.
    /// </summary>
    [Theory]
    [InlineData("German", true, SystemLanguage.German)]
    [InlineData("chinesetraditional", true, SystemLanguage.ChineseTraditional)]
    [InlineData("fr_CA", true, SystemLanguage.French)]
    [InlineData("Klingon", false, SystemLanguage.Unknown)]
    [InlineData("12", false, SystemLanguage.Unknown)]
    public void ALanguageIsNamedOrGivenAsALocale(string text, bool known, SystemLanguage language)
    {
        Assert.Equal(known, SystemLanguages.TryParse(text, out var parsed));
        Assert.Equal(language, parsed);
    }
}
