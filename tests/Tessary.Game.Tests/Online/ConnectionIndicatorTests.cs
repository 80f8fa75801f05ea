/*
 * Drives the connection sign through sequences of calls and checks whether it is visible, which
 * animator flag is set and which popup a tap opens. A table gives the calls and the expected end
 * state, and a theory replays each row in a new world, so nothing carries over between rows. A
 * second test lets time pass to see which signs go away by themselves.
 */
namespace Tessary.Game.Tests.Online;

public sealed class ConnectionIndicatorTests
{
    /// <summary>
    /// A new operation clears an earlier connection failure along with its tap. An ad success after
    /// an ad failure is different: the sign shows success, yet a tap still opens the ad popup.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool, string?> Sequences => new()
    {
        // calls in order; sign shown, success, failed; the message a tap shows (null: no popup)
        { [], false, false, false, null },
        { ["begin"], true, false, false, null },
        { ["begin", "completed"], true, true, false, null },
        { ["begin", "failed"], true, false, true, "try again" },
        { ["begin", "unreachable"], true, false, true, "unreachable" },
        { ["failed", "begin"], true, false, false, null },
        { ["failed", "completed"], true, true, false, null },
        { ["ad failed"], true, false, true, "ad" },
        // A connection failure keeps the sign and its tap through an ad failure and an ad success.
        { ["failed", "ad failed"], true, false, true, "try again" },
        { ["failed", "ad completed"], true, false, true, "try again" },
        { ["ad failed", "ad completed"], true, true, false, "ad" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_sign_follows_the_last_operation_and_a_tap_after_a_failure_opens_its_popup(string[] calls, bool shown, bool success, bool failed, string? tapShows)
    {
        using var world = new OnlineWorld("http://127.0.0.1:9");
        var indicator = world.Indicator;
        foreach (var call in calls)
        {
            switch (call)
            {
                case "begin": indicator.BeginConnection(); break;
                case "completed": indicator.ConnectionCompleted(); break;
                case "failed": indicator.ConnectionFalied("Validator connection timed out", "trace"); break;
                case "unreachable": indicator.FacebookNotReachable("Failed to reach 127.0.0.1", "trace"); break;
                case "ad failed": indicator.AdConnectionFailed("no fill", "trace"); break;
                case "ad completed": indicator.AdConnectionCompleted(); break;
            }
        }
        world.Host.Step();

        Assert.Equal(shown, indicator._indicator!.ActiveSelf);
        // At most one flag is true in a row; both are false while an operation is running or
        // before the first one.
        Assert.Equal((success, failed), (indicator._animator!.GetBool(ConnectionIndicator.ConnectionSuccess), indicator._animator.GetBool(ConnectionIndicator.ConnectionFailed)));
        // There is no sign to tap in this case, so the popup checks do not apply.
        if (!shown) return;
        var popup = world.Errors._errorPopup!;
        world.Tap(indicator._button!);
        // The popup shows the error manager's own texts and not the condition passed to the
        // indicator, so the expected message is looked up there.
        var expected = tapShows switch
        {
            "try again" => world.Errors._connectionErrorTryAgain,
            "unreachable" => world.Errors._fbNotReachableError,
            "ad" => world.Errors._adConnectionError,
            _ => null,
        };
        Assert.Equal(expected is not null, popup.canvas!.ActiveSelf);
        if (expected is not null) Assert.Equal(expected, popup.ErrorMessage!.Value);
    }

    [Fact]
    public void A_success_fades_the_sign_away_and_a_failure_stays()
    {
        using var world = new OnlineWorld("http://127.0.0.1:9");
        var indicator = world.Indicator;
        indicator.BeginConnection();
        indicator.ConnectionCompleted();
        // The success gets 2.5 seconds to disappear; the failure below gets 5, twice as long, and
        // must still be visible.
        world.Host.StepSeconds(2.5f);
        Assert.False(indicator._indicator!.ActiveSelf);

        // The same indicator is used again, so this also shows that a faded sign comes back with
        // the next operation.
        indicator.BeginConnection();
        indicator.ConnectionFalied("Database connection timeout", "trace");
        world.Host.StepSeconds(5f);
        Assert.True(indicator._indicator.ActiveSelf);
    }
}
