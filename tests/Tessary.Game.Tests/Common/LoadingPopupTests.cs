/*
 * Checks that the loading spinner exists once at a time and turns evenly. GetInstance creates the
 * spinner under the given parent or hands back the existing one, and ClosePopup frees the slot for
 * a new one. The second test samples the image's angle frame by frame.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Common;

public sealed class LoadingPopupTests
{
    [Fact]
    public void ThereIsOneSpinnerUntilItIsClosedThenTheNextComesUnderTheNewParent()
    {
        using var world = new PopupWorld();
        var otherParent = RectTransform.Create("Other", world.Hud);

        var spinner = LoadingPopup.GetInstance(world.Hud.Transform);
        Assert.NotNull(spinner);
        // A different parent does not move or replace a spinner that is still open.
        Assert.Same(spinner, LoadingPopup.GetInstance(otherParent.Transform));
        Assert.Same(world.Hud.Transform, spinner.Transform.Parent);

        spinner.ClosePopup();
        // The slot is free before any frame has run, so a new spinner can be made while the old
        // one is still leaving.
        Assert.Null(LoadingPopup.Instance);
        var next = LoadingPopup.GetInstance(otherParent.Transform);
        Assert.NotNull(next);
        Assert.NotSame(spinner, next);
        Assert.Same(otherParent.Transform, next.Transform.Parent);

        world.Settle();
        Assert.False(spinner.IsAlive());
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void TheImageTurnsClockwiseAtOneTurnASecondWithoutEverJumpingBack()
    {
        using var world = new PopupWorld();
        var spinner = LoadingPopup.GetInstance(world.Hud.Transform)!;
        var image = spinner.loadingImage!.Transform;

        var turned = 0f;
        var previous = image.LocalEulerAngles.Z;
        for (var frame = 0; frame < 150; frame++)
        {
            // Asking again while it turns must not restart or speed up the turning.
            if (frame == 40) LoadingPopup.GetInstance(world.Hud.Transform);
            world.Host.Step();
            var angle = image.LocalEulerAngles.Z;
            // Wraps the difference into -180..180, so passing zero is no jump: from 2 to 356
            // degrees gives (354 + 540) % 360 - 180 = -6.
            var step = (angle - previous + 540f) % 360f - 180f;
            Assert.InRange(step, -6.5f, -5.5f);
            turned += step;
            previous = angle;
        }
        // 150 frames of -6 degrees are two and a half turns.
        Assert.Equal(-900f, turned, 0);
    }
}
