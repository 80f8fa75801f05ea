/*
 * Checks the settings popup: which buttons it offers for the actions and account state it is
 * given, what each press does, and whether the popup then hides, comes back or leaves for good.
 * Most tests set the state first and then call Open, which puts the popup on the HUD; two go
 * through the menu's own ShowSettings instead. Confirmations appear as a separate YesNoPopup,
 * found through world.Shown, and counters in the callbacks show how often an action ran.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Menu;

public sealed class SettingsPopupTests
{
    /// <summary>
    /// The actions passed here also decide the layout: leaving out restart and quit gives the
    /// menu's version with the reset button, and a missing link or unlink action hides its button.
    /// Init comes after parenting, and Settle lets the popup finish opening before a test taps it.
    /// </summary>
    private static SettingsPopup Open(FlowWorld world, Action? close, Action? restart = null, Action? quit = null, Action? unlink = null, Action? link = null)
    {
        var popup = SettingsPopup.GetInstance()!;
        popup.Transform.SetParent(world.Hud.Transform, keepWorldPlacement: false);
        popup.Init(close, restart, quit, unlink, link);
        world.Settle();
        return popup;
    }

    /// <summary>
    /// ActiveSelf is the part's own switch and ignores its parents, so a button can count as shown
    /// while the popup around it is hidden.
    /// </summary>
    private static bool Shown(Component part) => part.GameObject.ActiveSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameOffersRestartAndQuitAndTheMenuOffersAResetInstead(bool inGame)
    {
        using var world = new FlowWorld();
        // The popup is not told where it is. Being given restart and quit actions, even empty
        // ones, is what makes it the in-game version.
        var popup = inGame ? Open(world, () => { }, () => { }, () => { }) : Open(world, () => { });

        Assert.Equal((inGame, inGame, !inGame), (Shown(popup.restartButton!), Shown(popup.quitButton!), Shown(popup.resetProgressButton!)));
    }

    [Fact]
    public void TheMenusSettingsHaveNoRestartOrQuit()
    {
        using var world = new FlowWorld(realMenu: true);
        var menu = world.OpenMenu();

        // Going through the menu, and not through Open, tests the actions that the menu itself
        // passes.
        menu.ShowSettings();
        var popup = world.Find<SettingsPopup>()!;

        Assert.False(Shown(popup.restartButton!) || Shown(popup.quitButton!));
        Assert.Same(menu.settingsPopup, popup);
        Assert.Equal(menu.Transform, popup.Transform.Parent);
    }

    [Theory]
    [InlineData(false, SettingsPopup.RESTART_CONFIRMATION)]
    [InlineData(true, SettingsPopup.QUIT_CONFIRMATION)]
    public void NoBringsTheSettingsBackAndYesRunsTheActionLeavingThemHidden(bool quit, string question)
    {
        using var world = new FlowWorld();
        var calls = 0;
        // The action not under test is left empty, so calls would stay at 0 if a button ran the
        // wrong one.
        var popup = quit ? Open(world, null, () => { }, () => calls++) : Open(world, null, () => calls++, () => { });
        var button = quit ? popup.quitButton! : popup.restartButton!;

        // Presses the button and checks that the settings hide behind the right question. It runs
        // twice, so the second round also shows that the question can be asked again after a No.
        YesNoPopup Ask()
        {
            world.Tap(button);
            Assert.False(popup.GameObject.ActiveSelf);
            var confirmation = world.Shown<YesNoPopup>()!;
            Assert.Equal(question, confirmation.title!.Value);
            return confirmation;
        }

        world.Tap(Ask().noButton!);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0, calls);

        world.Tap(Ask().yesButton!);
        world.Settle();
        Assert.Equal(1, calls);
        // After Yes the popup is hidden but not destroyed: unlike after No, it does not bring
        // itself back.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void CloseRunsItsActionOnceAndThePopupLeaves()
    {
        using var world = new FlowWorld();
        var closes = 0;
        var popup = Open(world, () => closes++);

        // A second press while it leaves is not a second close.
        popup.closeButton!.OnClick.Invoke();
        world.Host.Step();
        popup.closeButton.OnClick.Invoke();
        world.Settle();

        Assert.Equal(1, closes);
        Assert.False(popup.IsAlive());
    }

    /// <summary>
    /// Unlink needs an account manager, a signed-in player and an unlink action. Link needs nobody
    /// signed in, a link action and a passed version check. In the last row there is no manager, so
    /// the signed-in flag does not count and link is offered. No row shows both buttons.
    /// </summary>
    [Theory]
    // account manager, signed in, unlink action, link action, version check passed → unlink shown, link shown
    [InlineData(true, true, true, true, true, true, false)]
    [InlineData(true, true, false, true, true, false, false)]
    [InlineData(true, false, true, true, true, false, true)]
    [InlineData(true, false, true, false, true, false, false)]
    [InlineData(true, false, true, true, false, false, false)]
    [InlineData(false, true, true, true, true, false, true)]
    public void TheLinkAndUnlinkButtonsFollowTheAccount(bool manager, bool signedIn, bool unlink, bool link, bool versionMet, bool unlinkShown, bool linkShown)
    {
        using var world = new FlowWorld();
        world.Online.AccountManagerExists = manager;
        world.Online.IsLoggedIn = signedIn;
        world.Online.VersionRequirementMet = versionMet;

        var popup = Open(world, null, unlink: unlink ? () => { } : null, link: link ? () => { } : null);

        Assert.Equal((unlinkShown, linkShown), (Shown(popup.unlinkFBButton!), Shown(popup.linkFBButton!)));
    }

    [Fact]
    public void ASignInWhileTheSettingsAreUpTurnsTheLinkButtonIntoTheUnlinkButtonAndBack()
    {
        using var world = new FlowWorld();
        var links = 0;
        var popup = Open(world, null, unlink: () => { }, link: () => links++);

        world.Tap(popup.linkFBButton!);
        Assert.Equal(1, links);
        Assert.NotNull(world.Online.LoginSpinner);
        // The tap just starts the sign-in. The connection events are what swap the two buttons, so
        // the test raises them itself.
        world.Online.RaiseConnected();
        Assert.Equal((true, false), (Shown(popup.unlinkFBButton!), Shown(popup.linkFBButton!)));
        world.Online.RaiseDisconnected();
        Assert.Equal((false, true), (Shown(popup.unlinkFBButton!), Shown(popup.linkFBButton!)));

        popup.closeButton!.OnClick.Invoke();
        world.Settle();
        // A closed popup must have let go of the account events; a handler still attached would
        // run here on a popup that is gone.
        world.Online.RaiseConnected();
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void UnlinkingAsksNamingTheAccountServiceAndTheSettingsComeBackAfterwards()
    {
        using var world = new FlowWorld();
        world.Online.IsLoggedIn = true;
        var unlinks = 0;
        var popup = Open(world, null, unlink: () => unlinks++, link: () => { });
        // The service's name is put into the text as it stands on the button, and in capitals in
        // the question.
        Assert.Equal("Log out from Test account", popup.unlinkFBButton!.GetComponentInChildren<Text>()!.Value);

        world.Tap(popup.unlinkFBButton!);
        var question = world.Shown<YesNoPopup>()!;
        Assert.Equal("LOG OUT FROM TEST ACCOUNT?", question.title!.Value);
        world.Tap(question.yesButton!);

        Assert.Equal(1, unlinks);
        Assert.NotNull(world.Online.LoginSpinner);
        // Here the settings come back after Yes, unlike after restart or quit, because the player
        // stays where he is.
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheGamesServiceButtonSignsOutForRealAndGoes()
    {
        using var world = new FlowWorld();
        var service = Ach.AchievementsManager.GamesService;
        // The games service is reached through a static property, so signing in here, before Open,
        // is what makes the popup offer the button.
        service.Authenticate(static _ => { });
        var popup = Open(world, null);
        Assert.True(Shown(popup.gpsLogoutButton!));

        world.Tap(popup.gpsLogoutButton!);

        Assert.False(service.IsAuthenticated);
        Assert.False(Shown(popup.gpsLogoutButton!));
        // A newly opened popup asks the service afresh, so this would fail if the press had hidden
        // the button without signing out.
        Assert.False(Shown(Open(world, null).gpsLogoutButton!));
    }

    [Fact]
    public void AChosenLanguageShowsAtOnceEverywhereAndIsRememberedForTheNextStart()
    {
        using var world = new FlowWorld(realMenu: true);
        // Starting from English fixes both the title text searched for below and the language that
        // the first tap leads to.
        LocalizationManager.Instance!.language = SystemLanguage.English;
        var menu = world.OpenMenu();
        menu.ShowSettings();
        var popup = world.Find<SettingsPopup>()!;
        // The Text itself is kept, because after the change it can no longer be found by its
        // English value.
        var title = popup.GameObject.GetComponentsInChildren<Text>().First(t => t.Value == "SETTINGS");

        world.Tap(popup.languageButton!);

        Assert.Equal("EINSTELLUNGEN", title.Value);
        Assert.Equal("Deutsch", popup.languageButton!.GetComponentInChildren<Text>()!.Value);
        // Inactive parts are searched too, so the menu's text is found even if it is switched off
        // behind the settings.
        Assert.Contains(menu.uiGroup.GetComponentsInChildren<Text>(includeInactive: true), t => t.Value == "Spielen");
        Assert.Equal("German", Preferences.GetString(LanguageSetting.LANGUAGE_KEY));
        // A stored language wins over the one passed in. If the stored name is not a known
        // language, as below, the passed one is used and a warning names the bad value.
        Assert.Equal(SystemLanguage.German, LanguageSetting.StartLanguage(SystemLanguage.English));
        Preferences.SetString(LanguageSetting.LANGUAGE_KEY, "Klingon");
        Assert.Equal(SystemLanguage.French, LanguageSetting.StartLanguage(SystemLanguage.French));
        Assert.Contains(world.Logs, l => l.type == LogType.Warning && l.text.Contains("Klingon", StringComparison.Ordinal));
        // A text with a value in it follows the language too.
        world.Tap(popup.languageButton!);
        Assert.Equal("Versione " + Application.Version, popup.versionText!.Value);
        LocalizationManager.Instance.language = SystemLanguage.English;
    }

    [Fact]
    public void TheFullscreenSwitchShowsAndSetsWhetherTheGameFillsTheScreen()
    {
        using var world = new FlowWorld();
        // Set before the popup opens, because the toggle must take its first state from the
        // application.
        Application.FullScreen = true;
        var popup = Open(world, null);
        Assert.True(popup.fullscreenToggle!.IsOn);

        world.Tap(popup.fullscreenToggle);

        Assert.False(Application.FullScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResettingProgressAsksFirstAndYesWipesTheRecordAndTheSavedGame(bool yes)
    {
        using var world = new FlowWorld();
        PlayerDataManager.OverrideHighscore(9000, upload: false);
        PlayerDataManager.SetTutorialCompleted();
        ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(new GameState { currentScore = 10 }));
        // The currency is the control value: the reset clears the high score, the tutorial flag
        // and the saved game, but must leave these 4 untouched.
        HardCurrencyManager.Amount = 4;
        var popup = Open(world, null);

        world.Tap(popup.resetProgressButton!);
        var question = world.Shown<YesNoPopup>()!;
        Assert.Equal(SettingsPopup.RESET_CONFIRMATION, question.title!.Value);
        world.Tap(yes ? question.yesButton! : question.noButton!);
        world.Host.Step();

        Assert.Equal(yes ? 0 : 9000, PlayerDataManager.HighScore);
        Assert.Equal(!yes, PlayerDataManager.IsTutorialComplete);
        Assert.Equal(!yes, ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        Assert.Equal(4, HardCurrencyManager.Amount);
        // Yes loads the main menu again; No loads nothing.
        Assert.Equal(yes ? [GameScenes.MainMenu] : [], world.ScenesLoaded);
        // After No the popup must be both alive and active. After Yes it may be destroyed or just
        // hidden, and either one passes.
        Assert.Equal(!yes, popup.IsAlive() && popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSupportButtonComposesTheSupportMail()
    {
        using var world = new FlowWorld();
        var popup = Open(world, null);

        // The support button is a component of its own inside the popup, so it is found by type
        // and not through a field of SettingsPopup.
        world.Tap(popup.GetComponentInChildren<SupportButton>()!.supportButton!);

        Assert.Equal(1, world.Online.SupportMails);
    }
}
