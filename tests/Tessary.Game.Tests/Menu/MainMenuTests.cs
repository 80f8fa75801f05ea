/*
 * Runs the real menu scene without a window and checks what the player sees, what is kept and
 * which scene or link follows. Each test creates a FlowWorld, arranges player data or the online
 * answers, and brings the menu up, mostly through OpenMenu, which also empties the list of loaded
 * scenes. Input then arrives as taps, keys, direct method calls or published messages, and Settle
 * waits out the popup animation before results are read. Results come from the active state of
 * menu objects, from the recording fakes and from static managers such as HardCurrencyManager and
 * PlayerDataManager.
 */
using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Menu;

/// <summary>
/// Energy, player data and styles are reached through static members, so these tests share them.
/// xUnit runs the tests of one class one after another by default, which keeps one test from
/// changing the values under another.
/// </summary>
public sealed class MainMenuTests
{
    /// <summary>A stored game in progress, as the game scene leaves it when the window closes.</summary>
    private static void StoreGame(int score, bool over = false) =>
        ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(new GameState { currentScore = score, gameOver = over }));

    /// <summary>
    /// Rows 4000 and 4001 pin the limit as exclusive. An unfinished game beats the head start at
    /// 4001 and is still offered at a high score of 0, while a finished or unreadable one counts as
    /// no game.
    /// </summary>
    [Theory]
    // high score, stored game → head-start offer shown, continue shown
    [InlineData(4000, null, false, false)]
    [InlineData(4001, null, true, false)]
    [InlineData(4001, "playing", false, true)]
    [InlineData(4001, "over", true, false)]
    [InlineData(4001, "broken", true, false)]
    [InlineData(0, "playing", false, true)]
    public void TheMenuOffersToContinueAReadableUnfinishedGameElseAHeadStartAbove4000(int highScore, string? stored, bool headStart, bool continues)
    {
        // The world comes first, then the player data, then the menu: the assertions read what the
        // menu decided during its first frame, so data stored later would come too late.
        using var world = new FlowWorld(realMenu: true);
        PlayerDataManager.OverrideHighscore(highScore, upload: false);
        switch (stored)
        {
            case "playing": StoreGame(1234); break;
            case "over": StoreGame(1234, over: true); break;
            case "broken": ObscuredPreferences.SetString(GameStateSaver.gameStateKey, "{not a game"); break;
        }

        var menu = world.OpenMenu();

        Assert.Equal(headStart, menu.acceleratorGroup!.GameObject.ActiveSelf);
        Assert.Equal(continues, menu.continuePlayGroup!.ActiveSelf);
        Assert.Equal(AcceleratorManager.GetAcceleratedScore(highScore).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.acceleratedScoreText!.Value);
        // The check above takes its expectation from GetAcceleratedScore and would follow a change
        // in the formula; the literal 2400 for 4001 holds the formula itself in place.
        if (highScore == 4001) Assert.Equal("2400", menu.acceleratedScoreText.Value);
    }

    public enum Answer { NotAsked, Ok, Cancel }

    /// <summary>
    /// Without energy the reminder never appears, whatever the player said about reminders. With 1
    /// energy, a player who declined reminders gets the head start at once, and otherwise the
    /// answer decides.
    /// </summary>
    [Theory]
    // energy, asked not to be reminded, answer to the reminder → head start chosen
    [InlineData(0, false, Answer.NotAsked, false)]
    [InlineData(0, true, Answer.NotAsked, false)]
    [InlineData(1, true, Answer.NotAsked, true)]
    [InlineData(1, false, Answer.Ok, true)]
    [InlineData(1, false, Answer.Cancel, false)]
    public void SwitchingTheHeadStartOnNeedsEnergyAndAYesToTheReminderUnlessThePlayerSaidNotToRemind(int energy, bool dontRemind, Answer answer, bool chosen)
    {
        using var world = new FlowWorld(realMenu: true);
        // 5000 lies above the 4000 limit and this test stores no game, so the head-start group is
        // on screen and its toggle can be tapped.
        PlayerDataManager.OverrideHighscore(5000, upload: false);
        HardCurrencyManager.Amount = energy;
        AcceleratorReminderPopup.DontRemindMe = dontRemind;
        var menu = world.OpenMenu();

        world.Tap(menu.acceleratorToggle!);
        var reminder = world.Shown<AcceleratorReminderPopup>();
        // NotAsked is an expectation as well as an input: in those rows a reminder on screen is a
        // failure, and in the others a missing one is.
        Assert.Equal(answer != Answer.NotAsked, reminder is not null);
        if (reminder is not null)
        {
            Assert.False(menu.uiGroup.ActiveSelf);
            world.Tap(answer == Answer.Ok ? reminder.okButton! : reminder.cancelButton!);
        }

        Assert.True(menu.uiGroup.ActiveSelf);
        Assert.Equal(chosen, AcceleratorManager.UseAccelerator);
        Assert.Equal(chosen, menu.acceleratorToggle!.IsOn);
        // The two icons exclude each other, so they are compared as a pair: a chosen head start
        // must give (false, true), and a refused one (true, false).
        Assert.Equal((!chosen, chosen), (menu.iconPlay!.ActiveSelf, menu.iconFastPlay!.ActiveSelf));
    }

    [Fact]
    public void PlayHidesTheMenuAndGoesToTheGameThroughTheSceneController()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();

        world.Tap(menu.playButton!);
        world.Host.Step();

        // OpenMenu cleared the list after the menu's own load, so a single entry means play loaded
        // the game scene once and nothing else.
        Assert.Equal([GameScenes.GameplayIso], world.ScenesLoaded);
    }

    public enum Kind { Styles, Settings, MoreGames }

    [Theory]
    [InlineData(Kind.Styles)]
    [InlineData(Kind.Settings)]
    [InlineData(Kind.MoreGames)]
    public void ADoublePressOpensOnePopupAndTheMenuComesBackWhenItCloses(Kind kind)
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        Action open = kind switch
        {
            Kind.Styles => menu.ShowStyleChange,
            Kind.Settings => menu.ShowSettings,
            _ => menu.ShowSponsorPopup,
        };

        // Called directly, twice with no frame between, which Tap could not do because it settles
        // before and after each press.
        open();
        open();
        world.Settle();

        // The lookup is itself a check: Assert.Single fails when two live popups of the kind
        // exist, even if one is hidden.
        Button Close() => kind switch
        {
            Kind.Styles => Assert.Single(world.FindAll<StyleChangePopup>()).closeButton!,
            Kind.Settings => Assert.Single(world.FindAll<SettingsPopup>()).closeButton!,
            _ => Assert.Single(world.FindAll<SponsorPopup>()).closeButton!,
        };
        var close = Close();
        Assert.False(menu.uiGroup.ActiveSelf);
        world.Tap(close);
        world.Settle();
        Assert.True(menu.uiGroup.ActiveSelf);
        // The guard that swallowed the second press must let go on closing, and the Close call
        // below also proves that no earlier popup lingers beside the new one.
        open();
        world.Settle();
        Close();
    }

    [Theory]
    // version check passed → the leaderboard button shows
    [InlineData(true)]
    [InlineData(false)]
    public void TheLeaderboardButtonShowsOnlyWhenTheVersionCheckPassedAndTheAchievementsStayReachable(bool versionMet)
    {
        using var world = new FlowWorld(realMenu: true);
        // Set before the menu is built, because the button's visibility is read straight after the
        // first frame.
        world.Online.VersionRequirementMet = versionMet;

        var menu = world.OpenMenu();

        Assert.Equal(versionMet, menu.leaderboardButton!.GameObject.ActiveSelf);
        Assert.False(menu.achievementsButton!.GameObject.ActiveSelf);
        // ActiveInHierarchy also requires every parent to be active, so this shows the shortcut is
        // really on screen; ActiveSelf would pass under a hidden parent.
        Assert.True(menu.achievementsShortcut!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLeaderboardButtonOpensTheAccountPopupFirstOnceAndTheMenuReturnsWhenItIsCancelled()
    {
        using var world = new FlowWorld(realMenu: true);
        world.Online.VersionRequirementMet = true;
        var menu = world.OpenMenu();

        // IsLoggedIn is left at false, the case where the account popup comes before the
        // leaderboard. The second press follows without a frame between and must not add another
        // popup.
        menu.LeaderboardButtonPressed();
        menu.LeaderboardButtonPressed();
        world.Settle();

        var popup = Assert.Single(world.FindAll<FacebookPopup>());
        Assert.Same(popup, menu.facebookPopup);
        // Parented to the menu itself, so the popup stays visible and can be tapped while uiGroup
        // is switched off.
        Assert.Equal(menu.Transform, popup.Transform.Parent);
        Assert.False(menu.uiGroup.ActiveSelf);
        world.Tap(popup.closeButton);
        Assert.True(menu.uiGroup.ActiveSelf);
        // Cancelling must end the attempt and not carry on to the leaderboard.
        Assert.Null(menu.leaderboardPopup);
    }

    [Fact]
    public void ClosingTheStyleListKeepsTheSelectedStyleEvenWhenNothingWasPicked()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        // A null and an empty ID both mean that no choice is stored; the pattern turns either into
        // null, so one assertion covers both.
        Assert.Null(PlayerDataManager.SelectedStyleId is { Length: > 0 } ? PlayerDataManager.SelectedStyleId : null);

        menu.ShowStyleChange();
        world.Settle();
        world.Tap(menu.styleChangePopup!.closeButton!);

        // A style is in use even though none was stored, and closing the list must write that
        // style's ID.
        Assert.Equal(Styles.StyleManager.SelectedStyle!.Data.ID, PlayerDataManager.SelectedStyleId);
        Assert.True(menu.uiGroup.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStylePickedInTheListIsKeptWhenTheGameClosesOrTheMenuGoesWithTheListStillOpen(bool quit)
    {
        using var world = new FlowWorld(realMenu: true);
        // Gives the First call below an unlocked style other than the selected one; without a
        // match it would throw.
        PlayerDataManager.UnlockStyle(Styles.StyleManager.AvailableStyles[^1].Data.ID);
        var menu = world.OpenMenu();
        menu.ShowStyleChange();
        world.Settle();
        var other = menu.styleChangePopup!.entries.First(e => e.style != Styles.StyleManager.SelectedStyle && e.style.IsUnlocked);
        other.selectButton.OnClick.Invoke();
        // Picking changes the style in use at once. The stored ID is checked only after leaving,
        // with the list never closed.
        Assert.Same(other.style, Styles.StyleManager.SelectedStyle);

        // Quitting leaves the scene's objects in place while loading another scene removes them,
        // so saving on only one of these paths would fail a row.
        if (quit) world.Host.Quit();
        else world.Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        world.Host.Step();

        Assert.Equal(other.style.Data.ID, PlayerDataManager.SelectedStyleId);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheNewStyleMarkFollowsTheCountOfStylesNotYetSeen()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        Assert.False(menu.newStyleCounterObject!.ActiveSelf);

        Styles.StyleManager.NewStyleCount = 1;
        // The count is changed behind the menu's back, and one frame must be enough for the menu
        // to notice it.
        world.Host.Step();

        Assert.True(menu.newStyleCounterObject.ActiveSelf);
        Assert.Equal("!", menu.newStyleCounterText!.Value);
    }

    /// <summary>
    /// The rows fit (streak + 1) / 2 in whole numbers: 3 and 4 give 2, while 5 and 6 give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    public void ADailyRewardShowsTheStreakAndGrantsItsEnergyOnce(int streak, int energy)
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        var daily = world.Find<DailyRewardManager>()!;

        EventAggregator.Publish(new DailyRewardMessage { streak = streak });
        world.Settle();

        Assert.True(daily.popup!.ActiveSelf);
        Assert.False(menu.uiGroup.ActiveSelf);
        Assert.Equal("+" + energy, daily.energyAmountText!.Value);
        // Ticks stop at the number of days on display: a streak longer than StreakDays marks them
        // all and no more.
        Assert.Equal(Math.Min(streak, MainMenuScene.StreakDays), daily.streakUI.Count(day => day.checkmark!.ActiveSelf));
        Assert.All(daily.streakUI, day => Assert.Equal(day.checkmark!.ActiveSelf ? 1f : 0.6f, day.group!.Alpha));
        world.Tap(daily.okButton!);
        Assert.True(menu.uiGroup.ActiveSelf);
        Assert.False(daily.popup.ActiveSelf);
        // The tap has already claimed, and leaving the menu also grants whatever is unclaimed.
        // Neither this call nor the scene load may pay again: a streak of 3 ends at 2 energy, not
        // 4.
        daily.Claim();
        world.Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);

        Assert.Equal(energy, HardCurrencyManager.Amount);
    }

    [Fact]
    public void ADailyRewardThatArrivesBeforeTheMenuShowsIsNotMissed()
    {
        using var world = new FlowWorld(realMenu: true);
        // Loaded without OpenMenu, whose frame step would let the menu start before it can be
        // hidden.
        world.Host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        // The version check keeps the menu hidden for its first frames; the server's day may come meanwhile.
        world.Find<MainMenuUI>()!.Transform.Root.GameObject.SetActive(false);
        EventAggregator.Publish(new DailyRewardMessage { streak = 2 });
        // Nothing is published after this, so a popup can only come from the message that arrived
        // while the root was inactive.
        world.Find<MainMenuUI>()!.Transform.Root.GameObject.SetActive(true);
        world.Settle();

        var daily = world.Find<DailyRewardManager>()!;
        Assert.True(daily.popup!.ActiveInHierarchy);
        world.Tap(daily.okButton!);
        Assert.Equal(1, HardCurrencyManager.Amount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingTheMenuOrClosingTheGameWithTheRewardsOpenOrWaitingGrantsThemOnce(bool quit)
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        EventAggregator.Publish(new MarollaLoginRewardMessage());
        EventAggregator.Publish(new DailyRewardMessage { streak = 3 });
        world.Settle();
        // The partner reward was published first, so the daily one must still be waiting its turn;
        // leaving now covers an open reward and a waiting one together.
        Assert.False(world.Find<DailyRewardManager>()!.popup!.ActiveSelf);

        // Closing the window destroys nothing: the quit itself must grant.
        if (quit) world.Host.Quit();
        else world.Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        world.Host.Step();

        // A streak of 3 is worth 2 energy on top of the partner amount, so a lost or doubled grant
        // changes the sum.
        Assert.Equal(2 + MarollaPrizeManager.RewardAmount, HardCurrencyManager.Amount);
        Assert.True(PlayerDataManager.GotMarollaReward);
    }

    [Fact]
    public void ThePartnerRewardComesOnceAndTakesTheBannerAway()
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        var banner = world.Find<MarollaBannerManager>()!;
        Assert.True(banner.banner!.ActiveSelf);
        Assert.False(banner.bannerBackup!.ActiveSelf);

        EventAggregator.Publish(new MarollaLoginRewardMessage());
        world.Settle();
        world.Tap(world.Find<MarollaPrizeManager>()!.okButton!);

        Assert.Equal(MarollaPrizeManager.RewardAmount, HardCurrencyManager.Amount);
        Assert.False(banner.banner.ActiveSelf);
        // The reward has been granted by now, so a repeated message must neither open the popup
        // nor add energy.
        EventAggregator.Publish(new MarollaLoginRewardMessage());
        world.Settle();
        Assert.False(world.Find<MarollaPrizeManager>()!.popup!.ActiveSelf);

        world.OpenMenu();
        // Looked up again because the second visit built a new scene with its own banner; the
        // reward must be remembered across visits.
        banner = world.Find<MarollaBannerManager>()!;
        Assert.False(banner.banner!.ActiveSelf || banner.bannerBackup!.ActiveSelf);
        Assert.Equal(MarollaPrizeManager.RewardAmount, HardCurrencyManager.Amount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePartnerBannerLinksToItsWebPageOrWhenTheSearchHostFailsToItsStorePage(bool searchHostReachable)
    {
        using var world = new FlowWorld(realMenu: true);
        world.Online.SearchHostReachable = searchHostReachable;
        world.OpenMenu();
        var banner = world.Find<MarollaBannerManager>()!;
        // A machine without any network shows the web banner whatever the search host says.
        var web = searchHostReachable || !Application.IsNetworkAvailable;

        // Taps the banner that should be visible, so showing the wrong one also leaves the
        // expected link unopened.
        world.Tap(web ? banner.button! : banner.buttonBackup!);

        Assert.Equal((web, !web), (banner.banner!.ActiveSelf, banner.bannerBackup!.ActiveSelf));
        Assert.Equal([web ? StoreLinks.Current.partnerWebLink : StoreLinks.Current.partnerStorePage], world.Urls.Opened);
    }

    [Fact]
    public void TheOtherGamesPopupOpensThePartnerAndEachGameOnItsStorePage()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        menu.ShowSponsorPopup();
        var popup = world.Find<SponsorPopup>()!;

        world.Tap(popup.marollaButton!);
        // Tapped in list order after the partner button, so the recorded links must match the
        // expected list position by position.
        foreach (var game in popup.otherGameButtons) world.Tap(game);

        Assert.Equal([StoreLinks.Current.partnerStorePage, .. StoreLinks.Current.otherGames.Select(g => g.storePage)], world.Urls.Opened);
        Assert.Equal(StoreLinks.Current.otherGames.Count, popup.otherGameButtons.Count);
        Assert.All(world.Urls.Opened, url => Assert.StartsWith("https://", url));
    }

    [Fact]
    public void EscapeOnTheMenuAsksWhetherToQuitTheGameAndNoKeepsItRunning()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();
        // Steps past the key press and then waits out the popup animation, so the next key meets a
        // finished screen and not a popup still opening or closing.
        void Press(Key key)
        {
            world.Host.Input.TapKey(key);
            world.Host.Step(2);
            world.Settle();
        }

        // Escape in a popup of the menu only closes the popup.
        menu.ShowSettings();
        world.Settle();
        Press(Key.Escape);
        Assert.Null(world.Shown<YesNoPopup>());

        // With the settings closed, the same key now reaches the menu and raises the quit
        // question.
        Press(Key.Escape);
        Assert.Equal(MainMenuUI.QUIT_APP_CONFIRMATION, world.Shown<YesNoPopup>()?.title?.Value);
        Assert.False(menu.uiGroup.ActiveSelf);
        // Escape answers the question with no: it closes, the menu returns and no quit is
        // requested.
        Press(Key.Escape);
        Assert.Null(world.Shown<YesNoPopup>());
        Assert.True(menu.uiGroup.ActiveSelf);
        Assert.False(world.Host.Runtime.QuitRequested);

        // Escape asks again and Enter says yes. QuitRequested was false just before, so the quit
        // comes from this answer.
        Press(Key.Escape);
        Press(Key.Enter);
        Assert.True(world.Host.Runtime.QuitRequested);
    }
}
