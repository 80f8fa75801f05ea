/*
 * Checks the two reminder popups, undo and accelerator, against one set of rules, with Kind
 * choosing which static class the helpers read. A test takes the popup from Instance, gives it an
 * answer callback through Init, lets it settle and taps its controls. The switch is stored in the
 * data directory, so a second PopupWorld on the same path stands for the next run of the game.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Game;

public sealed class ReminderPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own directory and
    /// cannot see another's stored switch.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "tessary-reminders-" + Guid.NewGuid().ToString("N"));

    public enum Kind { Undo, Accelerator }

    private static ReminderPopup? Instance(Kind kind) => kind == Kind.Undo ? UndoReminderPopup.Instance : AcceleratorReminderPopup.Instance;

    private static bool DontRemindMe(Kind kind) => kind == Kind.Undo ? UndoReminderPopup.DontRemindMe : AcceleratorReminderPopup.DontRemindMe;

    private static Kind Other(Kind kind) => kind == Kind.Undo ? Kind.Accelerator : Kind.Undo;

    public void Dispose()
    {
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    [Theory]
    [InlineData(Kind.Undo)]
    [InlineData(Kind.Accelerator)]
    public void TurningTheSwitchOnThenCancellingStillRemembersItAcrossRuns(Kind kind)
    {
        // The first world is disposed at the end of this block, before the next run opens the same
        // directory.
        using (var world = new PopupWorld(_dataPath))
        {
            var popup = Instance(kind)!;
            popup.Transform.SetParent(world.Hud.Transform, keepWorldPlacement: false);
            var answers = new List<bool>();
            popup.Init(answers.Add);
            world.Settle();

            world.Tap(popup.dontRemindMeToggle!);
            Assert.True(DontRemindMe(kind));
            world.Tap(popup.cancelButton!);

            Assert.Equal([false], answers);
            // The two switches are stored apart: turning one on must leave the other off, in this
            // run and in the next.
            Assert.False(DontRemindMe(Other(kind)));
        }
        using var nextRun = new PopupWorld(_dataPath);
        Assert.True(DontRemindMe(kind));
        Assert.False(DontRemindMe(Other(kind)));
    }

    [Theory]
    [InlineData(Kind.Undo)]
    [InlineData(Kind.Accelerator)]
    public void OkAnswersTrueAndTheNextRequestBuildsAFreshPopup(Kind kind)
    {
        using var world = new PopupWorld(_dataPath);
        var popup = Instance(kind)!;
        // Instance hands back the same popup while it is alive; after OK has destroyed it, the
        // next read gives a different one.
        Assert.Same(popup, Instance(kind));
        bool? answer = null;
        popup.Init(ok => answer = ok);
        world.Settle();

        world.Tap(popup.okButton!);
        world.Settle();

        Assert.True(answer);
        Assert.False(DontRemindMe(kind));
        Assert.False(popup.IsAlive());
        Assert.NotSame(popup, Instance(kind));
    }
}
