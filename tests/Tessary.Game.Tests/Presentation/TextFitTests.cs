using System.Globalization;
using Tessary.Engine;
using Tessary.Game.Tests.Menu;

namespace Tessary.Game.Tests.Presentation;

/// <summary>
/// Every text the player can see, in every language of the game, lies inside its own box, measured with the
/// bundled font as the window sets it: a translation longer than the English neither runs out of its button
/// nor over the text next to it.
/// </summary>
public sealed class TextFitTests
{
    private static readonly Lazy<ITextMeasurer> BundledFont = new(static () =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        return new FontFileTextMeasurer(File.ReadAllBytes(Path.Combine(folder, "OpenSans-Regular.ttf")),
            File.ReadAllBytes(Path.Combine(folder, "OpenSans-Bold.ttf")));
    });

    // What a leaderboard button opens depends on the server; the leaderboard's own popup is among the names.
    public static TheoryData<string, SystemLanguage> PopupsInEveryLanguage() =>
        InEveryLanguage(PopupPreview.Names.Where(static name => name != PopupPreview.Leaderboard));

    public static TheoryData<string, SystemLanguage> GameScreensInEveryLanguage() => InEveryLanguage(["tutorial", "pause", "controls"]);

    private static TheoryData<string, SystemLanguage> InEveryLanguage(IEnumerable<string> screens)
    {
        var cases = new TheoryData<string, SystemLanguage>();
        foreach (var screen in screens)
            foreach (var (language, _) in LanguageSetting.Choices)
                cases.Add(screen, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(PopupsInEveryLanguage))]
    public void Every_text_of_a_popup_over_the_menu_fits_its_box(string popup, SystemLanguage language)
    {
        using var world = new FlowWorld(realMenu: true);
        world.Host.Runtime.UI.TextMeasurer = BundledFont.Value;
        world.Host.Runtime.SystemLanguage = language;
        world.OpenMenu();
        Localization.ChangeLanguage(language);
        Assert.True(PopupPreview.Open(popup));
        // Through the menu's popup queue, the entrances, the game-over's count and one toast after another.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        for (var step = 0; step < 20; step++)
        {
            world.Host.StepSeconds(0.25f);
            faults.UnionWith(Overflowing(world.Host.Runtime));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(GameScreensInEveryLanguage))]
    public void Every_text_of_a_game_screen_fits_its_box(string screen, SystemLanguage language)
    {
        using var scene = new PlayScene(newPlayer: screen == "tutorial", beforeLoad: () =>
        {
            Runtime.Require().UI.TextMeasurer = BundledFont.Value;
            Runtime.Require().SystemLanguage = language;
        });
        Localization.ChangeLanguage(language);
        var keys = new ScriptedKeys(scene.Host);
        if (screen == "pause") keys.Press(Key.Escape);
        if (screen == "controls") keys.Press(Key.F1);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        for (var step = 0; step < 12; step++)
        {
            scene.Host.StepSeconds(0.25f);
            faults.UnionWith(Overflowing(scene.Host.Runtime));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The texts on screen whose lines run out of their box, each with where they are and by how much.</summary>
    internal static List<string> Overflowing(Runtime runtime)
    {
        runtime.UI.UpdateLayout();
        var faults = new List<string>();
        foreach (var root in runtime.RootObjects)
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (text.Color.a <= 0f || string.IsNullOrWhiteSpace(text.Value)) continue;
                var rect = text.RectTransform.Rect;
                var lines = text.Lines;
                var widest = lines.Max(static line => line.Width);
                var height = text.ShownFontSize * (1f + (lines.Count - 1) * text.LineSpacing);
                if (widest <= rect.width + 0.5f && height <= rect.height + 0.5f) continue;
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{PathOf(text.Transform)} \"{text.Value}\": {lines.Count} line(s) {widest:0} x {height:0} in {rect.width:0} x {rect.height:0}"));
            }
        return faults;
    }

    private static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? PathOf(parent) + "/" + transform.GameObject.Name : transform.GameObject.Name;
}
