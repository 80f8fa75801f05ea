/*
 * Tests the feats that unlock styles, from a single condition up to the banner that announces the
 * result. A condition is created from its unlock data by StyleUnlockCondition.GetCondition, starts
 * listening in Init, and calls its callback when a published message meets the target.
 * StyleManager builds such conditions itself when it loads its list, and records a met one as
 * unlocked and new. The last tests cover timing: the style banner and the achievement toast share
 * one place on screen and must take turns.
 */
using Events;
using Styles;
using Tessary.Engine;
using Tessary.Game.Tests.Game;

namespace Tessary.Game.Tests.Meta;

public sealed class StyleUnlockTests
{
    private readonly List<string> _errors = new();
    /// <summary>
    /// Raised by Count, which tests pass as the unlock callback, so it tells how often a feat was
    /// granted.
    /// </summary>
    private int _unlocks;

    private void Count() => _unlocks++;

    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Runtime.Logger.Output = null;
        host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) _errors.Add(text); };
        return host;
    }

    /// <summary>Each kind's unlock data with a message one short of its feat and one that meets it exactly.</summary>
    private static (StyleUnlockData data, object shortOf, object meets) Case(string kind, Tessary.Board board) => kind switch
    {
        "score" => (new ScoreReachedStyleUnlock { targetScore = 100 }, new ScoreChangedMessage { score = 99 }, new ScoreChangedMessage { score = 100 }),
        // Two lines on a board of 8 are 16 line blocks.
        "lines at once" => (new ClearRowsStyleUnlock { _targetClearRowCount = 2 },
            new LineClearedMessage { board = board, lineTilesAmount = 15, streak = 9 }, new LineClearedMessage { board = board, lineTilesAmount = 16 }),
        "lines in a row" => (new ClearRowsConsecutivelyStyleUnlock { _targetClearRowCount = 3 },
            new LineClearedMessage { board = board, lineTilesAmount = 64, streak = 2 }, new LineClearedMessage { board = board, streak = 3 }),
        "social link" => (new FacebookConnectStyleUnlock(), new FriendCountMessage { friendCount = 99 }, new FacebookConnectMessage()),
        "friends" => (new InviteFriendsStyleUnlock { _targetFriendCount = 3 }, new FriendCountMessage { friendCount = 2 }, new FriendCountMessage { friendCount = 3 }),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The messages one short also carry a tempting wrong value: 15 blocks with a streak of 9 must
    /// not count as two lines at once, nor 64 blocks with a streak of 2 as three in a row. In the
    /// same way, 99 friends do not link an account.
    /// </summary>
    [Theory]
    [InlineData("score")]
    [InlineData("lines at once")]
    [InlineData("lines in a row")]
    [InlineData("social link")]
    [InlineData("friends")]
    public void Each_kind_unlocks_at_its_threshold_once_and_then_stops_listening(string kind)
    {
        using var host = Host();
        var board = new GameObject("Board").AddComponent<Tessary.Board>();
        var (data, shortOf, meets) = Case(kind, board);
        var condition = StyleUnlockCondition.GetCondition(data, Count)!;
        // Listening starts here, so Init has to come before the first message.
        condition.Init();

        EventAggregator.Publish(shortOf);
        Assert.Equal(0, _unlocks);

        EventAggregator.Publish(meets);
        // The second identical message must do nothing, because the condition stops listening once
        // met.
        EventAggregator.Publish(meets);
        Assert.Equal(1, _unlocks);
        Assert.False(EventAggregator.HandlerExistsFor(meets.GetType()));
        // Keeps the condition reachable to the end, so a collected object cannot be the reason why
        // no handler is left.
        GC.KeepAlive(condition);
    }

    [Fact]
    public void Tutorial_feats_and_boosted_scores_of_a_no_items_style_do_not_count()
    {
        using var scene = new PlayScene();
        // No shipped style's feat may listen beside the ones under test.
        StyleManager.StyleSource = static () => [];
        // Rebuilds the list from the empty source, replacing whatever conditions the scene had
        // loaded.
        StyleManager.LoadStyles();
        var board = scene.Board;
        var conditions = new StyleUnlockCondition[]
        {
            StyleUnlockCondition.GetCondition(new ScoreReachedStyleUnlock { targetScore = 10 }, Count)!,
            StyleUnlockCondition.GetCondition(new ClearRowsStyleUnlock { _targetClearRowCount = 1 }, Count)!,
            StyleUnlockCondition.GetCondition(new ClearRowsConsecutivelyStyleUnlock { _targetClearRowCount = 1 }, Count)!,
        };
        // Same target as the first condition, but it does not accept a game in which items were
        // used.
        var noItems = StyleUnlockCondition.GetCondition(new ScoreReachedStyleUnlock { targetScore = 10, canUseItems = false }, Count)!;
        foreach (var condition in conditions) condition.Init();
        noItems.Init();
        // These meet the targets exactly: 10 points, and 8 line blocks, which are one line on a
        // board 8 wide, with a streak of 1.
        var feats = new object[] { new ScoreChangedMessage { score = 10 }, new LineClearedMessage { board = board, lineTilesAmount = 8, streak = 1 } };

        // Clearing the player's data brings the tutorial back, as the next assertion confirms
        // before any feat is published.
        PlayerDataManager.ClearData();
        Assert.True(scene.Manager.IsTutorial);
        foreach (var feat in feats) EventAggregator.Publish(feat);
        Assert.Equal(0, _unlocks);

        // The tutorial has to be over first, so that only the used boosters can still hold a feat
        // back.
        PlayerDataManager.SetTutorialCompleted();
        scene.UseUpBoosters();
        Assert.True(scene.Manager.UsedBooster);
        // The same messages count this time, so the feats ignored during the tutorial did not use
        // up the conditions.
        foreach (var feat in feats) EventAggregator.Publish(feat);
        // The three item-friendly ones; the no-items score saw a game with boosters.
        Assert.Equal(3, _unlocks);
        GC.KeepAlive(conditions);
        GC.KeepAlive(noItems);
    }

    /// <summary>
    /// A kind of unlock data for which no condition exists.
    /// </summary>
    private sealed class UnknownUnlock : StyleUnlockData;

    [Fact]
    public void Building_the_list_skips_recorded_styles_and_trusts_the_high_score_only_where_items_may_be_used()
    {
        using var host = Host();
        // This and the high score must be in place before the list is first read, since building
        // it is what consults them.
        PlayerDataManager.UnlockStyle("recorded");
        PlayerDataManager.SetHighscore(500);
        // Starts the count at zero, so the 1 expected below comes from this build alone.
        StyleManager.ResetNewStyleCounter();
        StyleManager.StyleSource = static () =>
        [
            TestStyles.Of("free", 0),
            TestStyles.Of("recorded", 1, new ClearRowsStyleUnlock { _targetClearRowCount = 2, unlockDescription = "Two at once" }),
            TestStyles.Of("locked", 2, new ClearRowsStyleUnlock { _targetClearRowCount = 2, unlockDescription = "Two at once" }),
            TestStyles.Of("beaten", 3, new ScoreReachedStyleUnlock { targetScore = 400 }),
            TestStyles.Of("purist", 4, new ScoreReachedStyleUnlock { targetScore = 400, canUseItems = false }),
            TestStyles.Of("odd", 5, new UnknownUnlock()),
        ];

        // Reading the list builds it: conditions are created, and the high score of 500 is held
        // against the target of 400.
        var styles = StyleManager.AvailableStyles.ToDictionary(s => s.Data.ID);

        Assert.Null(styles["recorded"].unlockCondition);
        Assert.Null(styles["recorded"].UnlockDescription);
        Assert.False(styles["locked"].IsUnlocked);
        Assert.Equal("Two at once", styles["locked"].UnlockDescription);
        Assert.True(styles["beaten"].IsUnlocked);
        Assert.True(PlayerDataManager.IsStyleUnlocked("beaten"));
        // The stored high score does not say whether items were used, so it cannot unlock a style
        // that forbids them.
        Assert.False(styles["purist"].IsUnlocked);
        // Only "beaten" is newly unlocked. "recorded" was known before, and "free" and "odd" have
        // no condition to meet.
        Assert.Equal(1, StyleManager.NewStyleCount);
        Assert.True(styles["free"].IsUnlocked);
        // Unknown unlock data leaves the style without a condition and therefore open; the logged
        // error is the only sign of it.
        Assert.True(styles["odd"].IsUnlocked);
        Assert.Equal([$"Type of Unlock Data {typeof(UnknownUnlock).FullName} not found!"], _errors);

        // A rebuilt list replaces the old conditions; only the new ones listen.
        styles["locked"].unlockCondition!.unlockedCallback = Count;
        // The old condition of "locked" now reports to Count, so _unlocks would move if it were
        // still listening after the reload.
        StyleManager.LoadStyles();
        // 16 blocks are two lines on a board 8 wide, just what "locked" asks for.
        EventAggregator.Publish(new LineClearedMessage { board = new GameObject("Board").AddComponent<Tessary.Board>(), lineTilesAmount = 16 });
        Assert.Equal(0, _unlocks);
        Assert.True(PlayerDataManager.IsStyleUnlocked("locked"));
    }

    [Fact]
    public void A_linked_social_account_unlocks_its_style_at_once()
    {
        using var host = Host();
        StyleUnlockCondition.SocialAccountLinked = static () => true;

        // Init alone grants the feat when an account is already linked; no message is needed, and
        // no handler stays behind.
        StyleUnlockCondition.GetCondition(new FacebookConnectStyleUnlock(), Count)!.Init();

        Assert.Equal(1, _unlocks);
        Assert.False(EventAggregator.HandlerExistsFor(typeof(FacebookConnectMessage)));
    }

    [Fact]
    public void A_met_feat_records_the_style_counts_it_as_new_and_drops_in_the_banner()
    {
        using var host = Host();
        var canvas = new GameObject("Hud").AddComponent<Canvas>().RectTransform;
        var bar = StyleNotificationBar.Build(canvas);
        var rect = bar._rectTransform;
        StyleManager.StyleSource = static () => [TestStyles.Of("free", 0), TestStyles.Of("friends", 1, new InviteFriendsStyleUnlock { _targetFriendCount = 1 })];
        var friends = StyleManager.AvailableStyles[1];
        // Lets the banner start before the feat is published, so it is ready to show the name.
        host.Step();

        EventAggregator.Publish(new FriendCountMessage { friendCount = 1 });

        Assert.True(friends.IsUnlocked);
        Assert.Equal(1, StyleManager.NewStyleCount);
        // The count is also written to the preferences, not only held in memory.
        Assert.Equal(1, ObscuredPreferences.GetInt("StyleManager-newStyleCount"));
        Assert.Equal("friends", bar._styleName.Value);
        // The checks fall 1.05, 2.55 and 3.15 seconds after the unlock: in place and opaque,
        // partly faded, then back out of sight. The opacity returns to 1 at the end, ready for the
        // next name.
        host.StepSeconds(1.05f);
        Assert.Equal(StyleNotificationBar.ShownY, rect.AnchoredPosition.Y, 1f);
        Assert.Equal(1f, bar._canvasGroup.Alpha);
        host.StepSeconds(1.5f);
        Assert.InRange(bar._canvasGroup.Alpha, 0.01f, 0.99f);
        host.StepSeconds(0.6f);
        Assert.Equal((StyleNotificationBar.HiddenY, 1f), (rect.AnchoredPosition.Y, bar._canvasGroup.Alpha));

        StyleManager.ResetNewStyleCounter();
        Assert.Equal(0, StyleManager.NewStyleCount);
        GC.KeepAlive(friends);
    }

    /// <summary>The banner on a canvas of its own, started and out of sight.</summary>
    private static StyleNotificationBar StartedBanner(HeadlessHost host)
    {
        var bar = StyleNotificationBar.Build(new GameObject("Hud").AddComponent<Canvas>().RectTransform);
        host.Step();
        return bar;
    }

    /// <summary>The achievement a style's three-line clear usually earns with it.</summary>
    private static Ach.AchievementRow TripleClearNote() =>
        Ach.AchievementRow.Of(new Ach.ClearRowConcurrentAch { name = "it_was_intentional", targetRows = 3 }, 100f);

    [Fact]
    public void Two_styles_unlocked_close_together_are_each_named_by_the_banner_in_turn_for_the_whole_time()
    {
        using var host = Host();
        var bar = StartedBanner(host);
        (string name, float y, float alpha) Banner() => (bar._styleName.Value, bar._rectTransform.AnchoredPosition.Y, bar._canvasGroup.Alpha);

        // "Ember" starts at 0 seconds and "Mint Grove" is asked for at 0.5, while the first is
        // still coming in; it must wait without replacing the name.
        bar.ShowNotification("Ember");
        host.StepSeconds(0.5f);
        bar.ShowNotification("Mint Grove");
        Assert.Equal("Ember", bar._styleName.Value);

        // The first runs its course: in, held, faded.
        host.StepSeconds(1.2f);
        Assert.Equal(("Ember", StyleNotificationBar.ShownY, 1f), Banner());
        // At 3.2 seconds in all, the first run is over and the waiting name has taken its place.
        host.StepSeconds(1.5f);
        Assert.Equal("Mint Grove", bar._styleName.Value);
        // Then the second, as long, without being cut short when the first one's end comes.
        host.StepSeconds(1.7f);
        // This is 4.9 seconds after the start. A banner cut off at the first one's end, or timed
        // from its request at 0.5, would no longer be in place.
        Assert.Equal(("Mint Grove", StyleNotificationBar.ShownY, 1f), Banner());
        host.StepSeconds(1.5f);
        Assert.Equal(("Mint Grove", StyleNotificationBar.HiddenY, 1f), Banner());
    }

    [Fact]
    public void A_style_unlocked_with_an_achievement_drops_in_once_the_achievements_note_in_the_same_place_has_gone()
    {
        using var host = Host();
        var bar = StartedBanner(host);
        var toast = Ach.AchievementToast.Instance!;

        // The order of these two calls matters: whichever comes first takes the place and the
        // other waits.
        toast.Announce(TripleClearNote());
        bar.ShowNotification("Ember");
        // Stops 0.2 seconds before the note ends, when the banner must still be out of sight.
        host.StepSeconds(toast.SecondsPerNote - 0.2f);
        Assert.Equal(StyleNotificationBar.HiddenY, bar._rectTransform.AnchoredPosition.Y);

        // Of these 1.4 seconds, 0.2 finish the note and the other 1.2 leave the banner time to
        // drop in fully.
        host.StepSeconds(1.4f);
        Assert.Null(toast.Showing);
        Assert.Equal(("Ember", StyleNotificationBar.ShownY), (bar._styleName.Value, bar._rectTransform.AnchoredPosition.Y));
    }

    [Fact]
    public void An_achievement_earned_with_a_style_has_its_note_shown_once_the_style_banner_has_gone()
    {
        using var host = Host();
        var bar = StartedBanner(host);
        var toast = Ach.AchievementToast.Instance!;
        var note = TripleClearNote();

        bar.ShowNotification("Ember");
        toast.Announce(note);
        // The toast accepts the note but holds it back, because the banner already has the place.
        Assert.Null(toast.Showing);
        // A banner's run takes three steps: in, held, faded. This stops 0.2 seconds before its
        // end, and the 0.4 that follow go as far past it.
        host.StepSeconds(3f * StyleNotificationBar.StepSeconds - 0.2f);
        Assert.Null(toast.Showing);

        host.StepSeconds(0.4f);
        Assert.False(bar.IsShowing);
        Assert.Equal(note.Title, toast.Showing);
        // The note gets its full time after the wait and then leaves, with nothing else queued
        // behind it.
        host.StepSeconds(toast.SecondsPerNote + 0.1f);
        Assert.Null(toast.Showing);
    }
}
