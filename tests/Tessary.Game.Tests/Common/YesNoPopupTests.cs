/*
 * Checks the yes/no dialog: an answer reaches the callback given to Init once, before the popup
 * goes away, and the popup keeps taps from what lies behind it. Settle lets the popup finish
 * appearing or leaving between steps.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Common;

public sealed class YesNoPopupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnswerIsReportedOnceBeforeThePopupLeaves(bool pressYes)
    {
        using var world = new PopupWorld();
        var popup = world.Copy<YesNoPopup>(YesNoPopup.ResourcePath);
        // Stores whether the popup was alive at the moment of the callback, since by the end of
        // the test it is gone in any case.
        var answers = new List<(bool answer, bool popupAlive)>();
        popup.Init(answer => answers.Add((answer, popup.IsAlive())));
        popup.SetText("QUIT THE GAME?");
        world.Settle();
        Assert.Equal("QUIT THE GAME?", popup.title!.Value);

        var button = pressYes ? popup.yesButton! : popup.noButton!;
        world.Tap(button);
        // The second tap arrives while the popup is leaving and must not add another answer.
        world.Tap(button);

        Assert.Equal([(pressYes, true)], answers);
        world.Settle();
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void APopupWithoutANoButtonStillAnswersYes()
    {
        using var world = new PopupWorld();
        var popup = world.Copy<YesNoPopup>(YesNoPopup.ResourcePath);
        EngineObject.Destroy(popup.noButton!.GameObject);
        // Init runs after this, so it has to cope with the missing button.
        popup.noButton = null;
        bool? answer = null;
        popup.Init(yes => answer = yes);
        world.Settle();

        world.Tap(popup.yesButton!);

        // Fails on null as well as false, so it also proves that the callback ran.
        Assert.True(answer);
    }

    [Fact]
    public void ThePointerCannotReachWhatLiesBehindAPopup()
    {
        using var world = new PopupWorld();
        var clicks = 0;
        var behind = ViewKit.Button(world.Hud, "Behind", "PLAY", ButtonStyle.Primary, System.Numerics.Vector2.Zero);
        behind.OnClick.AddListener(() => clicks++);
        world.Copy<YesNoPopup>(YesNoPopup.ResourcePath).Init(_ => { });
        world.Settle();

        world.Tap(behind);

        Assert.Equal(0, clicks);
    }
}
