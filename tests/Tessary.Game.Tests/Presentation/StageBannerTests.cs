/*
 * Checks which change messages the stage banner picks for a pair of stages, and that the banner
 * appears in play and goes away again. The first test compares hand-made stage configurations
 * without a scene. The second raises the score in a loaded play scene and takes its expectations
 * from that scene's own stage data.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Shapes;

namespace Tessary.Game.Tests.Presentation;

public class StageBannerTests
{
    private static StageData.StageConfig Stage(int maxDifficulty, int bombs, int regular = 19) => new()
    {
        minDifficulty = 1,
        maxDifficulty = maxDifficulty,
        topTileTypesChance =
        [
            new StageData.TileContentChance { tileType = TileContent.TileType.Regular, appeareanceRate = regular },
            new StageData.TileContentChance { tileType = TileContent.TileType.Bomb, appeareanceRate = bombs },
        ],
    };

    /// <summary>
    /// In the last two rows the bomb rate stays 1 and only the regular rate moves: 1 in 20 tiles
    /// becomes 1 in 16, which counts as more bombs, while the way back yields no message.
    /// </summary>
    public static TheoryData<StageData.StageConfig, StageData.StageConfig, string[]> Changes => new()
    {
        { Stage(1, 0), Stage(4, 0), ["STAGE_CHANGE_TALLER"] },
        { Stage(4, 0), Stage(6, 1), ["STAGE_CHANGE_TALLER", "STAGE_CHANGE_BOMBS"] },
        { Stage(6, 1, 19), Stage(6, 1, 15), ["STAGE_CHANGE_MORE_BOMBS"] },
        { Stage(6, 1, 15), Stage(6, 1, 19), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_banner_names_what_is_new_in_the_stage(StageData.StageConfig before, StageData.StageConfig after, string[] expected) =>
        Assert.Equal(expected, StageBanner.ChangesBetween(before, after));

    [Fact]
    public void Reaching_a_stage_in_play_shows_the_banner_with_the_stage_and_its_changes_for_a_moment()
    {
        using var scene = new PlayScene();
        var banner = scene.Host.Runtime.RootObjects.SelectMany(static r => r.GetComponentsInChildren<StageBanner>(includeInactive: true)).Single();
        var score = scene.Host.Runtime.RootObjects.Single(static r => r.Name == "ScoreManager").GetComponent<ScoreManager>()!;
        var stages = banner.stageManager.stageData.stageConfigs;
        Assert.False(banner.IsShowing);

        // One point past the third stage's threshold skips the second stage, so the title must say
        // 3 and the changes are taken from stages[0] to stages[2].
        score.SetCurrentScore(stages[2].scoreToReach + 1, updateText: true);
        scene.Host.Step();

        Assert.True(banner.IsShowing);
        Assert.Equal(Wording.WithNumber(banner.stageManager.stageTextFormat, 3), banner.title.Value);
        Assert.Equal(StageBanner.ChangesBetween(stages[0], stages[2]).Count > 0, banner.changes.GameObject.ActiveSelf);
        scene.Host.StepSeconds(banner.flourish.Duration + 0.1f);
        Assert.False(banner.IsShowing);
    }
}
