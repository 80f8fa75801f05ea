using System.Globalization;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>Moves the game up through the stages as the score grows; the stage only rises.</summary>
public class StageManager : Component, ILanguageFollower
{
    public Board board = null!;
    public ShapeTray shapeTray = null!;
    public ShapeFactory shapeFactory = null!;
    public ScoreManager scoreManager = null!;
    public StageData stageData = null!;
    public Text? currentStageText;
    /// <summary>How the label words the stage number (counted from 1).</summary>
    public string stageTextFormat = "{0}";
    /// <summary>The text id of <see cref="stageTextFormat"/> in the localization table, looked up again when the language changes; none keeps the format as set.</summary>
    public string? stageTextId;
    public event Action? OnStageUp;

    private int currentStage;
    private bool isInit;

    public int CurrentStage => currentStage;

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        stageData ??= StageData.Load();
        scoreManager.OnScoreChanged += CheckStageChange;
        SetStageConfig(stageData.stageConfigs[0]);
        UpdateStageText();
    }

    protected override void OnDestroy()
    {
        if (isInit) scoreManager.OnScoreChanged -= CheckStageChange;
    }

    public void CheckStageChange()
    {
        var score = scoreManager.CurrentScore;
        var stages = stageData.stageConfigs;
        var reached = currentStage;
        while (reached + 1 < stages.Count && score > stages[reached + 1].scoreToReach) reached++;
        if (reached == currentStage) return;

        currentStage = reached;
        SetStageConfig(stages[currentStage]);
        OnStageUp?.Invoke();
        EventAggregator.Publish(new StageUpMessage { currentStage = currentStage });
        UpdateStageText();
    }

    public void SetStageConfig(StageData.StageConfig config)
    {
        shapeFactory.SetDifficultyConfig(config);
        scoreManager.SetCurrentStage(currentStage);
    }

    public void LanguageChanged()
    {
        if (stageTextId is null) return;
        stageTextFormat = Localization.Lookup(stageTextId, stageTextFormat);
        UpdateStageText();
    }

    private void UpdateStageText()
    {
        if (currentStageText is null) return;
        var number = currentStage + 1;
        try
        {
            currentStageText.Value = string.Format(CultureInfo.InvariantCulture, stageTextFormat, number);
        }
        catch (FormatException)
        {
            // A broken translation of the wording still shows the stage.
            Log.Error($"Stage label wording \"{stageTextFormat}\" is not a format for one number; showing the number alone.");
            stageTextFormat = "{0}";
            currentStageText.Value = number.ToString(CultureInfo.InvariantCulture);
        }
    }
}
