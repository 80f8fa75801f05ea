/*
 * Checks the energy amount that HardCurrencyManager keeps under its own key: it starts at zero,
 * survives a restart of the PlayerWorld, and announces each write to the world, which reads the
 * amount back while it handles the message.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Player;

public sealed class HardCurrencyManagerTests
{
    [Fact]
    public void Energy_reads_zero_on_a_new_installation_and_the_stored_amount_after_a_restart()
    {
        using var world = new PlayerWorld();
        Assert.Equal(0, HardCurrencyManager.Amount);

        HardCurrencyManager.Amount = 5;
        world.Restart();

        Assert.Equal(5, HardCurrencyManager.Amount);
        Assert.Equal(5, ObscuredPreferences.GetInt(HardCurrencyManager.HARD_CURRENCY_KEY));
    }

    [Fact]
    public void Every_write_is_announced_and_listeners_read_the_new_amount_even_below_zero()
    {
        using var world = new PlayerWorld();
        HardCurrencyManager.Amount = 1;
        // A compound assignment reads once and writes once, so the three statements give three
        // announcements: 1, 0 and -1, with no clamp at zero.
        HardCurrencyManager.Amount -= 1;
        HardCurrencyManager.Amount -= 1;

        Assert.Equal(3, world.CurrencyAnnouncements);
        Assert.Equal([1, 0, -1], world.AmountsSeenByListeners);
        Assert.Equal(-1, HardCurrencyManager.Amount);
        world.Restart();
        Assert.Equal(-1, HardCurrencyManager.Amount);
    }
}
