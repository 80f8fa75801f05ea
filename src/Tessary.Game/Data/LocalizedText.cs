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
        label.Value = LocalizationManager.Instance?.GetLocalizedText(_id, "") ?? "";
    }
}
