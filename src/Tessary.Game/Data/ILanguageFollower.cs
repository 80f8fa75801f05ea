namespace Tessary;

/// <summary>
/// A component that words texts of its own in code (a format with a number, rows filled for a device) and
/// words them again when the player picks another language, which <see cref="LocalizedText"/> labels do by themselves.
/// </summary>
public interface ILanguageFollower
{
    void LanguageChanged();
}
