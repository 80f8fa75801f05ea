/*
 * Lays out popups, game screens, toasts and leaderboard rows with the bundled font and collects
 * every text that leaves its box or comes too close to a control. The theories build a screen in
 * one language, step the host through its animations and gather faults as readable lines, so a
 * failure lists them together. Overflowing compares line sizes with the text's own rectangle,
 * while RunningIntoControls compares the letters' bounds on screen with the buttons and switches
 * of the same canvas. Both refresh the layout first and pass over texts that IsSeen rejects.
 */
using System.Globalization;
using System.Numerics;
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
    /// <summary>
    /// The font files are read on first use and the one measurer is then shared by the tests of
    /// this class.
    /// </summary>
    private static readonly Lazy<ITextMeasurer> BundledFont = new(static () =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        return new FontFileTextMeasurer(File.ReadAllBytes(Path.Combine(folder, "OpenSans-Regular.ttf")),
            File.ReadAllBytes(Path.Combine(folder, "OpenSans-Bold.ttf")));
    });

    // What a leaderboard button opens depends on the server; the leaderboard's own popup is among the names.
    public static TheoryData<string, SystemLanguage> PopupsInEveryLanguage() =>
        InEveryLanguage(PopupPreview.Names.Where(static name => name != PopupPreview.Leaderboard));

    /// <summary>
    /// These names are matched as plain strings by the test below. "tutorial" has no case in its
    /// switch, because it is chosen earlier, when the scene is created for a new player.
    /// </summary>
    public static TheoryData<string, SystemLanguage> GameScreensInEveryLanguage() => InEveryLanguage(["tutorial", "pause", "controls", "no moves", "error"]);

    /// <summary>
    /// Pairs each screen with each language choice, so two screens in three languages would give
    /// six cases.
    /// </summary>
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
        // The measurer and the system language are set before the menu opens, so that its texts
        // are built under them.
        world.Host.Runtime.UI.TextMeasurer = BundledFont.Value;
        world.Host.Runtime.SystemLanguage = language;
        world.OpenMenu();
        Localization.ChangeLanguage(language);
        Assert.True(PopupPreview.Open(popup));
        // Through the menu's popup queue, the entrances, the game-over's count and one toast after another.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        // Twenty steps of a quarter second cover five seconds. A fault that lasts over several
        // steps is kept once, since the set drops equal lines.
        for (var step = 0; step < 20; step++)
        {
            world.Host.StepSeconds(0.25f);
            faults.UnionWith(Overflowing(world.Host.Runtime));
            faults.UnionWith(RunningIntoControls(world.Host.Runtime));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(GameScreensInEveryLanguage))]
    public void Every_text_of_a_game_screen_fits_its_box(string screen, SystemLanguage language)
    {
        // The callback runs while the scene is still being constructed, so it reaches the runtime
        // through Runtime.Require() and not through the scene variable, which has no value yet.
        using var scene = new PlayScene(newPlayer: screen == "tutorial", beforeLoad: () =>
        {
            Runtime.Require().UI.TextMeasurer = BundledFont.Value;
            Runtime.Require().SystemLanguage = language;
        });
        Localization.ChangeLanguage(language);
        var keys = new ScriptedKeys(scene.Host);
        var hud = scene.Find<TopBarManager>()!.GetComponentInParent<Canvas>()!.Transform;
        var errors = new List<ErrorPopup>();
        switch (screen)
        {
            case "pause":
                keys.Press(Key.Escape);
                break;
            case "controls":
                keys.Press(Key.F1);
                break;
            case "no moves":
                scene.Host.Runtime.Templates.Find(ConfirmationEndPopup.ResourcePath)!.CopyView<YesNoPopup>(hud)!.Init(static _ => { });
                break;
            case "error":
                // Side by side, so each message and each way out is seen at once.
                foreach (var id in new[] { "ERROR_CONNECTION_RESTART", "ERROR_CONNECTION_TRY_AGAIN", "ERROR_EXCEPTION", "ERROR_AD_CONNECTION", "ERROR_ACCOUNT_UNREACHABLE" })
                {
                    var error = ErrorPopup.Build(hud);
                    error.canvas!.SetActive(true);
                    // The parity of the count picks the kind of popup: the first, third and fifth
                    // messages get the forced restart, the second and fourth the try-again form.
                    if (errors.Count % 2 == 0) error.InitAsForceRestartError(Localization.Lookup(id), null, null);
                    else error.InitAsTryAgainError(Localization.Lookup(id), null, null);
                    errors.Add(error);
                }
                break;
        }
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        // The lessons are checked before the timed steps, because the helper writes into the
        // tutorial's live labels and steps the host itself for the closing screen.
        if (screen == "tutorial") faults.UnionWith(EveryLessonOverflowing(scene));
        for (var step = 0; step < 12; step++)
        {
            scene.Host.StepSeconds(0.25f);
            faults.UnionWith(Overflowing(scene.Host.Runtime));
            faults.UnionWith(RunningIntoControls(scene.Host.Runtime));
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
                // Blank texts must be dropped here, before the widest line is sought, because Max
                // throws on an empty sequence.
                if (!IsSeen(text)) continue;
                var rect = text.RectTransform.Rect;
                var lines = text.Lines;
                var widest = lines.Max(static line => line.Width);
                // The first line counts as one font size and each further one adds the size times
                // the spacing. Three lines at size 40 with spacing 1.2 take 40 × (1 + 2 × 1.2) =
                // 136.
                var height = text.ShownFontSize * (1f + (lines.Count - 1) * text.LineSpacing);
                // Half a unit of slack on each axis keeps rounding in the measurements from being
                // reported as overflow.
                if (widest <= rect.width + 0.5f && height <= rect.height + 0.5f) continue;
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{PathOf(text.Transform)} \"{text.Value}\": {lines.Count} line(s) {widest:0} x {height:0} in {rect.width:0} x {rect.height:0}"));
            }
        return faults;
    }

    [Fact]
    public void A_leaderboard_name_as_long_as_the_server_allows_stays_on_its_row_cut_short()
    {
        using var world = new PopupWorld();
        world.Host.Runtime.UI.TextMeasurer = BundledFont.Value;
        var popup = world.Copy<LeaderboardPopup>(LeaderboardPopup.ResourcePath);
        // Forty characters, the last four of them digits. The second row shows that such a
        // four-digit ending is not displayed: "Ada1234" must appear as "Ada".
        var longest = new string('W', 36) + "1234";
        var rows = new List<LeaderboardRow> { new(0, "id-0", longest, 9_999_999, ""), new(1, "id-1", "Ada1234", 5, "") };
        popup.ShowLists(new LeaderboardList(rows, 1), new LeaderboardList(rows, 1), new LeaderboardList(rows, 1), "id-1");
        world.Settle();

        Assert.Empty(Overflowing(world.Host.Runtime));
        // The long name must stay on a single line and end in an ellipsis; Single fails if it
        // wraps onto a second one.
        Assert.EndsWith("\u2026", Assert.Single(popup.top100Entries[0].nameText.Lines).Text);
        Assert.Equal("Ada", Assert.Single(popup.top100Entries[1].nameText.Lines).Text);
    }

    /// <summary>
    /// Both names are 36 characters long, but the first is one unbroken run of a wide letter, while
    /// the second has spaces where a line can break.
    /// </summary>
    public static TheoryData<string, SystemLanguage> LongNamesInEveryLanguage() =>
        InEveryLanguage([new string('W', 36), "Hubert Blaine Wolfeschlegelsteinhaus"]);

    [Theory]
    [MemberData(nameof(LongNamesInEveryLanguage))]
    public void A_friend_s_news_with_a_name_as_long_as_the_server_allows_stays_inside_the_toast(string name, SystemLanguage language)
    {
        using var world = new PopupWorld();
        world.Host.Runtime.UI.TextMeasurer = BundledFont.Value;
        world.Host.Runtime.SystemLanguage = language;
        Localization.ChangeLanguage(language);
        var line = string.Format(CultureInfo.InvariantCulture, Localization.Lookup(PlayfabManager.PassedYourBestId), name, "1,234,567");
        Ach.AchievementToast.Instance!.Announce(PlayfabManager.FriendsHeadingId, line);
        world.Host.StepSeconds(1f);

        // Makes sure the toast is really showing this line; without it, the overflow check could
        // pass with no toast on screen.
        Assert.Equal(line, Ach.AchievementToast.Instance.Showing);
        var faults = Overflowing(world.Host.Runtime);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_more_games_rows_sit_between_the_title_and_an_even_margin_with_their_names_clear_of_the_tiles()
    {
        using var world = new PopupWorld();
        world.Host.Runtime.UI.TextMeasurer = BundledFont.Value;
        var popup = world.Copy<SponsorPopup>(SponsorPopup.ResourcePath);
        popup.Init(static () => { });
        world.Settle();
        world.Host.Runtime.UI.UpdateLayout();

        var panel = popup.Transform.Find("Panel")!.Find("Face")!.GetComponent<RectTransform>()!.ScreenRect;
        var title = popup.GameObject.GetComponentsInChildren<Text>().Single(static t => t.Name == "Title").RectTransform.ScreenRect;
        var tiles = popup.GameObject.GetComponentsInChildren<Image>().Where(static i => i.Name.EndsWith("Tile", StringComparison.Ordinal)).Select(static i => i.RectTransform.ScreenRect).ToList();
        // Screen y grows upwards, so this is the gap from the title's lower edge down to the top
        // of the highest tile, and the next one runs from the lowest tile down to the panel's
        // lower edge. They may differ by less than 60 window pixels.
        var above = title.yMin - tiles.Max(static t => t.yMax);
        var below = tiles.Min(static t => t.yMin) - panel.yMin;
        Assert.True(MathF.Abs(above - below) < 60f, $"{above} above the rows, {below} below");
        foreach (var name in popup.GameObject.GetComponentsInChildren<Text>().Where(static t => t.Name.EndsWith("Name", StringComparison.Ordinal)))
        {
            // A name is matched to its row's tile by the nearest vertical centre, which does not
            // depend on the order of the objects in the hierarchy.
            var tile = tiles.MinBy(t => MathF.Abs(t.center.Y - name.RectTransform.ScreenRect.center.Y));
            // Measured from the letters and not from the text's box, whose left edge can lie
            // elsewhere than the first letter.
            Assert.True(InkOnScreen(name).xMin - tile.xMax >= 24f, $"\"{name.Value}\" starts {InkOnScreen(name).xMin - tile.xMax} after its tile");
        }
        Assert.Empty(RunningIntoControls(world.Host.Runtime));
    }

    /// <summary>The tutorial's words for each of its lessons in its own labels, and its closing screen.</summary>
    private static IEnumerable<string> EveryLessonOverflowing(PlayScene scene)
    {
        // Writes each lesson's words straight into the labels instead of playing through the
        // lessons, then measures after each change. A semicolon in a looked-up description marks a
        // line break, so it has to be replaced before measuring or the line count would be wrong.
        var tutorial = scene.Find<TutorialManager>()!;
        var faults = new List<string>();
        for (var lesson = 1; lesson <= 7; lesson++)
        {
            tutorial.stepText.Value = Wording.WithNumber(Localization.Lookup("TUTORIAL_STEP_COUNTER"), lesson);
            tutorial.titleText.Value = Localization.Lookup($"TUTORIAL_{lesson}_TITLE");
            tutorial.descriptionText.Value = Localization.Lookup($"TUTORIAL_{lesson}_DESC").Replace(';', '\n');
            faults.AddRange(Overflowing(scene.Host.Runtime));
        }
        // Inactive objects are included so that the closing screen is found even while hidden.
        // Single throws if there is no object of that name or more than one.
        var end = scene.Host.Runtime.RootObjects.SelectMany(static root => root.GetComponentsInChildren<Transform>(includeInactive: true))
            .Single(static t => t.GameObject.Name == "Tutorial End").GameObject;
        end.SetActive(true);
        // Waits just past the popup animation, so that the closing screen is measured at rest.
        scene.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
        faults.AddRange(Overflowing(scene.Host.Runtime));
        faults.AddRange(RunningIntoControls(scene.Host.Runtime));
        // Hidden again so that the caller's later checks do not see the closing screen on top of
        // the tutorial.
        end.SetActive(false);
        return faults;
    }

    /// <summary>Reference pixels that a text keeps clear of a control it is not part of.</summary>
    private const float Clearance = 12f;

    /// <summary>The texts on screen that run into a button or switch of their own screen or popup that they are not part of.</summary>
    internal static List<string> RunningIntoControls(Runtime runtime)
    {
        runtime.UI.UpdateLayout();
        var faults = new List<string>();
        // The canvases fit the reference screen's height to the window's.
        var clearance = Clearance * runtime.ScreenSize.y / Canvas.ReferenceResolution.Y;
        // Controls are gathered from all roots up front, so a text is also compared with controls
        // under another root; the canvas test below narrows the pairs.
        var controls = new List<Selectable>();
        foreach (var root in runtime.RootObjects) controls.AddRange(root.GetComponentsInChildren<Selectable>());
        foreach (var root in runtime.RootObjects)
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (!IsSeen(text)) continue;
                var ink = InkOnScreen(text);
                var canvas = text.GetComponentInParent<Canvas>();
                foreach (var control in controls)
                {
                    // Three kinds of pair are skipped: a control on another canvas, which may lie
                    // over or under this one on purpose; a control that contains the text, such as
                    // a button around its own label; and a control whose target graphic is missing
                    // or not visible.
                    if (control.GetComponentInParent<Canvas>() != canvas || IsWithin(text.Transform, control.Transform) || !IsSeen(control.TargetGraphic)) continue;
                    var box = control.RectTransform.ScreenRect;
                    // On each axis a positive value is the length shared by the two boxes and a
                    // negative one is the gap between them. Letters ending at x = 100 beside a
                    // button starting at 110 give -10.
                    var overlap = new Vector2(MathF.Min(ink.xMax, box.xMax) - MathF.Max(ink.xMin, box.xMin), MathF.Min(ink.yMax, box.yMax) - MathF.Max(ink.yMin, box.yMin));
                    // A fault needs both axes to be nearer than the clearance. With a clearance of
                    // 12, a sideways gap of 10 counts if the two also share some height, while a
                    // gap of 15 does not. In a window half the reference height the clearance
                    // shrinks to 6.
                    if (overlap.X > -clearance && overlap.Y > -clearance)
                        faults.Add($"{PathOf(text.Transform)} \"{text.Value}\" runs into {PathOf(control.Transform)}");
                }
            }
        return faults;
    }

    /// <summary>Window-pixel bounds of the letters' lines (a line's height is the size it is set at).</summary>
    private static Rect InkOnScreen(Text text)
    {
        var toScreen = text.RectTransform.LocalToScreen;
        // Low starts at the largest value and high at the smallest, so the first corner replaces
        // both.
        var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        // The top-left and bottom-right corners are enough to bound a line whose box is not
        // rotated. The height is subtracted because y grows upwards in the text's local space.
        foreach (var line in text.Lines)
            foreach (var corner in (ReadOnlySpan<Vector2>)[line.TopLeft, line.TopLeft + new Vector2(line.Width, -text.ShownFontSize)])
            {
                var onScreen = Vector2.Transform(corner, toScreen);
                (low, high) = (Vector2.Min(low, onScreen), Vector2.Max(high, onScreen));
            }
        return Rect.MinMax(low, high);
    }

    /// <summary>Drawn with some opacity, its groups' included (a text with nothing to show is not seen).</summary>
    private static bool IsSeen(Graphic? graphic)
    {
        // The blank check applies to texts alone; other graphics go on to the opacity check. A
        // null graphic counts as unseen, which lets callers pass a control's target graphic
        // unchecked.
        if (graphic is null || !graphic.GameObject.ActiveInHierarchy || graphic is Text { Value: var value } && string.IsNullOrWhiteSpace(value)) return false;
        var alpha = graphic.Color.a;
        // Multiplies in the enabled groups from the graphic itself up to its root. An opaque text
        // inside groups of 0.1 and 0.05 ends at 0.005 and counts as unseen.
        for (var at = graphic.Transform; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        return alpha > 0.01f;
    }

    /// <summary>
    /// The walk starts at the transform itself, so a text that sits on the control's own object
    /// also counts as within it.
    /// </summary>
    private static bool IsWithin(Transform transform, Transform ancestor)
    {
        for (var at = transform; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Builds the path from the root down by recursion, for example "Canvas/Panel/Title", so a
    /// fault can be found in the hierarchy.
    /// </summary>
    private static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? PathOf(parent) + "/" + transform.GameObject.Name : transform.GameObject.Name;
}
