/*
 * Checks against the real server that PlayerRecordUpload joins quick highscore changes into one
 * upload and sends none before versionRequirementMet is true. The account is linked first so that
 * the stored record can be read back by its id.
 */
namespace Tessary.Game.Tests.Online;

public sealed class PlayerRecordUploadTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_burst_of_changes_makes_one_upload_and_only_once_the_version_check_passed()
    {
        var (accountId, token) = await fixture.Server.CreateAccountAsync();
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        world.Link(accountId, token);
        var trigger = PlayerRecordUpload.Instance!;

        PlayerDataManager.SetHighscore(10);
        world.Host.StepSeconds(PlayerRecordUpload.BurstSeconds + 0.5f);
        // The burst time has passed, so only the missing version check holds the upload back.
        Assert.Equal(0, trigger.UploadsStarted);

        world.Connection.versionRequirementMet = true;
        // Five changes, three frames apart, fall into one burst; the last, 60, is what the server
        // must hold.
        for (var score = 20; score <= 60; score += 10)
        {
            PlayerDataManager.SetHighscore(score);
            world.Host.Step(3);
        }
        world.Host.StepSeconds(PlayerRecordUpload.BurstSeconds + 0.1f);
        world.StepUntil(() => world.Host.Runtime.WebRequests.InFlightCount == 0, "the upload");

        Assert.Equal(1, trigger.UploadsStarted);
        var stored = await fixture.Server.GetGameDataAsync(accountId);
        Assert.Equal(60, stored!.Highscore);
    }
}
