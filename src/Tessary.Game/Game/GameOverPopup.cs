using System.Globalization;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Shown when a game has ended: the score and the high score from before the game. A new high score is
/// celebrated: after a pause the sound plays, the old high score fades out and the new score slides into
/// its place; the ways out of the popup stay hidden until that is over.
/// </summary>
public sealed class GameOverPopup : Component
{
    public const string ResourcePath = "Popups/GameOverPopup";

    /// <summary>The animator trigger set when the new high score is revealed (it pops the badge).</summary>
    public const string NewHighscoreTrigger = "NewHighscore";

    public Text? currentScoreText;
    public Text? highscoreText;
    public Button? restartButton;
    public Button? menuButton;
    public Button? leaderboardButton;
    public AudioSource? highscoreAudio;
    public Animator? celebration;

    /// <summary>Seconds of the pause before the reveal, and of the reveal itself.</summary>
    public float highscoreAnimDuration = 0.8f;

    /// <summary>
    /// <paramref name="highscore"/> is the high score from before the game; above it the animation plays.
    /// The restart button, where the template has one, starts a new game.
    /// </summary>
    public void Init(int currentScore, int highscore, Action restartCallback, Action menuCallback)
    {
        menuButton?.OnClick.AddListener(menuCallback);
        leaderboardButton?.OnClick.AddListener(LeaderboardButtonPressed);
        leaderboardButton?.GameObject.SetActive(LeaderboardOffered);
        if (!LeaderboardOffered) CloseUpLeaderboardRow();
        restartButton?.OnClick.AddListener(restartCallback);
        if (currentScoreText is not null) currentScoreText.Value = currentScore.ToString(CultureInfo.InvariantCulture);
        if (highscoreText is not null) highscoreText.Value = highscore.ToString(CultureInfo.InvariantCulture);
        if (highscore < currentScore) PlayHighscoreAnim();
    }

    /// <summary>The leaderboard, through the link popup first when the player is not signed in.</summary>
    public void LeaderboardButtonPressed() => LeaderboardAccess.ShowLeaderboardOrLinkFirst(GameObject, delayAfterLink: 1f);

    public void ShowFacebook() => Access.ShowFacebook();

    public void ShowLeaderboard(float delay) => Access.ShowLeaderboard(delay);

    /// <summary>The link popup and the leaderboard opened from here, while they live.</summary>
    public FacebookPopup? facebookPopup => Access.facebookPopup;
    public LeaderboardPopup? leaderboardPopup => Access.leaderboardPopup;

    private LeaderboardAccess Access
    {
        get
        {
            var access = LeaderboardAccess.On(GameObject);
            access.delayAfterLink = 1f;
            return access;
        }
    }

    private void PlayHighscoreAnim()
    {
        SetExitsShown(false);
        var sequence = Tween.Sequence().SetTarget(this).AppendInterval(highscoreAnimDuration).AppendCallback(Reveal);
        if (currentScoreText is not null && highscoreText is not null)
        {
            // Where the old high score stands now, in the score text's parent's units: the layout places
            // texts by their anchored position, so that is what moves.
            UI.UpdateLayout();
            var scoreRect = currentScoreText.RectTransform;
            var parent = scoreRect.Transform.Parent;
            var target = parent is null ? highscoreText.Transform.Position : parent.InverseTransformPoint(highscoreText.Transform.Position);
            var rise = target.Y - scoreRect.Transform.LocalPosition.Y;
            sequence.Append(highscoreText.TweenAlpha(0f, highscoreAnimDuration))
                .Join(scoreRect.TweenAnchoredPosition(scoreRect.AnchoredPosition + new Vector2(0f, rise), highscoreAnimDuration));
        }
        sequence.AppendCallback(() =>
        {
            // The badge takes the place the score has just left.
            celebration?.SetTrigger(NewHighscoreTrigger);
            SetExitsShown(true);
            Log.Current.Event("GameOverPopup exits shown");
        });
    }

    private void Reveal() => highscoreAudio?.Play();

    /// <summary>
    /// Without the leaderboard's button its row goes: the panel is that much shorter and its content keeps its
    /// place under the title, so the margin under the last buttons is the one the leaderboard's button has.
    /// </summary>
    private void CloseUpLeaderboardRow()
    {
        if (leaderboardButton?.Transform.Parent is not { } face || face.Parent is not { } panel) return;
        var cut = new Vector2(0f, LeaderboardRowHeight);
        foreach (var part in (ReadOnlySpan<Transform?>)[panel, panel.Find("Shadow"), face])
            if (part?.GameObject.GetComponent<RectTransform>() is { } rect) rect.SizeDelta -= cut;
        for (var i = 0; i < face.ChildCount; i++)
            if (face.GetChild(i).GameObject.GetComponent<RectTransform>() is { } content) content.AnchoredPosition -= cut * 0.5f;
    }

    /// <summary>The leaderboard's button with its lip, and the gap above it.</summary>
    private const float LeaderboardRowHeight = 175f;

    /// <summary>Without the server's leaderboards (offline, or the version check not passed) there is nothing to open.</summary>
    private static bool LeaderboardOffered => DBConnection_Ctl.Instance is { versionRequirementMet: true };

    private void SetExitsShown(bool shown)
    {
        menuButton?.GameObject.SetActive(shown);
        restartButton?.GameObject.SetActive(shown);
        leaderboardButton?.GameObject.SetActive(shown && LeaderboardOffered);
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("GameOverPopup", new Vector2(900f, 1280f));
        ViewKit.Title(popup.Panel, "").Localize("GAMEOVER_TITLE");
        var view = popup.Root.AddComponent<GameOverPopup>();
        var panel = popup.Panel;
        ViewKit.Label(panel, "ScoreCaption", "", 44f, Palette.SoftInk, new Vector2(0f, 250f), new Vector2(600f, 60f), bold: true).Localize("SCORE");
        view.currentScoreText = ViewKit.Label(panel, "CurrentScore", "0", 150f, Palette.Ink, new Vector2(0f, 140f), new Vector2(800f, 170f), bold: true);
        ViewKit.Label(panel, "BestCaption", "", 44f, Palette.SoftInk, new Vector2(0f, -10f), new Vector2(600f, 60f), bold: true).Localize("BEST");
        view.highscoreText = ViewKit.Label(panel, "Highscore", "0", 96f, Palette.SoftInk, new Vector2(0f, -110f), new Vector2(800f, 120f), bold: true);
        view.menuButton = ViewKit.Button(panel, "MenuButton", "", ButtonStyle.Secondary, new Vector2(-200f, -330f), new Vector2(340f, 150f)).Localize("GAMEOVER_MENU");
        // Escape backs out of the finished game to the menu.
        view.menuButton.IsCancel = true;
        view.restartButton = ViewKit.Button(panel, "RestartButton", "", ButtonStyle.Primary, new Vector2(200f, -330f), new Vector2(340f, 150f)).Localize("GAMEOVER_PLAY_AGAIN");
        view.restartButton.FocusFirst = true;
        view.leaderboardButton = ViewKit.Button(panel, "LeaderboardButton", "", ButtonStyle.Positive, new Vector2(0f, -510f), new Vector2(740f, 140f)).Localize("GAMEOVER_LEADERBOARD");
        view.highscoreAudio = popup.Root.AddComponent(new AudioSource
        {
            Clip = GameSounds.NewHighscore,
            OutputAudioMixerGroup = AudioManager.GetAudioMixerGroup(nameof(BaseAudio.AudioChannel.SndFx)),
        });
        view.celebration = AddNewBestBadge(panel, view.currentScoreText.RectTransform.AnchoredPosition);
        return popup.Root;
    }

    /// <summary>
    /// A ribbon that pops, once the new high score is revealed, into the place the score leaves as it slides
    /// to the best's: under the score's caption, so every caption stays and no gap is left.
    /// </summary>
    private static Animator AddNewBestBadge(RectTransform panel, Vector2 scorePlace)
    {
        var badge = ViewKit.Rounded(panel, "NewBestBadge", new Vector2(420f, 96f), scorePlace, Palette.Energy, 48f);
        badge.RaycastTarget = false;
        ViewKit.Label(badge.RectTransform, "Label", "", 52f, Palette.Ink, Vector2.Zero, new Vector2(420f, 96f), bold: true).Localize("GAMEOVER_NEW_BEST");
        badge.Transform.LocalScale = Vector3.Zero;
        var animator = badge.GameObject.AddComponent<Animator>();
        badge.GameObject.AddComponent(new AnimatorTriggerTween
        {
            Parameter = NewHighscoreTrigger,
            Play = () => Tween.Sequence().SetTarget(badge)
                .Append(badge.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack)),
        });
        return animator;
    }
}
