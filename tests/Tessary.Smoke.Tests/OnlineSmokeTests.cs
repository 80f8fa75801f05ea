/*
 * Runs the game against a server started by the test and against a local port where nothing
 * listens, then judges the screenshot by the colour of chosen pixels. Layout builds the same
 * online parts headlessly first, to learn where the connection sign and the error popup lie in the
 * window. The user script passed to DesktopRun.Screenshot waits for the game's events, so the
 * picture, written as the game quits, shows the state after the last one awaited.
 */
using System.Numerics;
using Tessary.Backend;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>The version check and the connection sign in the real window, with the real server and without one.</summary>
public class OnlineSmokeTests
{
    /// <summary>Where things are in the window, from the same online parts laid out headlessly (nothing is requested).</summary>
    private sealed class Layout
    {
        /// <summary>
        /// The offline settings are put in place before the services are set up. A made-up
        /// connection error then brings up the popup, and a second of stepping plus a layout pass
        /// come before anything is measured. The positions are read here because the host is
        /// disposed when the constructor ends.
        /// </summary>
        public Layout()
        {
            using var host = new HeadlessHost(screenSize: new Vector2Int(DesktopRun.WindowWidth, DesktopRun.WindowHeight));
            GameScenes.Register(host.Runtime);
            ServerSettings.Current = ServerSettings.Offline;
            OnlineServices.Ensure();
            var errors = ErrorManager.Instance!;
            errors.ConnectionError("laid out", "", false, null);
            host.StepSeconds(1f);
            UI.UpdateLayout();
            Sign = ConnectionIndicator.Instance!._indicator!.GetComponent<RectTransform>()!.ScreenRect;
            var quit = errors._errorPopup!.quitButton!.RectTransform.ScreenRect;
            // Beside the label, where the face's own colour shows.
            QuitFace = DesktopRun.WindowPixel(new Vector2(quit.xMin + quit.width * 0.15f, quit.center.Y));
            var panel = errors._errorPopup.ErrorMessage!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // A point 12 units inside the panel's left edge, at half its height, where its plain
            // face is expected.
            PanelEdge = DesktopRun.WindowPixel(new Vector2(panel.xMin + 12f, panel.center.Y));
        }

        public Rect Sign { get; }
        public (int x, int y) QuitFace { get; }
        public (int x, int y) PanelEdge { get; }

        /// <summary>How many pixels of the sign match <paramref name="colour"/>.</summary>
        public int SignPixels(PngImage shot, Func<(byte r, byte g, byte b), bool> colour)
        {
            var count = 0;
            // Engine y grows upwards and window y downwards, so the sign's top left corner comes
            // from yMax. With a window 960 high, a top edge at 950 becomes row 960 - 1 - 950 = 9,
            // and the loops count down and right from there.
            var (left, top) = DesktopRun.WindowPixel(new Vector2(Sign.xMin, Sign.yMax));
            for (var y = top; y < top + (int)Sign.height; y++)
                for (var x = left; x < left + (int)Sign.width; x++)
                {
                    var p = shot[x, y];
                    if (colour((p.r, p.g, p.b))) count++;
                }
            return count;
        }
    }

    [SkippableFact]
    public async Task With_the_server_running_the_menu_passes_the_version_check_and_shows_the_check_mark()
    {
        DesktopRun.SkipWithoutWindow();
        var layout = new Layout();
        await using var server = await TessaryServerHost.StartAsync();

        // The short sleep after the event gives the sign time to be drawn before the game is told
        // to quit.
        var shot = DesktopRun.Screenshot($"--server {server.BaseAddress}", out var output, "await 'version check passed'\nsleep 0.3");

        Assert.DoesNotContain("Validator", output);
        // The mark covers only part of the sign, so green pixels are counted over its whole area
        // instead of testing one point.
        var green = layout.SignPixels(shot, p => p.g > 150 && p.r < 120 && p.b < 160);
        Assert.True(green > 200, $"no green check mark in the corner ({green} green pixels):\n{output}");
    }

    [SkippableFact]
    public void Without_a_server_the_sign_fails_and_tapping_it_shows_the_try_again_popup()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");
        var layout = new Layout();
        var (signX, signY) = DesktopRun.WindowPixel(layout.Sign.center);
        // Port 0 lets the system choose an unused port. The listener is stopped once the number is
        // known, so the game's connections find nobody there.
        var port = System.Net.Sockets.TcpListener.Create(0);
        port.Start();
        var free = ((System.Net.IPEndPoint)port.LocalEndpoint).Port;
        port.Stop();

        // The tap comes only after the check has failed, and the popup must have opened before the
        // script ends and the picture is taken.
        var user = $"await 'version check failed'\n{DesktopRun.Click(signX, signY)}\nawait 'popup ErrorPopup open'";
        var shot = DesktopRun.Screenshot($"--server http://127.0.0.1:{free}", out var output, user);

        // The output must show the last of the two retries, so the failure came after they were
        // used up.
        Assert.Contains("Retrying 2/2", output);
        var panel = shot[layout.PanelEdge.x, layout.PanelEdge.y];
        Assert.True(panel is { r: > 235, g: > 235, b: > 235 }, $"no popup panel at {layout.PanelEdge}: {panel}\n{output}");
        var ok = shot[layout.QuitFace.x, layout.QuitFace.y];
        Assert.True(ok.b > 200 && ok.r < 120, $"no blue Ok button in the middle at {layout.QuitFace}: {ok}");
    }
}
