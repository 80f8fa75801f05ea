/*
 * Runs VersionValidator in a headless game, from the hidden menu to its return or to an update
 * popup that blocks it. Build hides the given menu objects and asks the server for its version
 * rule; the tests then step frames until the validator is gone or its canvas shows. The real
 * server supplies the rules for the update cases, while small loopback servers count requests or
 * fail them on purpose. The result stays with the running game, so a second Build in the same
 * world sends no request.
 */
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using Tessary.Engine;
using Tessary.Engine.Tests.Net;

namespace Tessary.Game.Tests.Online;

public sealed class VersionValidatorTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>A server whose rule lets version 1.0.9 play, counting the checks it answers.</summary>
    private static LoopbackServer PassingServer(StrongBox<int>? requests = null) => new(context =>
    {
        // The handler can run on another thread than the test, so the count is raised atomically.
        if (requests is not null) Interlocked.Increment(ref requests.Value);
        context.Response.ContentType = "application/json";
        context.Response.OutputStream.Write(Encoding.UTF8.GetBytes("{\"current_version\":\"1.0.9\",\"min_version\":\"1.0.0\",\"display_text\":\"\"}"));
    });

    /// <summary>
    /// An app version below min forces the update; one at or above min but below current only
    /// suggests it. With 1.0.9 installed, a current of 1.0.10 and a min of 1.0.9 give a popup that
    /// can be closed, while a min of 1.0.10 gives one that cannot.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", "1.0.9", "1.0.9", false, false)]
    // As text, "1.0.9" sorts after "1.0.10" and would force the newer player to update.
    [InlineData("1.0.10", "1.0.10", "1.0.9", false, false)]
    [InlineData("1.0.9", "1.0.10", "1.0.9", true, false)]
    [InlineData("1.0.9", "1.1.0", "1.0.10", true, true)]
    public async Task The_server_rules_pass_suggest_or_force_an_update(string app, string current, string min, bool popup, bool forced)
    {
        await fixture.Server.SetVersionRuleAsync("Tessary_ANDROID", current, min, "A new version is out.");
        using var world = new OnlineWorld(fixture.Server.BaseAddress, app);
        var menu = new GameObject("Menu");
        var validator = VersionValidator.Build([menu]);
        var update = validator.canvas!;
        var close = validator.closeButton!;
        world.Host.Step();
        // The menu stays hidden while the answer is pending, so play cannot start before the
        // check.
        Assert.False(menu.ActiveSelf);

        // A forced update keeps the validator alive, so waiting only for its end would time out;
        // the visible canvas is the other way out.
        world.StepUntil(() => !validator.IsAlive() || update.ActiveSelf, "the version check");
        world.Host.Step(2);

        Assert.Equal(!forced, world.Connection.versionRequirementMet);
        Assert.Equal(!forced, menu.ActiveSelf);
        // After a mere suggestion the validator is gone while its popup stays on screen.
        Assert.Equal(forced, validator.IsAlive());
        Assert.Equal(popup, update.IsAlive() && update.ActiveSelf);
        if (popup)
        {
            Assert.Equal("A new version is out.", validator.displayText!.Value);
            Assert.Equal(!forced, close.GameObject.ActiveSelf);
            world.Tap(validator.updateButton!);
        }
        // The indicator reports the connection and not the version, so it shows success even when
        // an update is forced.
        Assert.True(world.Indicator._animator!.GetBool(ConnectionIndicator.ConnectionSuccess));
        if (!popup) return;
        world.Host.Step();
        // The update button opens the download page under the server's address and then asks the
        // game to quit.
        Assert.Equal([new Uri(fixture.Server.BaseAddress + "/download")], world.Urls.Opened);
        Assert.True(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Three_failed_requests_give_up_with_two_retries_and_the_sign_taps_to_the_try_again_popup()
    {
        var requests = 0;
        using var broken = new LoopbackServer(context =>
        {
            Interlocked.Increment(ref requests);
            context.Response.StatusCode = 500;
        });
        using var world = new OnlineWorld(broken.BaseUrl.TrimEnd('/'));
        var menu = new GameObject("Menu");
        var validator = VersionValidator.Build([menu]);

        world.StepUntil(() => !validator.IsAlive(), "giving up");
        // Extra frames give a wrongly sent fourth request time to show up in the count.
        world.Host.Step(10);

        Assert.Equal(3, requests);
        // Failure brings the menu back, so the game can be played offline, but the version
        // requirement stays unmet.
        Assert.True(menu.ActiveSelf);
        Assert.False(world.Connection.versionRequirementMet);
        Assert.Equal(["Retrying 1/2", "Retrying 2/2"], world.Lines.Where(l => l.StartsWith("Retrying")));
        Assert.Contains("Error: Validator Error: HTTP 500 Internal Server Error", world.Lines);
        Assert.True(world.Indicator._connectionFailed);
        var popup = world.Errors._errorPopup!;
        // The error popup does not open by itself; it waits for a tap on the connection sign.
        Assert.False(popup.canvas!.ActiveSelf);

        world.Tap(world.Indicator._button!);
        world.Host.Step();

        Assert.True(popup.canvas.ActiveSelf);
        Assert.Equal(world.Errors._connectionErrorTryAgain, popup.ErrorMessage!.Value);
        Assert.False(popup.sendReportButton!.GameObject.ActiveSelf);
        Assert.Equal("Ok", popup.quitButtonText!.Value);

        // The run stays offline: the menu shown again neither asks nor hides itself.
        var menuAgain = new GameObject("Menu again");
        VersionValidator.Build([menuAgain]);
        Assert.True(menuAgain.ActiveSelf);
        world.Host.Step(5);
        Assert.Equal(3, requests);
    }

    [Fact]
    public void A_second_start_after_a_pass_sends_no_request_and_shows_the_menu_at_once()
    {
        // A StrongBox lets the server's handler and the test share one counter, as a lambda cannot
        // capture a ref parameter.
        var requests = new StrongBox<int>();
        using var server = PassingServer(requests);
        using var world = new OnlineWorld(server.BaseUrl.TrimEnd('/'));
        var first = VersionValidator.Build([new GameObject("Menu")]);
        world.StepUntil(() => !first.IsAlive(), "the first check");

        var menu = new GameObject("Menu again");
        var second = VersionValidator.Build([menu]);
        world.Host.Step(3);

        Assert.False(second.IsAlive());
        Assert.True(menu.ActiveSelf);
        Assert.Equal(1, requests.Value);
    }

    [Fact]
    public void The_automatic_sign_in_is_waited_for_but_never_longer_than_its_bound()
    {
        using var server = PassingServer();
        using var world = new OnlineWorld(server.BaseUrl.TrimEnd('/'));
        var clock = new ManualClock();
        // This clock is never moved in the test, so the wait below ends through stepped game time
        // and not through RealTime.
        world.Host.Runtime.RealTime = clock;
        LoadingPopup? spinnerGiven = null;
        // Returning true tells the validator that a sign-in is under way. The second argument is
        // ignored, so nothing ever reports its end and only the bound can finish the wait.
        VersionValidator.AutoLogin = (spinner, _) =>
        {
            spinnerGiven = spinner;
            return true;
        };
        var menu = new GameObject("Menu");
        var validator = VersionValidator.Build([menu]);
        world.StepUntil(() => world.Connection.versionRequirementMet, "the version check");
        // The version check has passed, yet thirty frames later the menu must still be hidden
        // behind the spinner.
        world.Host.Step(30);

        Assert.True(validator.IsAlive());
        Assert.False(menu.ActiveSelf);
        Assert.True(spinnerGiven.IsAlive());

        world.Host.StepSeconds(VersionValidator.AutoLoginWaitSeconds + 0.5f);

        Assert.False(validator.IsAlive());
        Assert.True(menu.ActiveSelf);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.2.0 comes before 1.10.0. A missing part counts as zero, a
    /// leading "v" and anything after "+" are ignored, and a "-beta" version comes before its
    /// release.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    [InlineData("1.2.0", "1.10.0", -1)]
    [InlineData("2.0.0-beta", "2.0.0", -1)]
    [InlineData("v1.0.1", "1.0.0", 1)]
    [InlineData("1.0.0+build.5", "1.0.0", 0)]
    public void Versions_compare_as_numbers(string a, string b, int order)
    {
        Assert.Equal(order, VersionNumber.Compare(a, b));
        // Swapping the arguments must flip the sign, so each case also covers the opposite order.
        Assert.Equal(-order, VersionNumber.Compare(b, a));
    }
}
