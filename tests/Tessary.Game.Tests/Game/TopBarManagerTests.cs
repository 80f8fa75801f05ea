/*
 * Checks that the top bar shows energy and high score and costs no memory while idle. Both tests
 * build the bar under the HUD of a fresh PopupWorld and step its host.
 */
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Game;

public sealed class TopBarManagerTests : IDisposable
{
    private readonly PopupWorld _world;

    public TopBarManagerTests()
    {
        _world = new PopupWorld();
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    [Fact]
    public void TheBarShowsTheEnergyAsItChangesAndFollowsTheHighScoreEveryFrame()
    {
        HardCurrencyManager.Amount = 3;
        var bar = TopBarManager.Build(_world.Hud).Bar;
        _world.Host.Step(2);
        Assert.Equal("3", bar.hardCurrencyAmountText!.Value);
        Assert.Equal("0", bar.highScoreLabel!.Value);

        HardCurrencyManager.Amount = 12;
        PlayerDataManager.SetHighscore(4200);
        // Energy is pushed to its label at once, with no frame between; the high score is polled,
        // so its label needs the step below.
        Assert.Equal("12", bar.hardCurrencyAmountText.Value);
        _world.Host.Step();
        Assert.Equal("4200", bar.highScoreLabel.Value);
    }

    [Fact]
    public void SteadyFramesOfTheBarAllocateNothing()
    {
        // Large enough that its text is not one the runtime keeps ready-made.
        PlayerDataManager.SetHighscore(43210);
        TopBarManager.Build(_world.Hud);
        // The first frames build the texts; they are stepped off before the 30 measured ones.
        _world.Host.Step(5);

        Assert.Equal(0, SteadyAllocation.Over(_world.Host, 30));
    }
}
