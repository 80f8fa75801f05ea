/*
 * Checks how ScoreManager turns cleared blocks into points, labels, messages and a history.
 * ScoreWorld supplies the board, the texts and the recorders; most tests call Init, report clears
 * and step the host. Clears are gathered during a frame and scored together on the next step,
 * after which the gain label and the counting text play out over time. The history in
 * CurrentScoreStack holds each change, and ValidateScore compares it with the total.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class ScoreManagerTests
{
    /// <summary>
    /// Points per block grow with the group: 4 blocks give 20, or 5 each, while 8 give 60, or 7.5
    /// each, and 16 give 200, or 12.5 each.
    /// </summary>
    [Theory]
    [InlineData(3, 15)]
    [InlineData(4, 20)]
    [InlineData(8, 60)]
    [InlineData(10, 90)]
    [InlineData(16, 200)]
    [InlineData(24, 420)]
    public void Blocks_cleared_together_score_with_the_group_multiplier(int blocks, int points)
    {
        using var world = new ScoreWorld();
        world.Score.Init();

        // Split across a line clear and a special clear of the same frame: one amount all the same.
        world.Score.AddLineScore(blocks - blocks / 3);
        // Integer division keeps the sum whole: for 8 blocks the line part is 6 and this part is
        // 2. Scored apart they would not reach the 60 points of a group of 8.
        world.Score.AddSpecialScore(blocks / 3);
        world.Host.Step();

        Assert.Equal(points, (int)world.Score.CurrentScore);
        Assert.Equal([points], world.Stack);
        Assert.Equal([points], world.Published);
        Assert.Equal(blocks.ToString(), world.TilesClearedText.Value);
    }

    [Fact]
    public void A_cleared_line_scores_after_a_frame_shows_its_count_for_two_seconds_and_the_gain_label()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        Assert.Equal(["0", "0"], [world.ScoreText.Value, world.TilesClearedText.Value]);
        Assert.Equal(0f, world.GainTemplate.Alpha);

        // One row on the board of 8 is seven stacked blocks and the piece that completes it, so 8
        // blocks score 60. The total stays 0 until the next step.
        world.ClearRows(1);
        Assert.Equal(0, (int)world.Score.CurrentScore);
        world.Host.Step();

        Assert.Equal(60, (int)world.Score.CurrentScore);
        Assert.Equal(1, world.ScoreChangedCalls);
        Assert.Equal("8", world.TilesClearedText.Value);
        var label = Assert.Single(world.GainLabels);
        Assert.Equal("+60", label.Value);
        // The template stays transparent; the label on screen is a copy of it.
        Assert.Equal(0f, world.GainTemplate.Alpha);

        world.Host.StepSeconds(1.9f);
        Assert.Equal("8", world.TilesClearedText.Value);
        Assert.Equal("60", world.ScoreText.Value);
        // 1.9 s and 0.15 s bracket the two seconds that the count stays up: still "8" before the
        // mark, "0" after it.
        world.Host.StepSeconds(0.15f);
        Assert.Equal("0", world.TilesClearedText.Value);
    }

    [Fact]
    public void Two_lines_of_one_placement_score_as_sixteen_blocks_and_so_do_two_placements_in_one_frame()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.ClearRows(2);
        world.Host.Step();
        Assert.Equal(200, (int)world.Score.CurrentScore);

        // Two separate placements with no step between them form one group of 16, worth 200;
        // scored one by one they would give 60 + 60 = 120.
        world.ClearRows(1);
        world.ClearRows(1);
        world.Host.Step();

        Assert.Equal(400, (int)world.Score.CurrentScore);
        Assert.Equal([200, 200], world.Stack);
    }

    [Fact]
    public void The_gain_label_fades_in_before_the_score_counts_up_while_it_rises_and_fades_out()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.Score.AddLineScore(16);
        world.Host.Step();
        var label = Assert.Single(world.GainLabels);

        Assert.Equal("+200", label.Value);
        Assert.Equal(60f, label.FontSize); // a gain of 200 makes it half as large again
        Assert.Equal(300f, label.RectTransform.AnchoredPosition.Y);

        // At 0.2 s the label is still in its fade-in, and the score text must not have begun to
        // count.
        world.Host.StepSeconds(0.2f);
        Assert.InRange(label.Alpha, 0.5f, 1f);
        Assert.Equal("0", world.ScoreText.Value);

        // Halfway through, neither value has arrived: the text is between 0 and 200, and the label
        // has left its starting height of 300.
        world.Host.StepSeconds(0.3f);
        Assert.InRange(int.Parse(world.ScoreText.Value), 1, 199);
        Assert.InRange(label.RectTransform.AnchoredPosition.Y, 301f, 499f);

        world.Host.StepSeconds(0.3f);
        Assert.Equal("200", world.ScoreText.Value);
        // The label is destroyed at the end of its rise, not just hidden, so repeated clears leave
        // no labels behind.
        Assert.Empty(world.GainLabels);
        Assert.False(label.IsAlive());
    }

    [Fact]
    public void A_second_clear_a_second_later_shows_at_once_and_the_first_clears_the_count_on_its_own_time()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.Score.AddLineScore(8);
        world.Host.Step();
        world.Host.StepSeconds(1f);

        world.Score.AddLineScore(16);
        world.Host.Step();
        Assert.Equal("16", world.TilesClearedText.Value);
        Assert.Equal(260, (int)world.Score.CurrentScore);

        // This passes two seconds since the first clear but just over one since the second: the
        // first clear's timer empties the count, though the 16 belongs to the second. The total is
        // 60 + 200 = 260.
        world.Host.StepSeconds(1.05f);
        Assert.Equal("0", world.TilesClearedText.Value);
        Assert.Equal("260", world.ScoreText.Value);
    }

    [Fact]
    public void A_special_clear_of_no_blocks_still_shows_plus_zero_and_records_a_zero_change()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.Score.AddSpecialScore(0);
        world.Host.Step();

        Assert.Equal("+0", Assert.Single(world.GainLabels).Value);
        Assert.Equal([0], world.Stack);
        Assert.Equal([0], world.Published);
    }

    [Fact]
    public void While_blocked_clears_score_nothing_and_the_texts_stay()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.Score.BlockScore();

        world.ClearRows(1);
        // Far longer than the one frame that scoring takes, so a late score would show up here.
        world.Host.StepSeconds(1f);

        Assert.Equal(0, (int)world.Score.CurrentScore);
        Assert.Empty(world.Stack);
        Assert.Empty(world.GainLabels);
        Assert.Equal(["0", "0"], [world.ScoreText.Value, world.TilesClearedText.Value]);
    }

    /// <summary>Set back while the +60 label fades in (an undo right after a clear) or while the score counts up.</summary>
    [Theory]
    [InlineData(0.05f, 500)]
    [InlineData(0.4f, 480)]
    public void Setting_a_lower_score_shows_it_at_once_and_for_good_records_the_drop_and_still_validates(float after, int score)
    {
        using var world = new ScoreWorld();
        // Sets a total of 500 with a history that sums to it before Init, so Init shows 500
        // instead of 0.
        world.Score.SetCurrentScore(500);
        world.Score.CurrentScoreStack = [500];
        world.Score.Init();
        Assert.Equal("500", world.ScoreText.Value);

        world.Score.AddLineScore(8);
        world.Host.StepSeconds(after);
        world.Score.SetCurrentScore(score, updateText: true);
        var shown = new List<string>();
        // Watches a full 60 frames, since a count-up left running would overwrite the lowered
        // score some frames later.
        for (var frame = 0; frame < 60; frame++)
        {
            shown.Add(world.ScoreText.Value);
            world.Host.Step();
        }

        Assert.All(shown, text => Assert.Equal(score.ToString(), text));
        // The clear takes 500 to 560, so the drop is recorded as -60 for a score of 500 and -80
        // for 480; the history still sums to the score.
        Assert.Equal([500, 60, score - 560], world.Stack);
        Assert.True(world.Score.ValidateScore());
        Assert.Contains(world.Logs, line => line.StartsWith($"Score validation: score {score}") && line.EndsWith("valid"));

        // A history summing to 900 no longer matches the score, which is what makes validation
        // fail.
        world.Score.CurrentScoreStack = [900];
        Assert.False(world.Score.ValidateScore());
    }

    [Fact]
    public void An_implausible_score_fails_validation_even_with_a_matching_history()
    {
        using var world = new ScoreWorld();
        // The history also holds -20 and so agrees with the total; the negative score alone has to
        // fail the check.
        world.Score.SetCurrentScore(-20);
        Assert.Equal([-20], world.Stack);
        Assert.False(world.Score.ValidateScore());
    }

    [Fact]
    public void The_high_score_text_follows_the_record_and_a_cleared_record_until_the_manager_is_destroyed()
    {
        using var world = new ScoreWorld();
        PlayerDataManager.SetHighscore(1500);
        world.Score.Init();
        Assert.Equal("1500", world.HighscoreText.Value);

        PlayerDataManager.ClearData();
        Assert.Equal("0", world.HighscoreText.Value);

        // A marker text: a manager still listening would replace it with "0" at the next
        // ClearData.
        world.HighscoreText.Value = "stale";
        EngineObject.Destroy(world.Score.GameObject);
        // Destruction takes effect in a frame, so one is stepped before the data is cleared again.
        world.Host.Step();
        PlayerDataManager.ClearData();
        Assert.Equal("stale", world.HighscoreText.Value);
    }

    [Fact]
    public void The_stage_number_is_kept_without_raising_a_change()
    {
        using var world = new ScoreWorld();
        Assert.Equal(1, (int)world.Score.CurrentStage);
        world.Score.SetCurrentStage(3);
        Assert.Equal(3, (int)world.Score.CurrentStage);
        // Setting the stage must not reach the score-changed callback, which the world counts.
        Assert.Equal(0, world.ScoreChangedCalls);
    }

    [Fact]
    public void The_debug_hook_adds_to_the_score_and_shows_it_at_once()
    {
        using var world = new ScoreWorld();
        world.Score.Init();
        world.Score.DebugAddScore(75);
        Assert.Equal("75", world.ScoreText.Value);
        Assert.Equal([75], world.Stack);
    }
}
