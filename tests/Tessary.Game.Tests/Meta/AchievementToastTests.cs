/*
 * Checks that finished achievements are announced by a toast one at a time. Progress goes to a
 * LocalGamesService working in a temporary folder, and the shared AchievementToast shows the
 * titles in turn as the headless host steps through time.
 */
using Ach;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

public sealed class AchievementToastTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessary-toast-");
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void Two_achievements_earned_at_once_are_announced_one_after_the_other_and_only_once()
    {
        BaseAch first = new TutorialCompleteAch { name = "student", androidId = "id-student" };
        BaseAch second = new CheckLeaderboardAch { name = "astute", androidId = "id-astute" };
        var service = new LocalGamesService(_folder.FullName, () => [first, second]);
        service.Authenticate(static _ => { });

        // Half progress is not announced, and the repeated 100 for id-student adds no second note.
        // Four reports thus give two notes, student first because it was the first to reach 100.
        service.ReportProgress("id-astute", 50d, static _ => { });
        service.ReportProgress("id-student", 100d, static _ => { });
        service.ReportProgress("id-astute", 100d, static _ => { });
        service.ReportProgress("id-student", 100d, static _ => { });
        _host.Step();

        var toast = AchievementToast.Instance!;
        Assert.Equal(AchievementRow.Of(first, 100f).Title, toast.Showing);
        Assert.Equal(1, toast.Waiting);
        _host.StepSeconds(toast.SecondsPerNote);
        Assert.Equal(AchievementRow.Of(second, 100f).Title, toast.Showing);
        Assert.Equal(0, toast.Waiting);
        // The extra 0.1 s takes the clock clearly past the end of the last note.
        _host.StepSeconds(toast.SecondsPerNote + 0.1f);
        Assert.Null(toast.Showing);
    }
}
