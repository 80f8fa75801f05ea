using Tessary.Engine;

namespace Tessary;

/// <summary>Sits beside a text label and, when it starts, replaces the label's text with the localized text of <see cref="_id"/>.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The text id (designer-set); one not in the table empties the label.</summary>
    public string _id = "";

    protected override void OnStart()
    {
        if (GetComponent<Text>() is not { } label) return;
        label.Value = Localization.Lookup(_id);
    }
}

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
    public static Text Localize(this Text label, string id)
    {
        label.GameObject.AddComponent<LocalizedText>()._id = id;
        label.Value = Lookup(id);
        return label;
    }

    /// <summary>Localizes the label of a button (or of a switch row).</summary>
    public static T Localize<T>(this T control, string id) where T : Selectable
    {
        control.GetComponentInChildren<Text>(includeInactive: true)?.Localize(id);
        return control;
    }
}
