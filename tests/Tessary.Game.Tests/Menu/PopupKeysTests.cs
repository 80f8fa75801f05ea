/*
 * Drives popups by keyboard alone, in a world built on the real menu. Both tests open the menu
 * first, then a popup through PopupPreview, and step and settle the host until the popup is ready
 * for input. A tapped key takes effect when the host steps, so a step follows each tap before
 * anything is read back.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Menu;

public sealed class PopupKeysTests
{
    [Theory]
    // popup as the preview opens it → where the keys' focus starts
    [InlineData(SettingsPopup.ResourcePath, "MusicButton")]
    [InlineData(PopupPreview.MenuSettings, "MusicButton")]
    [InlineData(YesNoPopup.ResourcePath, "YesButton")]
    [InlineData(UndoReminderPopup.ResourcePath, "OkButton")]
    [InlineData(AcceleratorReminderPopup.ResourcePath, "OkButton")]
    [InlineData(FBConnectPopupController.ResourcePath, "YesButton")]
    [InlineData(RateUsPopup.ResourcePath, "NoButton")]
    [InlineData(PopupPreview.RateUsPositive, "YesButton")]
    [InlineData(PopupPreview.RateUsNegative, "YesButton")]
    [InlineData(PopupPreview.DailyReward, "ClaimButton")]
    [InlineData(PopupPreview.PartnerReward, "ClaimButton")]
    [InlineData(SponsorPopup.ResourcePath, "MarollaButton")]
    [InlineData(StyleChangePopup.ResourcePath, "CloseButton")]
    [InlineData(Ach.AchievementsPopup.ResourcePath, "CloseButton")]
    [InlineData(FacebookPopup.ResourcePath, "LinkButton")]
    [InlineData(LeaderboardPopup.ResourcePath, "Top100Button")]
    [InlineData(FriendsPopup.ResourcePath, "AddButton")]
    public void Every_popup_of_the_menu_and_the_game_starts_the_focus_on_its_main_action_and_goes_on_Escape(string name, string focused)
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        PopupPreview.Open(name);
        world.Host.Step(100);
        world.Settle();
        Assert.True(PopupView.AnyOpen);

        // The expected name is the one focused after one Down, so a row states where the first
        // arrow press lands, not what has the focus while the popup is opening.
        world.Host.Input.TapKey(Key.Down);
        world.Host.Step(2);
        Assert.Equal(focused, world.Host.Runtime.UI.Focused?.Name);
        world.Host.Input.TapKey(Key.Escape);
        world.Host.Step(2);
        world.Settle();
        // AnyOpen was true before the keys, so false here means that Escape closed the popup and
        // left no other one open in its place.
        Assert.False(PopupView.AnyOpen);
    }

    [Fact]
    public void A_code_typed_in_the_friends_popup_is_sent_by_the_first_Enter()
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        PopupPreview.Open(FriendsPopup.ResourcePath);
        world.Host.Step(100);
        world.Settle();
        var popup = world.Find<FriendsPopup>()!;

        // Each key gets its own step so that the characters arrive one by one and in order.
        // Nothing is tapped or focused beforehand, so typing has to reach the code field by
        // itself.
        foreach (var key in new[] { Key.A, Key.B, Key.Digit1, Key.Digit2 })
        {
            world.Host.Input.TapKey(key);
            world.Host.Step();
        }
        world.Host.Input.TapKey(Key.Enter);
        world.Host.Step(2);

        Assert.Equal("AB12", popup.TypedCode);
        Assert.NotEqual("", popup.statusText.Value);
    }
}
