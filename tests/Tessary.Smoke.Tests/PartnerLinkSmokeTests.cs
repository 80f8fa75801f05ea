/*
 * Starts the game twice on one temporary data folder and judges by the printed output and what is
 * left in that folder whether the first process took up the second's link.
 */
namespace Tessary.Smoke.Tests;

public class PartnerLinkSmokeTests
{
    [SkippableFact]
    public void A_partner_link_given_to_a_second_start_reaches_the_running_game_which_offers_the_reward()
    {
        DesktopRun.SkipWithoutWindow();
        var dataDir = DesktopRun.TemporaryDataDir();
        try
        {
            // The second start leaves the link in the data folder and, finding the folder in use, exits.
            var user = $"""
                second=$(game --open-url tessary://marolla/login --data-dir {DesktopRun.Quote(dataDir)} 2>&1); echo "second start: $? $second"
                await 'popup Partner Reward Popup open'
                """;
            var (exitCode, output) = DesktopRun.Script(DesktopRun.GameSession($"--skip-tutorial --data-dir {DesktopRun.Quote(dataDir)}", user));

            Assert.True(exitCode == 0, output);
            // The shell prints the second start's exit status here, so a status of 0 fails the
            // match.
            Assert.Matches("second start: [1-9]", output);
            Assert.Contains("Partner link received", output);
            // An empty inbox shows the link was consumed; a missing folder would throw here.
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(dataDir, DeepLinkInbox.FolderName)));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
