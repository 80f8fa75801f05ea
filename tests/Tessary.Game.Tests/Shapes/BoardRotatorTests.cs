/*
 * Drives the turning of the board in a whole headless play scene: scripted pointer and key input
 * goes in, frames are stepped, and the board's CurrentRotation is read back. Input set on the host
 * is played out by stepping, so a check comes after a Step. Distances are in screen pixels, which
 * is why several tests fix the window size. The last test needs no scene and looks at the touch
 * input class alone.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class BoardRotatorTests
{
    /// <summary>Quarter turns of the board: 1 after a clockwise turn, 3 after a counter-clockwise one.</summary>
    private static int Turns(PlayScene scene) => scene.Board.CurrentRotation;

    private static Vector2 Centre(RectTransform area) => area.ScreenRect.center;

    [Theory]
    [InlineData(1080, 1920, 500f)]
    [InlineData(2160, 3840, 1000f)]
    public void A_swipe_turns_the_board_once_the_finger_has_travelled_the_scaled_distance(int width, int height, float travel)
    {
        using var scene = new PlayScene(screen: new Vector2Int(width, height));
        // Starting half the travel left of the centre lets the swipe run across the middle of the
        // area, for example from 250 pixels left to about 250 right when the travel is 500.
        var start = Centre(scene.Rotator.screenSwipeArea!) - new Vector2(travel / 2f, 0f);
        scene.Host.Input.Press(start);
        scene.Host.Step();

        // Two pixels short: 498 of 500 on the smaller window. Even measured diagonally with the 40
        // pixels of drift this is about 499.6, so no turn may start yet.
        scene.Host.Input.MoveTo(start + new Vector2(travel - 2f, 40f));
        scene.Host.Step();
        Assert.Equal(0, Turns(scene));

        scene.Host.Input.MoveTo(start + new Vector2(travel + 2f, 40f));
        scene.Host.Step();
        Assert.Equal(3, Turns(scene));

        // The finger keeps going after the turn has ended: still one turn for one swipe.
        scene.Host.Input.MoveTo(start + new Vector2(travel * 1.8f, 0f));
        // The wait outlasts the turn, so the move back to the left is judged on a board at rest.
        // Without it, a turning board could hide a second turn taken from the same swipe.
        scene.Host.StepSeconds(scene.Board.rotateSpeed + 0.1f);
        scene.Host.Input.MoveTo(start - new Vector2(travel * 0.5f, 0f));
        scene.Host.Step();
        Assert.Equal(3, Turns(scene));

        // Only a release and a new press allow another turn. This swipe goes left by travel + 2
        // pixels, so it turns clockwise and takes the rotation from 3 round to 0.
        scene.Host.Input.Release();
        scene.Host.Step();
        scene.Host.Input.Press(start + new Vector2(travel, 0f));
        scene.Host.Step();
        scene.Host.Input.MoveTo(start - new Vector2(2f, 0f));
        scene.Host.Step();
        Assert.Equal(0, Turns(scene));
    }

    /// <summary>
    /// The rows sit on either side of the two limits: 0.29 s turns and 0.31 s does not; on the 1080
    /// wide window a drift of 29 pixels turns and 31 does not. At half the window size the drift
    /// limit halves too, so 14.5 passes and 15.5 fails.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.29f, 29f, 1)]
    [InlineData(1080, 1920, 0.31f, 0f, 0)]
    [InlineData(1080, 1920, 0.1f, 31f, 0)]
    [InlineData(540, 960, 0.29f, 14.5f, 1)]
    [InlineData(540, 960, 0.1f, 15.5f, 0)]
    public void A_tap_on_the_left_arrow_turns_clockwise_only_when_short_and_still(int width, int height, float seconds, float drift, int turns)
    {
        // Frames of 0.01 s make each hold a whole number of frames: 0.29 s is 28 held steps plus
        // the release step. The quotient is rounded because float division can land just beside
        // the whole number.
        const float frame = 0.01f;
        using var scene = new PlayScene(screen: new Vector2Int(width, height), frameSeconds: frame);
        var point = Centre(scene.Rotator.tapLeftArea!);
        scene.Host.Input.Press(point);
        // The press frame counts towards the tap's time, as does the release frame.
        scene.Host.Step((int)MathF.Round(seconds / frame) - 1);
        scene.Host.Input.MoveTo(point + new Vector2(drift, 0f));
        scene.Host.Input.Release();
        scene.Host.Step();

        Assert.Equal(turns, Turns(scene));
    }

    [Fact]
    public void A_tap_counts_where_the_arrow_is_drawn_and_not_at_its_mirror_image()
    {
        using var scene = new PlayScene(screen: new Vector2Int(1080, 1920));
        var drawn = Centre(scene.Rotator.tapRightArea!);

        // The mirrored point is tapped first, while the rotation is still 0, so a turn caused by
        // it could not be confused with the one the drawn arrow makes.
        Tap(scene, new Vector2(drawn.X, 1920 - drawn.Y));
        Assert.Equal(0, Turns(scene));

        Tap(scene, drawn);
        Assert.Equal(3, Turns(scene));
    }

    /// <summary>
    /// Holds still for three frames and releases in a fourth, about 0.07 s at the scene's default
    /// frame time, well within the time a tap may last.
    /// </summary>
    private static void Tap(PlayScene scene, Vector2 point)
    {
        scene.Host.Input.Press(point);
        scene.Host.Step(3);
        scene.Host.Input.Release();
        scene.Host.Step();
    }

    [Fact]
    public void While_a_piece_is_dragged_swipes_are_dropped_but_the_arrow_keys_still_turn()
    {
        using var scene = new PlayScene(screen: new Vector2Int(1080, 1920));
        // A swipe area over the whole screen, so the press that picks the piece up starts a swipe as well.
        var hud = scene.Host.Runtime.RootObjects.Single(r => r.Name == GameplayIsoScene.HudName).GetComponent<RectTransform>()!;
        var everywhere = RectTransform.Create("Everywhere", hud);
        everywhere.Stretch();
        scene.Rotator.screenSwipeArea = everywhere;
        var piece = scene.Tray.currentShapes[0];
        scene.PickUp(piece);
        var across = Centre(everywhere);
        // From 400 pixels left of the centre to 400 right is 800 pixels of travel, more than the
        // 500 that turn the board at this window size, so only the held piece keeps it at 0.
        scene.Host.Input.MoveTo(across - new Vector2(400f, 0f));
        scene.Host.Step(3);
        scene.Host.Input.MoveTo(across + new Vector2(400f, 0f));
        scene.Host.Step(3);
        Assert.Equal(0, Turns(scene));

        scene.Host.Input.TapKey(Key.Right);
        scene.Host.Step();
        Assert.Equal(1, Turns(scene));

        // The first key's turn has to end before the left key is tapped, as the board may refuse a
        // turn while it is still moving.
        scene.Host.StepSeconds(scene.Board.rotateSpeed + 0.1f);
        scene.Host.Input.TapKey(Key.Left);
        scene.Host.Step();
        Assert.Equal(0, Turns(scene));
    }

    [Fact]
    public void The_helper_arrows_fade_a_step_per_turn_and_are_left_alone_once_gone()
    {
        using var scene = new PlayScene();
        var rotator = scene.Rotator;
        // Steps of 0.25 down from 1 are exact in floating point, so the alphas can be compared
        // without a tolerance. The fourth call reaches 0 and the fifth must not go below it.
        rotator.helperChangeStep = 0.25f;
        foreach (var helper in rotator.rotatorHelpers) helper.Alpha = 1f;

        var seen = new List<float>();
        for (var turn = 0; turn < 5; turn++)
        {
            // The fade runs whether or not the board, still turning, accepts the turn.
            if (turn % 2 == 0) rotator.RotateRight();
            else rotator.RotateLeft();
            seen.Add(rotator.rotatorHelpers[0].Alpha);
        }

        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 0f], seen);
        Assert.All(rotator.rotatorHelpers, helper => Assert.Equal(0f, helper.Alpha));
        Assert.Equal(1, Turns(scene));
    }

    [Fact]
    public void Touch_input_without_a_finger_reports_no_press_at_the_origin()
    {
        using var host = new HeadlessHost();
        // With touch supported and no mouse present, GetInput picks the touch input.
        host.Input.TouchSupported = true;
        host.Input.MousePresent = false;
        host.Step();
        var input = BaseInput.GetInput();

        Assert.IsType<TouchInput>(input);
        Assert.False(input.IsPressing());
        // With no finger down the position is still zero, a valid screen point, so callers have to
        // ask IsPressing before they use it.
        Assert.Equal(Vector2.Zero, input.GetPointerPosition());

        host.Input.SetTouches(new TouchPoint(0, new Vector2(40f, 70f), TouchPhase.Began));
        host.Step();
        Assert.True(input.IsPressingDown());
        // In the frame in which the touch ends it counts as pressing and as released at once, and
        // its last position can still be read, so a drop knows where it happened.
        host.Input.SetTouches(new TouchPoint(0, new Vector2(40f, 70f), TouchPhase.Ended));
        host.Step();
        Assert.True(input.IsPressing() && input.IsPressingUp());
        Assert.Equal(new Vector2(40f, 70f), input.GetPointerPosition());
    }
}
