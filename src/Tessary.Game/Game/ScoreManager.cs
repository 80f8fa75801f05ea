using System.Collections;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Turns the blocks the board clears into points: gathers one placement's clears over a frame, scores them with
/// the group multiplier, keeps the score and its history (the score stack), and shows the score, the high score,
/// the blocks just cleared and a floating "+gain" label.
/// </summary>
public class ScoreManager : Component
{
    private const float ClearedCountShownSeconds = 2f;
    // A gain of this many points doubles the gain label's size.
    private const float GainDoublingLabelSize = 400f;

    public Board? board;
    public Text? scoreText;
    public Text? highscoreText;
    public Text? tilesClearedText;
    /// <summary>Template of the floating gain label; invisible from <see cref="Init"/> on and never shown itself.</summary>
    public Text? scoreGratificationText;
    public ObscuredInt scorePerLineTile = 5;
    public ObscuredInt tilesPerMultiplierIteration = 4;
    public ObscuredInt multipleLineMultiplier = 1;
    public ObscuredInt multipleLineAddition = 1;
    public float gratificationDuration = 0.5f;
    public float gratificationHeight = 200f;

    public event Action? OnScoreChanged;

    private ObscuredInt currentScore;
    private ObscuredInt currentStage = 1;
    private ObscuredInt lineClearAmount;
    private ObscuredBool isPlayingLineClearCoroutine;
    private ObscuredBool isBlocked;
    private List<ObscuredInt>? _currentScoreStack;
    private Tween? scoreTextAnim;

    public ObscuredInt CurrentScore => currentScore;

    public ObscuredInt CurrentStage => currentStage;

    /// <summary>Every change of the score as new minus old, in order; the entries add up to the score.</summary>
    public List<ObscuredInt> CurrentScoreStack
    {
        get => _currentScoreStack ??= new();
        set => _currentScoreStack = value;
    }

    /// <summary>Runs after the saved game is restored, so a resumed score is what the text shows first.</summary>
    public void Init()
    {
        PlayerDataManager.OnDataCleared += SetHighscoreText;
        if (board is not null)
        {
            board.OnLineCleared += AddLineScore;
            board.OnSpecialCleared += AddSpecialScore;
        }
        UpdateText(currentScore);
        SetHighscoreText();
        SetTilesClearedText(0);
        if (scoreGratificationText is not null) scoreGratificationText.Alpha = 0f;
    }

    public void SetHighscoreText()
    {
        if (highscoreText is not null) highscoreText.Value = PlayerDataManager.HighScore.ToString();
    }

    /// <summary>Sets the score outright (a resumed game, an undo); with <paramref name="updateText"/> the text jumps there at once.</summary>
    public void SetCurrentScore(int score, bool updateText = false)
    {
        int previous = currentScore;
        currentScore = score;
        if (updateText)
        {
            if (scoreTextAnim is { IsActive: true }) scoreTextAnim.Kill();
            UpdateText(score);
        }
        RaiseScoreChanged(score - previous);
    }

    /// <summary>The head start of the accelerated start: the score counts up to it.</summary>
    public void SetAcceleratedScore(int score)
    {
        int previous = currentScore;
        currentScore = score;
        RaiseScoreChanged(score - previous);
        PlayScoreTextAnim(previous);
    }

    public void SetCurrentStage(int stage) => currentStage = stage;

    /// <summary>Clears score nothing for the rest of the scene (the tutorial).</summary>
    public void BlockScore() => isBlocked = true;

    public void DebugAddScore(int scoreToAdd) => SetCurrentScore(currentScore + scoreToAdd, updateText: true);

    /// <summary>The anti-tamper check before a high score is kept: the history must add up to a plausible score.</summary>
    public bool ValidateScore()
    {
        int score = currentScore;
        var valid = ScorePlausibility.MatchesHistory(score, CurrentScoreStack);
        Log.Info($"Score validation: score {score}, {CurrentScoreStack.Count} recorded changes: {(valid ? "valid" : "invalid")}");
        return valid;
    }

    protected override void OnDestroy() => PlayerDataManager.OnDataCleared -= SetHighscoreText;

    internal void AddLineScore(int lineSize) => CollectClearedBlocks(lineSize);

    internal void AddSpecialScore(int amount) => CollectClearedBlocks(amount);

    private void CollectClearedBlocks(int count)
    {
        if (isBlocked) return;
        lineClearAmount += count;
        if (!isPlayingLineClearCoroutine) StartCoroutine(ScorePendingClears());
    }

    /// <summary>Waits a frame so every clear of one placement (lines and special blocks) is scored as one amount.</summary>
    private IEnumerator ScorePendingClears()
    {
        isPlayingLineClearCoroutine = true;
        yield return null;
        int blocks = lineClearAmount;
        SetTilesClearedText(blocks);
        var amount = PointsFor(blocks);
        currentScore += amount;
        PlayScoreGratification(amount);
        RaiseScoreChanged(amount);
        lineClearAmount = 0;
        isPlayingLineClearCoroutine = false;
        yield return new WaitForSeconds(ClearedCountShownSeconds);
        SetTilesClearedText(0);
    }

    /// <summary>Each further group of blocks cleared together is worth more: the multiplier steps up after every group.</summary>
    private int PointsFor(int blocks)
    {
        int groupSize = Math.Max(1, tilesPerMultiplierIteration);
        int perBlock = scorePerLineTile;
        int stepFactor = multipleLineMultiplier;
        int stepAddend = multipleLineAddition;
        var multiplier = 1;
        var amount = 0;
        for (var left = blocks; left > 0; left -= groupSize)
        {
            amount += Math.Min(left, groupSize) * multiplier * perBlock;
            multiplier = stepFactor * (multiplier + stepAddend);
        }
        return amount;
    }

    private void RaiseScoreChanged(int delta)
    {
        OnScoreChanged?.Invoke();
        CurrentScoreStack.Add(delta);
        EventAggregator.Publish(new ScoreChangedMessage { score = currentScore });
    }

    /// <summary>Counts the score text up from <paramref name="previousScore"/> to the score as it stands now.</summary>
    private void PlayScoreTextAnim(int previousScore)
    {
        var shown = previousScore;
        // An older count-up keeps running; both write until it ends, and this one ends last.
        scoreTextAnim = Tween.To(() => shown, value =>
            {
                shown = value;
                UpdateText(value);
            }, currentScore, gratificationDuration)
            .SetTarget(this);
    }

    private void UpdateText(int score)
    {
        if (scoreText is not null) scoreText.Value = score.ToString();
    }

    private void SetTilesClearedText(int blocks)
    {
        if (tilesClearedText is not null) tilesClearedText.Value = blocks.ToString();
    }

    /// <summary>A copy of the gain template fades in, the score starts counting, and the copy rises and fades out.</summary>
    private void PlayScoreGratification(int amount)
    {
        if (scoreGratificationText is not { } template)
        {
            PlayScoreTextAnim(currentScore - amount);
            return;
        }
        // The count-up runs over this gain; a later gain meanwhile moves its start up, and a score set back
        // meanwhile (an undo) is shown as it stands instead of being counted up to from below.
        var before = currentScore - amount;
        var label = CopyGainLabel(template);
        label.Value = "+" + amount;
        label.FontSize = (int)((amount / GainDoublingLabelSize + 1f) * template.FontSize);
        var rect = label.RectTransform;
        Tween.Sequence()
            .Append(label.TweenAlpha(1f, gratificationDuration * 0.5f))
            .AppendCallback(() => PlayScoreTextAnim(Math.Min(currentScore, Math.Max(before, currentScore - amount))))
            .Append(rect.TweenAnchoredPositionY(rect.AnchoredPosition.Y + gratificationHeight, gratificationDuration))
            .Join(label.TweenAlpha(0f, gratificationDuration))
            .AppendCallback(() => Destroy(label.GameObject))
            .SetTarget(label);
    }

    private static Text CopyGainLabel(Text template)
    {
        var copy = new GameObject(template.GameObject.Name).AddComponent<Text>();
        copy.Transform.SetParent(template.Transform.Parent, keepWorldPlacement: false);
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        var from = template.RectTransform;
        var to = copy.RectTransform;
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
        copy.Color = template.Color;
        copy.FontSize = template.FontSize;
        copy.Alignment = template.Alignment;
        copy.Bold = template.Bold;
        copy.Wrap = template.Wrap;
        copy.LineSpacing = template.LineSpacing;
        copy.RaycastTarget = template.RaycastTarget;
        return copy;
    }
}
