/*
 * Checks when the new-best badge appears: a test stores a high score before the scene loads, sets
 * the running score directly, steps frames and reads IsShowing.
 */
namespace Tessary.Game.Tests.Game;

public sealed class NewBestMarkTests
{
    /// <summary>
    /// Equalling a best of 500 shows nothing and 501 does; with a best of 0 there is no record to
    /// beat, so 40 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(500, new[] { 300, 500 }, false)]
    [InlineData(500, new[] { 300, 501 }, true)]
    [InlineData(0, new[] { 40 }, false)]
    public void The_badge_pops_up_the_moment_the_score_passes_the_best_but_not_in_a_first_game(int best, int[] scores, bool shown)
    {
        using var scene = new PlayScene(beforeLoad: () => PlayerDataManager.SetHighscore(best));
        var mark = scene.Find<NewBestMark>()!;

        foreach (var score in scores)
        {
            scene.Score.SetCurrentScore(score, updateText: true);
            scene.Host.Step();
        }

        Assert.Equal(shown, mark.IsShowing);
    }

    [Fact]
    public void The_best_is_marked_once_a_game()
    {
        using var scene = new PlayScene(beforeLoad: () => PlayerDataManager.SetHighscore(500));
        var mark = scene.Find<NewBestMark>()!;
        scene.Score.SetCurrentScore(600, updateText: true);
        // Waits out the badge's flourish, so that a badge seen after 700 could only be a second
        // showing.
        scene.Host.StepSeconds(mark.flourish.Duration + 0.1f);
        Assert.False(mark.IsShowing);

        scene.Score.SetCurrentScore(700, updateText: true);
        scene.Host.Step();

        Assert.False(mark.IsShowing);
    }
}
