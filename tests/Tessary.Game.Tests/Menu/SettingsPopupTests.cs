using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Menu;

public sealed class SettingsPopupTests
{
    private static SettingsPopup Open(PopupWorld world, Action? close, Action? restart, Action? quit)
    {
        var popup = SettingsPopup.GetInstance()!;
        popup.Transform.SetParent(world.Hud.Transform, keepWorldPlacement: false);
        popup.Init(close, restart, quit);
        world.Settle();
        return popup;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestartAndQuitShowOnlyWhenTheGameGivesTheirActions(bool inGame)
    {
        using var world = new PopupWorld();
        var popup = inGame ? Open(world, () => { }, () => { }, () => { }) : Open(world, () => { }, null, null);

        Assert.Equal(inGame, popup.restartButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(inGame, popup.quitButton!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, SettingsPopup.RESTART_CONFIRMATION)]
    [InlineData(true, SettingsPopup.QUIT_CONFIRMATION)]
    public void NoBringsTheSettingsBackAndYesRunsTheActionLeavingThemHidden(bool quit, string question)
    {
        using var world = new PopupWorld();
        var calls = 0;
        var popup = quit ? Open(world, null, () => { }, () => calls++) : Open(world, null, () => calls++, () => { });
        var button = quit ? popup.quitButton! : popup.restartButton!;

        YesNoPopup Ask()
        {
            world.Tap(button);
            Assert.False(popup.GameObject.ActiveSelf);
            var confirmation = world.Hud.GetComponentInChildren<YesNoPopup>()!;
            Assert.Equal(question, confirmation.title!.Value);
            world.Settle();
            return confirmation;
        }

        world.Tap(Ask().noButton!);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0, calls);
        world.Settle();

        world.Tap(Ask().yesButton!);
        Assert.Equal(1, calls);
        world.Settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void CloseRunsItsActionOnceAndThePopupLeaves()
    {
        using var world = new PopupWorld();
        var closes = 0;
        var popup = Open(world, () => closes++, null, null);

        world.Tap(popup.closeButton!);
        world.Tap(popup.closeButton!);
        world.Settle();

        Assert.Equal(1, closes);
        Assert.False(popup.IsAlive());
    }
}
