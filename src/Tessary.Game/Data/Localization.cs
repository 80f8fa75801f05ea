using Tessary.Engine;

namespace Tessary;

/// <summary>Texts from the localization table for code and for the builders of screens.</summary>
public static class Localization
{
    /// <summary>The text of <paramref name="id"/> in the player's language, or <paramref name="defaultText"/> when the table has no such id.</summary>
    public static string Lookup(string id, string defaultText = "") =>
        LocalizationManager.Instance?.GetLocalizedText(id, defaultText) ?? defaultText;

    /// <summary>
    /// Puts a <see cref="LocalizedText"/> with <paramref name="id"/> on the label, and shows the text at once:
    /// a label built in the middle of a frame is drawn before it starts.
    /// </summary>
    public static Text Localize(this Text label, string id, string? argument = null)
    {
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized._id = id;
        localized.argument = argument;
        localized.Refresh();
        return label;
    }

    /// <summary>
    /// Shows the texts of every localized label and language follower of the running scenes, hidden ones
    /// included, in <paramref name="language"/> from now on.
    /// </summary>
    public static void ChangeLanguage(SystemLanguage language)
    {
        if (LocalizationManager.Instance is not { } manager) return;
        manager.language = language;
        foreach (var root in Runtime.Require().RootObjects.ToArray())
        {
            foreach (var label in root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
                label.Refresh();
            foreach (var follower in root.GetComponentsInChildren<ILanguageFollower>(includeInactive: true))
                follower.LanguageChanged();
        }
    }

    /// <summary>Localizes the label of a button (or of a switch row).</summary>
    public static T Localize<T>(this T control, string id, string? argument = null) where T : Selectable
    {
        control.GetComponentInChildren<Text>(includeInactive: true)?.Localize(id, argument);
        return control;
    }
}
