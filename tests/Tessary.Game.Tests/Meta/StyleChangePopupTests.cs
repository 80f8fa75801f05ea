/*
 * Drives the style list popup through taps in the real main menu, with four fixture styles: two
 * free, one locked behind a line clear and offered for a video, and one locked behind a score. The
 * constructor sets the static style source, high score and new-style count before the menu scene
 * loads, so the menu is built from them. Tests then call Open and compare the popup's rows with
 * StyleManager, PlayerDataManager and Preferences. Ads.RewardedVideoService has to be set before
 * Open when a test wants the video offered.
 */
using Styles;
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Meta;

/// <summary>The style list as the player reaches it: from the menu's Styles button.</summary>
public sealed class StyleChangePopupTests : IDisposable
{
    private readonly PopupWorld _world;
    private readonly List<string> _announced = new();

    public StyleChangePopupTests()
    {
        _world = new PopupWorld();
        _world.Host.Runtime.RegisterScene(GameScenes.MainMenu, 0, MainMenuScene.Build);
        // The first two are listed against their index order, so the rows show whether the list
        // was sorted.
        StyleManager.StyleSource = static () =>
        [
            TestStyles.Of("second", 1),
            TestStyles.Of("first", 0),
            TestStyles.Of(StyleChangePopup.VideoStyleId, 2, new ClearRowsStyleUnlock { _targetClearRowCount = 3, unlockDescription = "Three at once" }),
            TestStyles.Of("scored", 3, new ScoreReachedStyleUnlock { targetScore = 1500, unlockDescription = "Score 1500" }),
        ];
        // Short of the 1500 that "scored" asks for, which keeps it locked with partial progress to
        // show.
        PlayerDataManager.SetHighscore(1240);
        StyleManager.OnStyleChanged += style => _announced.Add(style.Data.ID);
        // A count above zero makes the menu show its new-style mark, which opening the popup must
        // clear.
        StyleManager.NewStyleCount = 2;
        _world.Host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        _world.Host.Step();
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private MainMenuUI Menu => Find<MainMenuUI>()!;

    /// <summary>
    /// Inactive objects are included because the menu hides its own group while the popup is open.
    /// Returns null when nothing matches, which the closing test relies on.
    /// </summary>
    private T? Find<T>() where T : Component =>
        _world.Host.Runtime.RootObjects.Select(root => root.GetComponentInChildren<T>(includeInactive: true)).FirstOrDefault(found => found is not null);

    /// <summary>
    /// Settling after the tap lets the popup finish opening, so its rows can be read and tapped.
    /// </summary>
    private StyleChangePopup Open()
    {
        _world.Tap(Menu.styleChangeButton!);
        _world.Settle();
        return Find<StyleChangePopup>()!;
    }

    private static bool Shown(Component part) => part.GameObject.ActiveSelf;

    /// <summary>
    /// A transform counts as being under itself, so a part's own graphic is included along with its
    /// children's.
    /// </summary>
    private static bool Under(Transform? t, Transform ancestor)
    {
        for (; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Where a drawn element puts ink: its rectangle, and for a text its laid-out lines, which may run past it.</summary>
    private static Rect InkOf(UIDrawItem item)
    {
        var box = item.Graphic.RectTransform.ScreenRect;
        if (item.Graphic is not Text text || text.Lines.Count == 0) return box;
        var scale = item.Scale.Y;
        var lines = text.Lines;
        var top = box.center.Y + lines[0].TopLeft.Y * scale;
        var bottom = box.center.Y + (lines[^1].TopLeft.Y - text.FontSize * text.LineSpacing) * scale;
        return new Rect(box.xMin, MathF.Min(bottom, box.yMin), box.width, MathF.Max(top, box.yMax) - MathF.Min(bottom, box.yMin));
    }

    [Fact]
    public void Opening_lists_every_style_marks_the_selected_one_locks_the_locked_and_clears_the_new_mark()
    {
        Assert.True(Shown(Menu.newStyleCounterObject!.Transform));

        var popup = Open();

        Assert.False(Menu.uiGroup.ActiveSelf);
        Assert.Equal(0, StyleManager.NewStyleCount);
        var rows = popup.entries;
        Assert.Equal(["first", "second", StyleChangePopup.VideoStyleId, "scored"], rows.Select(r => r.styleName.Value));
        // No ads service on this machine: the video is not offered.
        Assert.Equal(
            [(true, false, false, false), (false, true, false, false), (false, false, true, false), (false, false, true, false)],
            rows.Select(r => (Shown(r.selectedIcon), Shown(r.selectButton), Shown(r.lockIcon), Shown(r.watchVidBtn))));
        // The video style's id is a shipped one: the table's text for that id wins over the fixture's.
        Assert.Equal(["first colours", "second colours", "Score 1500 points in one game.", "Score 1500"], rows.Select(r => r.description.Value));
        Assert.Equal([Color.white, Color.black], rows[0].layerSwatches.Where(Shown).Select(s => s.Color));
        // Showing the current choice must not announce it as a change.
        Assert.Empty(_announced);
    }

    [Fact]
    public void Picking_a_row_selects_its_style_at_once_and_closing_keeps_the_choice()
    {
        var rows = Open().entries;

        _world.Tap(rows[1].selectButton);

        Assert.Equal(["second"], _announced);
        Assert.Equal([false, true, false, false], rows.Select(r => Shown(r.selectedIcon)));
        Assert.Equal([true, false, false, false], rows.Select(r => Shown(r.selectButton)));
        // The pick is announced at once but stored only when the popup closes, as the last
        // assertion of this test shows.
        Assert.NotEqual("second", PlayerDataManager.SelectedStyleId);

        _world.Tap(Find<StyleChangePopup>()!.closeButton!);
        _world.Settle();

        Assert.Null(Find<StyleChangePopup>());
        Assert.True(Menu.uiGroup.ActiveSelf);
        Assert.False(Shown(Menu.newStyleCounterObject!.Transform));
        Assert.Equal("second", PlayerDataManager.SelectedStyleId);
    }

    [Fact]
    public void A_locked_row_shows_how_far_the_player_is_where_the_game_knows_it()
    {
        var rows = Open().entries;

        Assert.Equal("1,240 / 1,500", rows[3].progressText.Value);
        Assert.True(Shown(rows[3].progressTrack) && Shown(rows[3].progressText));
        // The fill is the track's width times 1240 / 1500, about 83 percent of it, compared to two
        // decimals.
        Assert.Equal(rows[3].progressTrack.RectTransform.SizeDelta.X * 1240f / 1500f, rows[3].progressFill.RectTransform.SizeDelta.X, 2);
        // Lines at once are not counted before the first clear of the run; unlocked rows have nothing to show.
        Assert.All(rows.Take(3), static r => Assert.False(Shown(r.progressText)));
    }

    [Fact]
    public void The_video_offer_and_the_padlock_of_its_row_do_not_overlap()
    {
        // Having a service at all is what makes the row offer the video; its answer matters only
        // once the button is tapped.
        Ads.RewardedVideoService = static _ => true;
        var offered = Open().entries[2];
        Assert.True(Shown(offered.watchVidBtn) && Shown(offered.lockIcon));

        var drawn = _world.Host.Runtime.UI.UpdateLayout();
        // The smallest rectangle around everything visible under a part. Min throws on an empty
        // sequence, so a part that draws nothing fails the test instead of passing as not
        // overlapping.
        Rect Bounds(Component part)
        {
            var rects = drawn.Where(i => Under(i.Graphic.Transform, part.Transform) && i.Color.a > 0f).Select(static i => InkOf(i)).ToList();
            float xMin = rects.Min(static r => r.xMin), yMin = rects.Min(static r => r.yMin);
            return new Rect(xMin, yMin, rects.Max(static r => r.xMax) - xMin, rects.Max(static r => r.yMax) - yMin);
        }
        var button = Bounds(offered.watchVidBtn);
        var padlock = Bounds(offered.lockIcon);

        // Two rectangles overlap only when they cross on both axes. The comparisons are strict, so
        // edges that merely touch, such as 0 to 10 beside 10 to 20, are accepted.
        Assert.False(button.xMin < padlock.xMax && padlock.xMin < button.xMax && button.yMin < padlock.yMax && padlock.yMin < button.yMax,
            $"the button {button} overlaps the padlock {padlock}");
    }

    [Fact]
    public void When_the_ads_service_has_no_video_now_the_offer_is_logged_and_reported_unavailable()
    {
        Ads.RewardedVideoService = static _ => false;
        var offered = Open().entries[2];

        _world.Tap(offered.watchVidBtn);

        // A refused video disables the button and leaves neither a pending reward nor an unlocked
        // style behind.
        Assert.False(offered.watchVidBtn.Interactable);
        Assert.False(Preferences.HasKey(StyleChangePopup.REWARD_KEY));
        Assert.False(PlayerDataManager.IsStyleUnlocked(StyleChangePopup.VideoStyleId));
    }

    [Fact]
    public void A_video_watched_to_the_end_unlocks_the_offered_style_and_opens_its_row()
    {
        // Holds the popup's completion callback, so the test decides when the video ends and can
        // look at the state while it is still playing.
        Action? finishVideo = null;
        Ads.RewardedVideoService = watched =>
        {
            finishVideo = watched;
            return true;
        };
        var rows = Open().entries;

        _world.Tap(rows[2].watchVidBtn);
        // The pending reward is written when the video starts and removed again once it has been
        // granted.
        Assert.Equal(StyleChangePopup.StyleRewardKind, Preferences.GetInt(StyleChangePopup.REWARD_KEY));
        finishVideo!();

        Assert.True(PlayerDataManager.IsStyleUnlocked(StyleChangePopup.VideoStyleId));
        Assert.Equal((false, true, false), (Shown(rows[2].watchVidBtn), Shown(rows[2].selectButton), Shown(rows[2].lockIcon)));
        // The unlock hint gives way to the style's own description, while the row above keeps its
        // text.
        Assert.NotEqual("Three at once", rows[2].description.Value);
        Assert.Equal("second colours", rows[1].description.Value);
        Assert.False(Preferences.HasKey(StyleChangePopup.REWARD_KEY));

        // The row must also work without reopening the popup: its new select button picks the
        // style.
        _world.Tap(rows[2].selectButton);
        Assert.Equal([StyleChangePopup.VideoStyleId], _announced);
    }
}
