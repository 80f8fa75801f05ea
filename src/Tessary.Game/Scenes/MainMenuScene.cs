using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The menu: the title over a small turning stack of blocks on the style's gradient, the energy and best
/// score along the top with the settings, the play button with its continue and head-start offers, a row of
/// round buttons (leaderboard, styles, achievements, other games), the partner's banner, and the daily and
/// partner rewards waiting in the popup queue.
/// </summary>
public static class MainMenuScene
{
    public const string CanvasName = "Menu Canvas";
    public const string PlayButtonName = "Play Button";
    public const string AchievementsButtonName = "Achievements Button";
    public const string StylesButtonName = "Styles Button";
    /// <summary>The trophy button, the menu's way to the achievements screen.</summary>
    public const string TrophiesButtonName = "Trophies Button";
    public const string SettingsButtonName = "Settings Button";
    public const string MoreGamesButtonName = "More Games Button";
    /// <summary>Days of the daily reward's streak display; from the fifth day on the reward stays the same.</summary>
    public const int StreakDays = 5;

    private static readonly Color PlayColor = new(0.99f, 0.56f, 0.25f);

    public static void Build(Runtime runtime)
    {
        new GameObject("Background").AddComponent<BackgroundGradientController>();

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = 8f;
        camera.Transform.Position = new Vector3(0f, 0f, -20f);
        camera.GameObject.AddComponent<CameraScreenScaler>();
        BuildLogo();

        var canvas = RectTransform.Create(CanvasName);
        canvas.GameObject.AddComponent<Canvas>();
        var menuRoot = ViewKit.Fill(canvas, "Main Menu");
        var uiGroup = ViewKit.Fill(menuRoot, "UI Group");
        var menu = new MainMenuUI { uiGroup = uiGroup.GameObject };

        var top = TopBarManager.Build(uiGroup);
        // The menu has nothing to pause: its corner holds the settings.
        top.PauseButton.GameObject.SetActive(false);
        menu.settingsButton = ViewKit.RoundButton(top.Bar.GetComponent<RectTransform>()!, SettingsButtonName, ButtonStyle.Secondary, Vector2.Zero, 132f);
        var settings = menu.settingsButton.RectTransform;
        settings.AnchorMin = settings.AnchorMax = settings.Pivot = new Vector2(1f, 0.5f);
        MenuIcons.Gear(menu.settingsButton.TargetGraphic!.RectTransform);

        ViewKit.Label(uiGroup, "Title", "", 190f, Color.white, new Vector2(0f, 95f), new Vector2(1000f, 220f), bold: true).Localize("GAME_TITLE");
        ViewKit.Label(uiGroup, "Tagline", "", 54f, Color.white.WithAlpha(0.85f), new Vector2(0f, -45f), new Vector2(1000f, 80f)).Localize("MENU_TAGLINE");

        BuildPlayButton(uiGroup, menu);
        BuildContinueGroup(uiGroup, menu);
        BuildAcceleratorGroup(uiGroup, menu);
        BuildIconRow(uiGroup, menu);
        MarollaBannerManager.Build(uiGroup, new Vector2(0f, -845f));

        menuRoot.GameObject.AddComponent(menu);
        canvas.GameObject.AddComponent(new CanvasManager { mainCanvas = uiGroup.GameObject });
        DailyRewardManager.Build(canvas, StreakDays);
        MarollaPrizeManager.Build(canvas);

        GameAudio.AddToMenuScene();
        OnlineServices.AddToMenuScene(canvas.GameObject, menu.leaderboardButton?.GameObject);
    }

    /// <summary>Leaned towards the player so the tops show, hopping and turning a quarter now and then.</summary>
    private static void BuildLogo()
    {
        var logo = new GameObject("Logo");
        logo.Transform.LocalPosition = new Vector3(0f, 3.7f, 0f);
        logo.Transform.LocalRotation = Rotations.Euler(-28f, 0f, 0f);
        var stack = new GameObject("Logo Stack");
        stack.Transform.SetParent(logo.Transform, keepWorldPlacement: false);
        stack.AddComponent<HoppingLogo>();
        var layers = new[] { new Color(0.99f, 0.62f, 0.26f), new Color(0.36f, 0.78f, 0.58f), new Color(0.32f, 0.6f, 0.96f) };
        for (var i = 0; i < layers.Length; i++)
            MeshRenderer.AddCube(stack.Transform, $"Logo Block {i}", new Vector3(1.5f, 0.9f, 1.5f), new Vector3(0f, i - 1f, 0f), layers[i]);
    }

    /// <summary>The big button with its two faces: plain play, and play with a head start (energy coloured, with the energy sign).</summary>
    private static void BuildPlayButton(RectTransform uiGroup, MainMenuUI menu)
    {
        var play = ViewKit.Element(uiGroup, PlayButtonName, new Vector2(560f, 170f), new Vector2(0f, -235f));
        var face = play.GameObject.AddComponent<Image>();
        face.Color = PlayColor;
        face.CornerRadius = 85f;
        face.OutlineColor = Color.white.WithAlpha(0.9f);
        face.OutlineWidth = 8f;
        menu.playButton = play.GameObject.AddComponent<Button>();
        menu.playButton.FocusFirst = true;
        menu.playButton.Look = PressedLook.ColorTint | PressedLook.Scale;
        play.GameObject.AddComponent(new ButtonAudio { buttonAudio = GameSounds.Button });

        var plain = ViewKit.Fill(play, "Play Face");
        ViewKit.Label(plain, "Label", "", 90f, Color.white, Vector2.Zero, new Vector2(540f, 160f), bold: true).Localize("MENU_PLAY");
        menu.iconPlay = plain.GameObject;

        var fast = ViewKit.Fill(play, "Fast Play Face");
        var fastFace = ViewKit.Rounded(fast, "Face", new Vector2(560f, 170f), Vector2.Zero, Palette.Of(ButtonStyle.Positive).face, 85f);
        fastFace.RaycastTarget = false;
        TopBarManager.EnergyCoin(fast, new Vector2(-180f, 0f));
        ViewKit.Label(fast, "Label", "", 90f, Color.white, new Vector2(50f, 0f), new Vector2(400f, 160f), bold: true).Localize("MENU_PLAY");
        menu.iconFastPlay = fast.GameObject;
        fast.GameObject.SetActive(false);
    }

    /// <summary>Under the play button while a saved game waits: play goes on with it.</summary>
    private static void BuildContinueGroup(RectTransform uiGroup, MainMenuUI menu)
    {
        var group = ViewKit.Rounded(uiGroup, "Continue Group", new Vector2(640f, 110f), new Vector2(0f, -400f), Palette.BarFace, 55f);
        group.RaycastTarget = false;
        ViewKit.Label(group.RectTransform, "Caption", "", 44f, Palette.OnDark, new Vector2(-90f, 0f), new Vector2(420f, 100f), bold: true,
            alignment: TextAnchor.MiddleLeft).Localize("MENU_CONTINUE_SCORE");
        menu.continueScoreText = ViewKit.Label(group.RectTransform, "Score", "0", 54f, Palette.OnDark, new Vector2(200f, 0f), new Vector2(220f, 100f),
            bold: true, alignment: TextAnchor.MiddleRight);
        menu.continuePlayGroup = group.GameObject;
        group.GameObject.SetActive(false);
    }

    /// <summary>The head-start offer: a switch, the points it starts with, and its price of one energy.</summary>
    private static void BuildAcceleratorGroup(RectTransform uiGroup, MainMenuUI menu)
    {
        var group = ViewKit.Rounded(uiGroup, "Accelerator Group", new Vector2(800f, 140f), new Vector2(0f, -405f), Palette.PanelFace.WithAlpha(0.92f), 70f);
        menu.acceleratorGroup = group.GameObject.AddComponent<CanvasGroup>();
        menu.acceleratorToggle = ViewKit.Switch(group.RectTransform, "Accelerator Toggle", "", new Vector2(-10f, 0f), 720f).Localize("MENU_HEAD_START");
        var points = ViewKit.Rounded(group.RectTransform, "Head Start Points", new Vector2(230f, 90f), new Vector2(40f, 0f), Palette.Energy.WithAlpha(0.35f), 45f);
        points.RaycastTarget = false;
        ViewKit.Label(points.RectTransform, "Plus", "+", 48f, Palette.Ink, new Vector2(-62f, 0f), new Vector2(50f, 80f), bold: true);
        menu.acceleratedScoreText = ViewKit.Label(points.RectTransform, "Accelerated Score", "0", 48f, Palette.Ink, new Vector2(20f, 0f), new Vector2(160f, 80f), bold: true);
        group.GameObject.SetActive(false);
    }

    /// <summary>Round buttons with their names: leaderboard, styles (with the new-style mark), achievements, other games.</summary>
    private static void BuildIconRow(RectTransform uiGroup, MainMenuUI menu)
    {
        var row = ViewKit.Element(uiGroup, "Icon Row", new Vector2(1000f, 240f), new Vector2(0f, -640f));
        row.GameObject.AddComponent<CenteredRow>().Pitch = 235f;
        menu.leaderboardButton = IconButton(row, "Leaderboard Button", "MENU_LEADERBOARD", MenuIcons.Podium);
        menu.styleChangeButton = IconButton(row, StylesButtonName, "MENU_STYLES", MenuIcons.Swatches);
        menu.achievementsShortcut = IconButton(row, TrophiesButtonName, "MENU_ACHIEVEMENTS", MenuIcons.Trophy);
        menu.sponsorButton = IconButton(row, MoreGamesButtonName, "MENU_MORE_GAMES", MenuIcons.Tiles);

        var mark = ViewKit.Rounded(menu.styleChangeButton.RectTransform, "New Style Mark", new Vector2(64f), new Vector2(56f, 56f), Palette.Of(ButtonStyle.Danger).face, 32f);
        mark.RaycastTarget = false;
        menu.newStyleCounterText = ViewKit.Label(mark.RectTransform, "Label", MainMenuUI.NEW_STYLE_MARK, 46f, Palette.OnDark, Vector2.Zero, new Vector2(64f), bold: true);
        menu.newStyleCounterObject = mark.GameObject;

        // The achievements button as the menu once had it; the menu hides it and the trophy takes its place.
        menu.achievementsButton = ViewKit.Button(uiGroup, AchievementsButtonName, "", ButtonStyle.Secondary, new Vector2(0f, -520f)).Localize("MENU_ACHIEVEMENTS");
    }

    /// <summary>A round button with its icon and, under it, its name; hiding the button hides the name with it.</summary>
    private static Button IconButton(RectTransform row, string name, string captionId, Action<RectTransform> drawIcon)
    {
        var button = ViewKit.RoundButton(row, name, ButtonStyle.Secondary, new Vector2(0f, 30f), 150f);
        drawIcon(button.TargetGraphic!.RectTransform);
        ViewKit.Label(button.RectTransform, "Caption", "", 36f, Palette.OnDark, new Vector2(0f, -115f), new Vector2(230f, 56f), bold: true).Localize(captionId);
        return button;
    }
}
