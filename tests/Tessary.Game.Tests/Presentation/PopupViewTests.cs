/*
 * Checks the life of a popup made by ViewKit: its entrance, its animated exit and the cases where
 * it is hidden. Build places a sample under the world's canvas without stepping a frame, so a test
 * sees the very start of the entrance until it calls Settle.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class PopupViewTests
{
    private static (PopupParts parts, Image backdrop) Build(PopupWorld world)
    {
        var parts = ViewKit.Popup("Sample", new Vector2(800f, 600f), "TITLE");
        parts.Root.Transform.SetParent(world.Hud.Transform, keepWorldPlacement: false);
        return (parts, parts.Root.Transform.Find("Backdrop")!.GetComponent<Image>()!);
    }

    [Fact]
    public void APopupEntersEachTimeItIsShownFromAFadedSmallerPanel()
    {
        using var world = new PopupWorld();
        var (parts, backdrop) = Build(world);
        // The scale is animated on the panel's parent, not on the panel itself.
        var panel = parts.Panel.Transform.Parent!;
        Assert.Equal(0f, backdrop.Alpha);
        Assert.True(panel.LocalScale.X < 0.9f);

        world.Settle();
        Assert.Equal(Palette.Backdrop.a, backdrop.Alpha, 3);
        Assert.Equal(1f, panel.LocalScale.X, 3);

        parts.Root.SetActive(false);
        // Hiding and showing again has to restart the entrance from a clear backdrop.
        parts.Root.SetActive(true);
        Assert.Equal(0f, backdrop.Alpha);
        world.Settle();
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void ClosingPlaysTheExitWithoutTakingPressesThenDestroysThePopup()
    {
        using var world = new PopupWorld();
        var (parts, backdrop) = Build(world);
        var clicks = 0;
        var button = ViewKit.Button(parts.Panel, "Button", "OK", ButtonStyle.Primary, Vector2.Zero);
        button.OnClick.AddListener(() => clicks++);
        world.Settle();

        parts.Root.GetComponent<PopupView>()!.Close();
        // Tapped while the exit is running: the popup is still there and partly faded, but the
        // click must not reach its button.
        world.Tap(button);
        Assert.Equal(0, clicks);
        Assert.True(parts.Root.IsAlive());
        Assert.InRange(backdrop.Alpha, 0.01f, Palette.Backdrop.a - 0.01f);

        world.Settle();
        Assert.False(parts.Root.IsAlive());
    }

    [Fact]
    public void AHiddenPopupClosesAtOnceAndOneHiddenWhileLeavingGoesToo()
    {
        using var world = new PopupWorld();
        var (hidden, _) = Build(world);
        var (leaving, _) = Build(world);
        world.Settle();

        hidden.Root.SetActive(false);
        hidden.Root.GetComponent<PopupView>()!.Close();
        leaving.Root.GetComponent<PopupView>()!.Close();
        leaving.Root.SetActive(false);
        // One frame only, far less than an exit takes, so neither popup may depend on its
        // animation finishing, whichever of hiding and closing came first.
        world.Host.Step();

        Assert.False(hidden.Root.IsAlive());
        Assert.False(leaving.Root.IsAlive());
    }
}
