/*
 * Covers the head start a player may buy with energy: who is offered it, how large it is, and what
 * applying it changes. ScoreWorld supplies the score, its text and the recorded changes, while the
 * static managers hold high score, flag and energy.
 */
namespace Tessary.Game.Tests.Game;

public sealed class AcceleratorManagerTests
{
    [Theory]
    [InlineData(4000, false, 2400)]
    [InlineData(4001, true, 2400)]
    [InlineData(4050, true, 2400)]
    [InlineData(4099, true, 2400)]
    [InlineData(5000, true, 3000)]
    public void The_head_start_is_offered_above_4000_and_worth_60_per_full_hundred(int highScore, bool offered, int headStart)
    {
        using var world = new ScoreWorld();
        PlayerDataManager.SetHighscore(highScore);

        // The limit is exclusive, so 4000 is refused although its amount is computed all the same.
        // Partial hundreds are cut off: 4099 gives 40 × 60 = 2400, and 5000 gives 50 × 60 = 3000.
        Assert.Equal(offered, AcceleratorManager.CanUseAccelerator);
        Assert.Equal(headStart, AcceleratorManager.GetAcceleratedScore(highScore));
    }

    [Fact]
    public void Applying_the_head_start_counts_the_score_up_and_spends_the_choice_and_one_energy()
    {
        using var world = new ScoreWorld();
        PlayerDataManager.SetHighscore(5000);
        HardCurrencyManager.Amount = 2;
        AcceleratorManager.SetUseAcceleratorFlag(true);
        world.Score.Init();

        world.Score.SetAcceleratedScore(AcceleratorManager.GetAcceleratedScore(PlayerDataManager.HighScore));
        AcceleratorManager.AcceleratorUsed();

        Assert.Equal([3000], world.Stack);
        Assert.Equal([3000], world.Published);
        // The score change is recorded at once, but the text counts up over time: still 0 here, in
        // between after 0.25 s, and finished by 0.55 s.
        Assert.Equal("0", world.ScoreText.Value);
        world.Host.StepSeconds(0.25f);
        Assert.InRange(int.Parse(world.ScoreText.Value), 1, 2999);
        world.Host.StepSeconds(0.3f);
        Assert.Equal("3000", world.ScoreText.Value);

        Assert.False(AcceleratorManager.UseAccelerator);
        Assert.Equal(1, HardCurrencyManager.Amount);
        Assert.Contains("\"acceleratorUsed\":true", PlayerDataManager.GetUserDataJson());
    }
}
