/*
 * Checks how StageManager turns the score into a stage, passes that stage's difficulty to the
 * shape factory, announces the rise and writes the label, and how StageData loads broken and
 * shipped lists. The constructor wires the three components by hand and listens both to OnStageUp
 * and to the EventAggregator before it calls Init. xUnit makes a new instance for each test case,
 * so the counters start from zero.
 */
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class StageManagerTests : IDisposable, IHandle<StageUpMessage>
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// GameObject is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly StageManager _stages;
    private readonly ScoreManager _score;
    private readonly List<int> _published = new();
    private int _stageUps;

    public StageManagerTests()
    {
        var factory = new GameObject("ShapeFactory").AddComponent<ShapeFactory>();
        _score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        _stages = new GameObject("StageManager").AddComponent<StageManager>();
        _stages.shapeFactory = factory;
        _stages.scoreManager = _score;
        // Difficulty equals the threshold in these four stages, so the stage in force can be read
        // back from the factory as stage * 100.
        _stages.stageData = new StageData
        {
            stageConfigs = new[] { 0, 100, 200, 300 }.Select(score => new StageData.StageConfig { scoreToReach = score, minDifficulty = score, maxDifficulty = score }).ToList(),
        };
        _stages.OnStageUp += () => _stageUps++;
        EventAggregator.Subscribe(this);
        _stages.Init();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    void IHandle<StageUpMessage>.Handle(StageUpMessage message) => _published.Add(message.currentStage);

    /// <summary>
    /// A score of exactly 100 is not yet above the threshold. Going from 90 to 500 passes three
    /// thresholds but sends one message, with the final stage 3. In the last case 120 is still
    /// above 100, so it adds no message between 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 0, new int[0])]
    [InlineData(new[] { 101 }, 1, new[] { 1 })]
    [InlineData(new[] { 90, 500 }, 3, new[] { 3 })]
    [InlineData(new[] { 150, 120, 250 }, 2, new[] { 1, 2 })]
    public void The_stage_rises_once_the_score_is_above_its_threshold(int[] scores, int stage, int[] messages)
    {
        foreach (var score in scores) _score.SetCurrentScore(score);

        Assert.Equal(stage, _stages.CurrentStage);
        Assert.Equal(messages, _published);
        Assert.Equal(messages.Length, _stageUps);
        Assert.Equal(stage, (int)_score.CurrentStage);
        Assert.Equal(stage * 100, _stages.shapeFactory.difficultyConfig.minDifficulty);
    }

    [Theory]
    [InlineData("Stage {0}", "Stage 1", "Stage 2")]
    [InlineData("Stage {1}", "1", "2")] // a broken wording from the table
    public void The_stage_label_counts_from_one(string wording, string first, string second)
    {
        var label = RectTransform.Create("Label").GameObject.AddComponent<Text>();
        var stages = new GameObject("Labelled").AddComponent<StageManager>();
        stages.shapeFactory = _stages.shapeFactory;
        stages.scoreManager = _score;
        stages.stageData = _stages.stageData;
        stages.currentStageText = label;
        stages.stageTextFormat = wording;

        stages.Init();
        Assert.Equal(first, label.Value);
        // 150 lies between the thresholds 100 and 200, so the stage index is 1 and the label shows
        // 2.
        _score.SetCurrentScore(150);
        Assert.Equal(second, label.Value);
    }

    [Fact]
    public void A_broken_stage_list_is_logged_and_one_flat_stage_is_played()
    {
        var errors = new List<string>();
        _host.Runtime.Logger.MessageReceived += (text, _, _) => errors.Add(text);
        var folder = Directory.CreateTempSubdirectory("tessary-stages-").FullName;
        File.WriteAllText(Path.Combine(folder, StageData.ResourcePath + ".json"), """{"stageConfigs": [{"minDifficulty": 5, "maxDifficulty": 2}]}""");
        // Load looks under RootFolder, so the folder has to be switched before the call. The
        // file's range runs from 5 down to 2.
        _host.Runtime.Resources.RootFolder = folder;

        var data = StageData.Load();

        var only = Assert.Single(data.stageConfigs);
        Assert.True(only.minDifficulty <= only.maxDifficulty);
        Assert.Contains(errors, e => e.Contains("difficulty range reversed"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_shipped_stages_start_flat_grow_taller_and_bring_bombs_from_the_third_stage()
    {
        var stages = StageData.Load().stageConfigs;

        Assert.True(stages.Count >= 6);
        Assert.Equal(stages[0].minDifficulty, stages[0].maxDifficulty);
        for (var i = 1; i < stages.Count; i++)
        {
            Assert.True(stages[i].scoreToReach > stages[i - 1].scoreToReach);
            Assert.True(stages[i].maxDifficulty > stages[i - 1].maxDifficulty);
        }
        static bool HasBombs(StageData.StageConfig stage) => stage.topTileTypesChance.Any(c => c.tileType == TileContent.TileType.Bomb && c.appeareanceRate > 0);
        // Comparing the whole sequence demands bombs in all stages from index 2 on and none in the
        // first two. A bomb entry with a rate of 0 does not count.
        Assert.Equal(stages.Select((_, i) => i >= 2), stages.Select(HasBombs));
    }
}
