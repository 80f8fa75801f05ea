using System.Globalization;
using Tessary.Engine;

namespace Tessary;

/// <summary>Sits beside a text label and, when it starts, replaces the label's text with the localized text of <see cref="_id"/>.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The text id (designer-set); one not in the table empties the label.</summary>
    public string _id = "";

    /// <summary>Put in place of "{0}" in the text (a name that no table translates), or null.</summary>
    public string? argument;

    protected override void OnStart() => Refresh();

    /// <summary>Shows the text in the language now chosen.</summary>
    public void Refresh()
    {
        if (GetComponent<Text>() is not { } label) return;
        var text = Localization.Lookup(_id);
        label.Value = argument is null ? text : string.Format(CultureInfo.CurrentCulture, text, argument);
    }
}
