/*
 * Checks the order in which CanvasManager shows popups over the main screen. OpenPopup shows a
 * popup if none is current and otherwise queues it; ClosePopup moves on to the next live one, or
 * back to the main screen.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Common;

public sealed class PopupQueueTests
{
    [Fact]
    public void PopupsOpenedInARowShowOneAtATimeInOrderAndTheMainScreenOnlyAfterTheLast()
    {
        using var host = new HeadlessHost();
        var main = new GameObject("MainCanvas");
        var manager = new GameObject("Screen").AddComponent<CanvasManager>();
        manager.mainCanvas = main;
        var popups = new[] { new GameObject("First"), new GameObject("Second"), new GameObject("Third") };

        foreach (var popup in popups) manager.OpenPopup(popup);

        // Lists the active popups and then the main screen, with "-" when it is hidden, so one
        // string catches two popups showing together.
        string Shown() => string.Join(",", popups.Where(p => p.ActiveSelf).Select(p => p.Name).Append(main.ActiveSelf ? "Main" : "-"));
        Assert.Equal("First,-", Shown());
        manager.ClosePopup();
        Assert.Equal("Second,-", Shown());
        manager.ClosePopup();
        Assert.Equal("Third,-", Shown());
        manager.ClosePopup();
        Assert.Equal("Main", Shown());
        Assert.Null(manager.CurrentPopup);

        // Closing with nothing open must leave the main screen up.
        manager.ClosePopup();
        Assert.Equal("Main", Shown());
    }

    [Fact]
    public void APopupDestroyedWhileWaitingIsPassedOverAndADestroyedCurrentOneCountsAsGone()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Screen").AddComponent<CanvasManager>();
        var first = new GameObject("First");
        var doomed = new GameObject("Doomed");
        var last = new GameObject("Last");
        manager.OpenPopup(first);
        manager.OpenPopup(doomed);
        manager.OpenPopup(last);
        EngineObject.Destroy(doomed);
        // Lets the destruction take effect before the queue reaches the destroyed popup.
        host.Step();

        manager.ClosePopup();
        Assert.Same(last, manager.CurrentPopup);

        // Destroys the current popup without ClosePopup. The next one must open at once instead of
        // queueing behind a popup that can no longer be closed.
        EngineObject.Destroy(last);
        host.Step();
        var next = new GameObject("Next");
        manager.OpenPopup(next);
        Assert.Same(next, manager.CurrentPopup);
        Assert.True(next.ActiveSelf);
    }
}
