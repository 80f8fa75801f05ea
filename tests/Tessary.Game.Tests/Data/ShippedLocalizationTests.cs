/*
 * Checks the localization table the game really uses, found through a host with its default
 * resource folder. One test parses the rows directly and checks their content; the other loads the
 * main menu and reads its labels. A changed id or translation in the table can therefore fail here
 * without any code change.
 */
using Tessary.Engine;

namespace Tessary.Data;

public sealed class ShippedLocalizationTests
{
    [Fact]
    public void TheShippedTableReadsCleanlyWithAnEnglishTextForEveryUniqueId()
    {
        using var host = new HeadlessHost();
        var problems = new List<string>();
        // Attached before the table is loaded, so a warning or error raised while reading it is
        // caught too.
        host.Runtime.Logger.MessageReceived += (condition, _, type) =>
        {
            if (type != LogType.Info) problems.Add(condition);
        };

        var text = Resources.LoadText(LocalizationManager.TablePath);
        Assert.NotNull(text);
        var rows = new SpreadSheetTable<LocalizationData>(new StringReader(text)).Table().Data;

        Assert.Empty(problems);
        Assert.Equal(rows.Count, rows.Select(r => r.ID).Distinct().Count());
        Assert.All(rows, row =>
        {
            Assert.NotEqual("", row.ID);
            Assert.NotEqual("", row.English);
            Assert.Equal(row.English, row.Text);
        });
        LocalizationManager.Instance!.language = SystemLanguage.German;
        Assert.Equal("Spielen", LocalizationManager.Instance.GetLocalizedText("MENU_PLAY"));
    }

    [Theory]
    [InlineData(SystemLanguage.Unknown, "Play")]
    [InlineData(SystemLanguage.English, "Play")]
    [InlineData(SystemLanguage.German, "Spielen")]
    [InlineData(SystemLanguage.Russian, "Играть")]
    public void TheMenuShowsItsTextsInTheLanguageOfTheRun(SystemLanguage language, string play)
    {
        using var host = new HeadlessHost();
        // The language has to be set before the scene loads; the step afterwards lets the labels
        // start and fetch their texts.
        host.Runtime.SystemLanguage = language;
        GameScenes.Register(host.Runtime);
        host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        host.Step();

        var labels = host.Runtime.RootObjects.SelectMany(root => root.GetComponentsInChildren<Text>()).Select(label => label.Value).ToList();
        Assert.Contains(play, labels);
        Assert.Contains("Tessary", labels);
    }
}
