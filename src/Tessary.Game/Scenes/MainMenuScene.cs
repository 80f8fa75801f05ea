using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The menu as it stands so far: the title over a small turning stack of blocks, and a Play button that
/// opens the play scene, over the style's gradient.
/// </summary>
public static class MainMenuScene
{
    public const string PlayButtonName = "Play Button";
    public const string AchievementsButtonName = "Achievements Button";

    private static readonly Color ButtonColor = new(0.99f, 0.56f, 0.25f);

    public static void Build(Runtime runtime)
    {
        new GameObject("Background").AddComponent<BackgroundGradientController>();

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = 8f;
        camera.Transform.Position = new Vector3(0f, 0f, -20f);
        camera.GameObject.AddComponent<CameraScreenScaler>();

        // Leaned towards the player so the tops show, turning slowly about its own upright axis.
        var logo = new GameObject("Logo");
        logo.Transform.LocalPosition = new Vector3(0f, 3.7f, 0f);
        logo.Transform.LocalRotation = Rotations.Euler(-28f, 0f, 0f);
        var spinner = new GameObject("Logo Stack");
        spinner.Transform.SetParent(logo.Transform, keepWorldPlacement: false);
        spinner.Transform.LocalRotation = Rotations.Euler(0f, 45f, 0f);
        spinner.AddComponent<Spin>().DegreesPerSecond = 24f;
        var layers = new[] { new Color(0.99f, 0.62f, 0.26f), new Color(0.36f, 0.78f, 0.58f), new Color(0.32f, 0.6f, 0.96f) };
        for (var i = 0; i < layers.Length; i++)
            MeshRenderer.AddCube(spinner.Transform, $"Logo Block {i}", new Vector3(1.5f, 0.9f, 1.5f), new Vector3(0f, i - 1f, 0f), layers[i]);

        var canvas = RectTransform.Create("Menu Canvas");
        canvas.GameObject.AddComponent<Canvas>();

        var title = RectTransform.Create("Title", canvas);
        title.AnchoredPosition = new Vector2(0f, 80f);
        title.SizeDelta = new Vector2(1000f, 220f);
        var titleText = title.GameObject.AddComponent<Text>();
        titleText.Localize("GAME_TITLE");
        titleText.FontSize = 190f;
        titleText.Bold = true;

        var tagline = RectTransform.Create("Tagline", canvas);
        tagline.AnchoredPosition = new Vector2(0f, -60f);
        tagline.SizeDelta = new Vector2(1000f, 80f);
        var taglineText = tagline.GameObject.AddComponent<Text>();
        taglineText.Localize("MENU_TAGLINE");
        taglineText.FontSize = 54f;
        taglineText.Color = Color.white.WithAlpha(0.85f);

        var play = RectTransform.Create(PlayButtonName, canvas);
        play.AnchoredPosition = new Vector2(0f, -420f);
        play.SizeDelta = new Vector2(560f, 170f);
        var face = play.GameObject.AddComponent<Image>();
        face.Color = ButtonColor;
        face.CornerRadius = 85f;
        face.OutlineColor = Color.white.WithAlpha(0.9f);
        face.OutlineWidth = 8f;
        var button = play.GameObject.AddComponent<Button>();
        button.Look = PressedLook.ColorTint | PressedLook.Scale;
        button.OnClick.AddListener(static () =>
        {
            AnalyticsManager.Instance?.PlayButtonPressed();
            SceneManager.LoadScene(GameScenes.GameplayIso);
        });
        play.GameObject.AddComponent(new ButtonAudio { buttonAudio = GameSounds.Button });

        var label = RectTransform.Create("Label", play);
        label.Stretch();
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Localize("MENU_PLAY");
        labelText.FontSize = 90f;
        labelText.Bold = true;
        labelText.RaycastTarget = false;

        AddAchievementsButton(canvas);
        StyleMenuButton.Build(canvas, new Vector2(0f, -800f));

        GameAudio.AddToMenuScene();
        OnlineServices.AddToMenuScene(canvas.GameObject);
    }

    /// <summary>A button under Play that opens the achievements screen, with the spinner up and the menu hidden while the player is signed in.</summary>
    private static void AddAchievementsButton(RectTransform canvas)
    {
        var popups = RectTransform.Create("Menu Popups");
        var button = ViewKit.Button(canvas, AchievementsButtonName, "", ButtonStyle.Secondary, new Vector2(0f, -620f)).Localize("MENU_ACHIEVEMENTS");
        button.OnClick.AddListener(() =>
        {
            if (Ach.AchievementsManager.Instance is not { } achievements) return;
            var spinner = LoadingPopup.GetInstance(popups.Transform);
            canvas.GameObject.SetActive(false);
            achievements.ShowAchievements(popups.Transform, canvas.GameObject, () =>
            {
                spinner?.ClosePopup();
                canvas.GameObject.SetActive(true);
            });
        });
    }
}

/// <summary>Turns its object about the world's vertical axis, for a little life on the menu.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.DeltaTime, 0f));
}
