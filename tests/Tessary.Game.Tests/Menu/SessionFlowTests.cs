/*
 * Checks what can come between pressing play and the gameplay scene: a rating request, an account
 * invitation, and the stored counts of game starts behind them. The flow tests set the score and
 * account state, count starts with GameStarts, press play, then read the popup shown, the scenes
 * loaded and the preferences. A popup holds the scene back until it is answered. SceneController
 * and RateUsPopupController each keep their own count in ObscuredPreferences, and some tests write
 * those keys directly to begin from a chosen state.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Menu;

public sealed class SessionFlowTests
{
    /// <summary>
    /// Any YesNoPopup counts as the invitation. This works here because the rating request has its
    /// own type, RateUsPopup.
    /// </summary>
    private static bool InvitationShown(FlowWorld world) => world.Shown<YesNoPopup>() is not null;

    /// <summary>
    /// The limit is met by reaching or passing it, as the rows with 3 and 11 starts show. The count
    /// drops to 0 when the invitation is shown; a linked account or a failed version check leaves
    /// it as it was, so the invitation stays due if that condition changes.
    /// </summary>
    [Theory]
    // game starts before the press, account linked, version check passed → invitation, count after, first-time flag
    [InlineData(2, false, true, false, 2, false)]
    [InlineData(3, false, true, true, 0, true)]
    [InlineData(11, false, true, true, 0, true)]
    [InlineData(3, true, true, false, 3, false)]
    [InlineData(11, true, true, false, 11, false)]
    [InlineData(3, false, false, false, 3, false)]
    public void TheFirstInvitationComesAfterThreeGameStartsForAnUnlinkedPlayer(int starts, bool linked, bool versionMet, bool invited, int countAfter, bool firstShown)
    {
        using var world = new FlowWorld();
        world.Online.LinkedFB = linked;
        world.Online.VersionRequirementMet = versionMet;
        world.GameStarts(starts);

        var controller = world.PressPlay();

        Assert.Equal(invited, InvitationShown(world));
        // The invitation takes the place of the scene load, so at this point a press has led to
        // one or the other.
        Assert.Equal(invited ? [] : [GameScenes.GameplayIso], world.ScenesLoaded);
        Assert.Equal(countAfter, controller.PlayedSessions);
        // The live count and the stored one must agree, so a reset has to be written to the
        // preferences and not just kept in memory.
        Assert.Equal(countAfter, ObscuredPreferences.GetInt(SceneController.PLAYED_SESSIONS_KEY));
        Assert.Equal(firstShown, ObscuredPreferences.GetBool(SceneController.FIRST_TIME_SHOWN_KEY));
    }

    [Fact]
    public void AfterTheFirstInvitationTheNextComesAfterEightMoreGameStarts()
    {
        using var world = new FlowWorld();
        world.GameStarts(3);
        world.PressPlay();
        // Declining still leads to the game; the invitation delays the press but does not cancel
        // it.
        world.Tap(world.Shown<YesNoPopup>()!.noButton!);
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);

        // The first invitation put the count back to 0. Seven more starts are one short of eight,
        // so this press goes straight to the game, and the single start after it makes eight.
        world.GameStarts(7);
        world.PressPlay();
        Assert.Equal(2, world.ScenesLoaded.Count);

        world.GameStarts(1);
        world.PressPlay();
        Assert.True(InvitationShown(world));
        // Still two scenes: the third press is held back by the second invitation.
        Assert.Equal(2, world.ScenesLoaded.Count);
    }

    [Fact]
    public void SayingYesToTheInvitationSignsInAndGoesOnToTheGameOnceTheSignInEnds()
    {
        using var world = new FlowWorld();
        world.GameStarts(3);
        world.PressPlay();

        world.Tap(world.Shown<YesNoPopup>()!.yesButton!);
        Assert.Equal(1, world.Online.Logins);
        Assert.NotNull(world.Online.LoginSpinner);
        // The sign-in is still pending, so the game must not load behind the spinner.
        Assert.Empty(world.ScenesLoaded);

        // Calling the stored callback by hand ends the sign-in at a moment the test chooses. The
        // scene load is read one step later.
        world.Online.PendingLogin!();
        world.Host.Step();
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);
    }

    [Fact]
    public void AHighScoreOf15000AsksForARatingOnceAndBeforeTheInvitation()
    {
        using var world = new FlowWorld();
        PlayerDataManager.OverrideHighscore(15000, upload: false);
        // Now both prompts are due at the same press, the rating by score and the invitation by
        // three starts, which is what puts their order to the test.
        world.GameStarts(3);

        var controller = world.PressPlay();
        Assert.NotNull(world.Shown<RateUsPopup>());
        Assert.False(InvitationShown(world));
        // The count stays at 3 because the invitation was not shown, so it is still due at the
        // next press.
        Assert.Equal(3, controller.PlayedSessions);
        world.Tap(world.Shown<RateUsPopup>()!.xButton!);
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);

        // The next press is the invitation's turn: the score request was once only.
        world.PressPlay();
        Assert.Null(world.Shown<RateUsPopup>());
        Assert.True(InvitationShown(world));
    }

    [Fact]
    public void AHighScoreJustBelow15000AsksForNothing()
    {
        using var world = new FlowWorld();
        // A linked account rules out the invitation, so the rating request alone could hold the
        // scene back.
        world.Online.LinkedFB = true;
        PlayerDataManager.OverrideHighscore(14999, upload: false);

        world.PressPlay();

        Assert.Null(world.Shown<RateUsPopup>());
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);
    }

    /// <summary>
    /// The first value is the index of the next one-time limit: 0 waits for 30, 1 for 90, 2 for
    /// 180. Passing one of these moves the index on and leaves the count running, so 35 starts ask
    /// at index 0 but not at index 1. At index 3 the request repeats, and 300 is taken off the
    /// count instead of clearing it: 305 starts leave 5.
    /// </summary>
    [Theory]
    // one-time limits already used, rating game starts → shown, limits used after, rating count after
    [InlineData(0, 29, false, 0, 29)]
    [InlineData(0, 30, true, 1, 30)]
    [InlineData(0, 35, true, 1, 35)]
    [InlineData(1, 35, false, 1, 35)]
    [InlineData(1, 90, true, 2, 90)]
    [InlineData(2, 180, true, 3, 180)]
    [InlineData(3, 299, false, 3, 299)]
    [InlineData(3, 300, true, 3, 0)]
    [InlineData(3, 305, true, 3, 5)]
    public void RatingRequestsComeAtThirtyNinetyAndHundredEightyThenEveryThreeHundred(int used, int starts, bool shown, int usedAfter, int startsAfter)
    {
        using var world = new FlowWorld();
        // Writing the keys directly lets a row begin at any index and count without publishing
        // hundreds of game starts.
        ObscuredPreferences.SetInt(RateUsPopupController.SESSION_LIMIT_INDEX_KEY, used);
        ObscuredPreferences.SetInt(RateUsPopupController.PLAYED_SESSIONS_KEY, starts);
        var rating = new RateUsPopupController(SceneController.RateUsScoreLimit, SceneController.RateUsSessionLimits, SceneController.RateUsRepeatingSessionLimit);

        // Asking has a side effect. When the answer is true, the index or the count has already
        // been moved on and stored, although no popup was opened, so a second call could answer
        // differently.
        Assert.Equal(shown, rating.ShouldShow());
        Assert.Equal(usedAfter, ObscuredPreferences.GetInt(RateUsPopupController.SESSION_LIMIT_INDEX_KEY));
        Assert.Equal(startsAfter, ObscuredPreferences.GetInt(RateUsPopupController.PLAYED_SESSIONS_KEY));
        rating.Dispose();
    }

    [Fact]
    public void ThirtyFiveGameStartsAskOnceAndTheNextRequestWaitsForNinety()
    {
        using var world = new FlowWorld();
        // Linking the account keeps the invitation, also due after so many starts, from mixing
        // with the rating request.
        world.Online.LinkedFB = true;
        world.GameStarts(35);

        world.PressPlay();
        Assert.NotNull(world.Shown<RateUsPopup>());
        world.Tap(world.Shown<RateUsPopup>()!.xButton!);

        // The count was not reset by the first request: 35 + 54 = 89 is one short of 90, and the
        // next single start reaches it.
        world.GameStarts(54);
        world.PressPlay();
        Assert.Null(world.Shown<RateUsPopup>());
        world.GameStarts(1);
        world.PressPlay();
        Assert.NotNull(world.Shown<RateUsPopup>());
    }

    /// <summary>
    /// Close answers the question panel itself. The other four take two taps: yes or no on the
    /// question picks the positive or the negative panel, and the second tap answers that panel.
    /// </summary>
    public enum RateAnswer { Close, RateNow, NotNowAfterLiking, WriteToSupport, NotNowAfterDisliking }

    [Theory]
    [InlineData(RateAnswer.Close, false)]
    [InlineData(RateAnswer.RateNow, true)]
    [InlineData(RateAnswer.NotNowAfterLiking, false)]
    [InlineData(RateAnswer.WriteToSupport, true)]
    [InlineData(RateAnswer.NotNowAfterDisliking, true)]
    public void RatingWritingToSupportOrDecliningAfterDislikingBanFurtherRequests(RateAnswer answer, bool banned)
    {
        using var world = new FlowWorld();
        PlayerDataManager.OverrideHighscore(15000, upload: false);
        world.PressPlay();
        var popup = world.Shown<RateUsPopup>()!;

        switch (answer)
        {
            case RateAnswer.Close: world.Tap(popup.xButton!); break;
            case RateAnswer.RateNow: world.Tap(popup.yesButton!); world.Tap(popup.yesButtonPositive!); break;
            case RateAnswer.NotNowAfterLiking: world.Tap(popup.yesButton!); world.Tap(popup.noButtonPositive!); break;
            case RateAnswer.WriteToSupport: world.Tap(popup.noButton!); world.Tap(popup.yesButtonNegative!); break;
            case RateAnswer.NotNowAfterDisliking: world.Tap(popup.noButton!); world.Tap(popup.noButtonNegative!); break;
        }
        world.Settle();

        // Whatever the answer, the press ends in the game, and the scene is loaded once.
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);
        Assert.False(popup.IsAlive());
        Assert.Equal(banned, ObscuredPreferences.GetBool(RateUsPopupController.BANNED_FROM_REVIEW_KEY));
        Assert.Equal(answer == RateAnswer.RateNow ? [StoreLinks.Current.reviewPage] : [], world.Urls.Opened);
        Assert.Equal(answer == RateAnswer.WriteToSupport ? 1 : 0, world.Online.SupportMails);
        // A banned player is not asked again, even at the next one-time count.
        ObscuredPreferences.SetInt(RateUsPopupController.PLAYED_SESSIONS_KEY, 30);
        var rating = new RateUsPopupController(SceneController.RateUsScoreLimit, SceneController.RateUsSessionLimits, SceneController.RateUsRepeatingSessionLimit);
        // Thirty starts meet the first one-time limit, which the request by score did not use up.
        // An unbanned player is therefore asked, and the stored ban alone makes the difference.
        Assert.Equal(!banned, rating.ShouldShow());
        rating.Dispose();
    }

    [Fact]
    public void AQuestionPanelAnswerShowsItsPanelAndHidesTheQuestion()
    {
        using var world = new FlowWorld();
        PlayerDataManager.OverrideHighscore(15000, upload: false);
        world.PressPlay();
        var popup = world.Shown<RateUsPopup>()!;
        // Reads a panel's visibility from the CanvasGroup above one of its buttons, 1 for shown
        // and 0 for hidden. The tuples below are in the order question, positive, negative.
        static float Alpha(Button button) => button.GetComponentInParent<CanvasGroup>()!.Alpha;

        Assert.Equal((1f, 0f, 0f), (Alpha(popup.yesButton!), Alpha(popup.yesButtonPositive!), Alpha(popup.yesButtonNegative!)));
        world.Tap(popup.noButton!);
        // The alphas are compared exactly, so the change of panels has to run to its end first.
        world.Settle();
        Assert.Equal((0f, 0f, 1f), (Alpha(popup.yesButton!), Alpha(popup.yesButtonPositive!), Alpha(popup.yesButtonNegative!)));
        Assert.Empty(world.ScenesLoaded);
    }

    [Fact]
    public void MissingIncentiveTemplatesAreLoggedAndPlayGoesStraightToTheGame()
    {
        // Without templates a prompt can be due and still not be made. The first press is due a
        // rating request by score, the later one an invitation by three starts; both failures must
        // be logged, and neither may keep the player from the game.
        using var world = new FlowWorld(templates: false);
        PlayerDataManager.OverrideHighscore(15000, upload: false);
        world.PressPlay();
        world.GameStarts(3);
        world.PressPlay();

        Assert.Equal([GameScenes.GameplayIso, GameScenes.GameplayIso], world.ScenesLoaded);
        Assert.Contains(RateUsPopupController.LoadFailed, world.Errors);
        Assert.Contains(FBConnectPopupController.LoadFailed, world.Errors);
    }

    /// <summary>
    /// The rows fail in different ways: text that is no JSON, a list that repeats an entry, an
    /// entry outside the default order of just 0, and a bare array without the list property.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"list\":[0,0]}")]
    [InlineData("{\"list\":[3]}")]
    [InlineData("[0]")]
    public void AnUnreadableStoredOrderStartsOverInTheDefaultOrderWithALogLine(string stored)
    {
        using var world = new FlowWorld();
        ObscuredPreferences.SetString(SceneController.ORDER_KEY, stored);

        var controller = new SceneController();
        controller.Dispose();

        Assert.Equal([0], controller.Order);
        // The warning has to quote the stored text, so that the bad value can be seen in the log
        // after it has been given up.
        Assert.Contains(world.Logs, l => l.type == LogType.Warning && l.text.Contains(stored, StringComparison.Ordinal));
    }

    [Fact]
    public void ShowingAnInvitationStoresTheRotationAsJson()
    {
        using var world = new FlowWorld();
        world.GameStarts(3);
        world.PressPlay();

        // With a single entry the rotation still reads 0, so this checks that the order is stored
        // at all, and in the object form with a list property.
        Assert.Equal("{\"list\":[0]}", ObscuredPreferences.GetString(SceneController.ORDER_KEY));
    }

    [Fact]
    public void EveryGameStartCountsOnceForEachStoredCounterWhateverControllersLive()
    {
        using var world = new FlowWorld();
        // Both controllers are alive for the first two starts and one for the third. If each added
        // to the stored count, it would reach 2 × 2 + 1 = 5 instead of 3.
        var menu = new SceneController();
        var game = new SceneController();
        world.GameStarts(2);
        game.Dispose();
        world.GameStarts(1);

        Assert.Equal(3, menu.PlayedSessions);
        Assert.Equal(3, ObscuredPreferences.GetInt(SceneController.PLAYED_SESSIONS_KEY));
        Assert.Equal(3, ObscuredPreferences.GetInt(RateUsPopupController.PLAYED_SESSIONS_KEY));
        // A controller made later picks up the stored count instead of starting from 0.
        Assert.Equal(3, new SceneController().PlayedSessions);
        menu.Dispose();
    }
}
