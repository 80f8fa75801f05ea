namespace Tessary;

/// <summary>One row of the localization table: a text id and the text in each language the game has a column for.</summary>
public sealed class LocalizationData
{
    /// <summary>Read but never shown: a note for whoever edits the table.</summary>
    public string Key = "";

    /// <summary>The lookup id.</summary>
    public string ID = "";

    /// <summary>The text for a language without a column of its own.</summary>
    public string Text = "";

    public string English = "";
    public string German = "";
    public string Italian = "";
    public string French = "";
    public string Vietnamese = "";
    public string Chinese = "";
    public string Russian = "";

    /// <summary>Read but never selected.</summary>
    public string Malaysian = "";

    public string Thai = "";
}
