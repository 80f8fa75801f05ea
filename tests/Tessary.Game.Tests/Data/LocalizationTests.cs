/*
 * Checks how LocalizationManager turns an id and a language into a text, using a small CSV table
 * made for the purpose. The constructor writes the table to a temporary folder and points the
 * host's resources there, so the manager finds it by its usual path. Tests then take the manager
 * through Manager, which sets the language, and either ask it for texts or let LocalizedText
 * labels ask. A test that needs another table has to rewrite the file before its first lookup.
 */
using Tessary.Engine;

namespace Tessary.Data;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Twelve columns; rows below need eleven commas to line up with them, which is why the short
    /// rows end in runs of commas.
    /// </summary>
    private const string Header = "Key,ID,Text,English,German,Italian,French,Vietnamese,Chinese,Russian,Malaysian,Thai\n";
    /// <summary>
    /// The rows cover a full line, a line without an id, a repeated GREETING that must lose to the
    /// first, and a TWO_LINES row with just Text and English filled. The doubled backslash puts the
    /// two characters \ and n into the file, while the single \n ends a row.
    /// </summary>
    private const string Table = Header
        + "k,GREETING,text,english,german,italian,french,vietnamese,chinese,russian,malaysian,thai\n"
        + ",,no id,,,,,,,,,\n"
        + "k,GREETING,second,second,second,second,second,second,second,second,second,second\n"
        + "k,TWO_LINES,first\\nsecond,one\\ntwo,,,,,,,,\n";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessary-loc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public LocalizationTests()
    {
        // The folder must exist before the file is written, and the root must be redirected before
        // a test asks for a text, or the lookup would use the host's default table.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalizationManager.TablePath + ".csv"), Table);
        _host.Runtime.Resources.RootFolder = _folder;
    }

    public void Dispose()
    {
        _host.Dispose();
        // Deleting has to be recursive because the folder still holds the table file.
        Directory.Delete(_folder, recursive: true);
    }

    private static LocalizationManager Manager(SystemLanguage language)
    {
        var manager = LocalizationManager.Instance!;
        manager.language = language;
        return manager;
    }

    [Theory]
    [InlineData(SystemLanguage.English, "english")]
    [InlineData(SystemLanguage.German, "german")]
    [InlineData(SystemLanguage.Italian, "italian")]
    [InlineData(SystemLanguage.French, "french")]
    [InlineData(SystemLanguage.Vietnamese, "vietnamese")]
    [InlineData(SystemLanguage.Russian, "russian")]
    [InlineData(SystemLanguage.Thai, "thai")]
    [InlineData(SystemLanguage.Chinese, "chinese")]
    [InlineData(SystemLanguage.ChineseSimplified, "chinese")]
    [InlineData(SystemLanguage.ChineseTraditional, "chinese")]
    [InlineData(SystemLanguage.Portuguese, "text")]
    [InlineData(SystemLanguage.Malay, "text")]
    [InlineData(SystemLanguage.Unknown, "text")]
    public void EachLanguageReadsItsColumnAndTheFirstRowOfAnIdWins(SystemLanguage language, string expected)
    {
        // Both Chinese variants share one column. Languages without a match, Malay among them
        // despite the Malaysian column, get the Text column.
        Assert.Equal(expected, Manager(language).GetLocalizedText("GREETING", "default"));
    }

    [Fact]
    public void UnknownIdsGiveTheDefaultAndEmptyCellsGiveNothing()
    {
        var manager = Manager(SystemLanguage.German);

        // Ids are case-sensitive, so the lower-case id counts as unknown.
        Assert.Equal("default", manager.GetLocalizedText("greeting", "default"));
        Assert.Equal("", manager.GetLocalizedText("MISSING"));
        // The row exists but its German cell is empty, so neither the default nor the Text column
        // steps in. German has text in the GREETING row, which sets this apart from a language
        // that is blank throughout.
        Assert.Equal("", manager.GetLocalizedText("TWO_LINES", "default"));
    }

    [Fact]
    public void ABackslashNBecomesALineBreakAndTheLanguageCanChangeAfterTheTableWasRead()
    {
        var manager = Manager(SystemLanguage.English);
        Assert.Equal("one\ntwo", manager.GetLocalizedText("TWO_LINES"));

        manager.language = SystemLanguage.Portuguese;
        Assert.Equal("first\nsecond", manager.GetLocalizedText("TWO_LINES"));
    }

    [Fact]
    public void ALanguageWithoutAnyTextInTheTableShowsTheTextColumnWithOneWarning()
    {
        // Replaces the constructor's table with one whose Thai column is empty in both rows.
        File.WriteAllText(Path.Combine(_folder, LocalizationManager.TablePath + ".csv"), Header + "k,HELLO,hello text,hello,,,,,,,,\nk,BYE,bye text,bye,,,,,,,,\n");
        var warnings = new List<string>();
        _host.Runtime.Logger.MessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Warning) warnings.Add(condition);
        };
        var manager = Manager(SystemLanguage.Thai);

        Assert.Equal("hello text", manager.GetLocalizedText("HELLO"));
        Assert.Equal("bye text", manager.GetLocalizedText("BYE"));
        // Two lookups fell back to Text, yet the warning came once.
        Assert.Single(warnings);
        manager.language = SystemLanguage.English;
        Assert.Equal("hello", manager.GetLocalizedText("HELLO"));
    }

    [Fact]
    public void AManagerWithoutATableAnswersWithTheDefault()
    {
        var manager = Manager(SystemLanguage.English);
        manager.csvFile = null;

        Assert.Equal("default", manager.GetLocalizedText("GREETING", "default"));
    }

    [Theory]
    [InlineData("GREETING", "english")]
    [InlineData("NOT_THERE", "")]
    [InlineData("", "")]
    public void ALocalizedLabelShowsItsTextWhenItStarts(string id, string shown)
    {
        // Called for its side effect of setting the language; the returned manager is not needed.
        Manager(SystemLanguage.English);
        var label = new GameObject("Label").AddComponent<Text>();
        label.Value = "placeholder";
        // The id is set before the step below, because the label reads it when it starts. An
        // unknown or empty id still overwrites the placeholder, with an empty text.
        label.GameObject.AddComponent<LocalizedText>()._id = id;

        _host.Step();

        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void ALabelLocalizedByItsBuilderShowsItsTextAtOnceAndKeepsItsId()
    {
        Manager(SystemLanguage.German);

        var label = new GameObject("Label").AddComponent<Text>().Localize("GREETING");

        // No step has run, so Localize itself must have set the text rather than the component's
        // start.
        Assert.Equal("german", label.Value);
        Assert.Equal("GREETING", label.GetComponent<LocalizedText>()!._id);
    }
}
