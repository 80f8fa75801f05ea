using System.Numerics;

namespace Tessary.Engine.Tests.Input;

public sealed class NavigationInputTests
{
    /// <summary>Frames on which a held direction steps, over the first second at 60 frames a second.</summary>
    private static List<int> StepFrames(Action<ScriptedInput> hold)
    {
        using var host = new HeadlessHost();
        hold(host.Input);
        var frames = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            host.Step();
            if (host.Runtime.Navigation.Step != default) frames.Add(frame);
        }
        return frames;
    }

    [Fact]
    public void A_held_arrow_d_pad_or_stick_steps_once_then_repeats_after_the_delay()
    {
        // Down at frame 1, then 0.35 s (21 frames) later and every 0.1 s (6 frames) after.
        List<int> expected = [1, 22, 28, 34, 40, 46, 52, 58];
        Assert.Equal(expected, StepFrames(input => input.HoldKey(Key.Down)));
        Assert.Equal(expected, StepFrames(input =>
        {
            input.GamepadConnected = true;
            input.HoldButton(GamepadButton.DPadLeft);
        }));
        Assert.Equal(expected, StepFrames(input =>
        {
            input.GamepadConnected = true;
            input.TiltStick(new Vector2(0.2f, 0.9f));
        }));
        // Down and up between two frames, as a quick tap or a window test's key can be: one step all the same.
        Assert.Equal([1], StepFrames(input => input.FlickKey(Key.Down)));
        // A pad that is not connected says nothing.
        Assert.Empty(StepFrames(input => input.TiltStick(new Vector2(0f, 1f))));
    }

    [Fact]
    public void A_consumed_press_reads_as_not_pressed_for_the_rest_of_the_frame_only()
    {
        using var host = new HeadlessHost();
        var navigation = host.Runtime.Navigation;
        host.Input.TapKey(Key.Escape);
        host.Input.HoldKey(Key.Up);
        host.Step();
        var previous = host.Runtime.MakeCurrent();
        Assert.True(navigation.Cancel);
        Assert.Equal(new Vector2Int(0, 1), navigation.Step);
        navigation.ConsumeCancel();
        navigation.ConsumeStep();
        Assert.False(navigation.Cancel);
        Assert.False(Engine.Input.KeyWentDown(Key.Escape));
        Assert.False(Engine.Input.KeyWentDown(Key.Up));
        Assert.True(Engine.Input.IsKeyHeld(Key.Up));
        Assert.Equal(default, navigation.Step);
        Assert.Equal(InputDeviceKind.Keyboard, navigation.LastDevice);

        host.Input.TapKey(Key.Escape);
        host.Input.MoveTo(new Vector2(100f, 100f));
        host.Step(2);
        Assert.False(navigation.Cancel, "the tap is over");
        Assert.Equal(InputDeviceKind.Pointer, navigation.LastDevice);
        Runtime.SetCurrent(previous);
    }

    [Theory]
    [InlineData(Key.Enter, false, true)]
    [InlineData(Key.Enter, true, false)] // Alt+Enter is the window's fullscreen key
    [InlineData(Key.Space, false, true)]
    public void Enter_and_Space_submit(Key key, bool alt, bool submits)
    {
        using var host = new HeadlessHost();
        if (alt) host.Input.HoldKey(Key.LeftAlt);
        host.Input.TapKey(key);
        host.Step();
        Assert.Equal(submits, host.Runtime.Navigation.Submit);
    }

    [Fact]
    public void A_resized_window_shifting_the_pointer_under_it_leaves_the_keys_in_charge()
    {
        using var host = new HeadlessHost();
        var navigation = host.Runtime.Navigation;
        host.Input.MoveTo(new Vector2(270f, 480f));
        host.Step(ResizeSettle);
        host.Input.TapKey(Key.Enter);
        host.Step();
        Assert.True(navigation.Steering);

        // Fullscreen: the pointer has not moved on the screen, but it counts from another bottom left edge now, a frame late.
        host.Runtime.SetScreenSize(new Vector2Int(1280, 1024));
        host.Step();
        host.Input.MoveTo(new Vector2(640f, 512f));
        host.Step(ResizeSettle);
        Assert.True(navigation.Steering);

        host.Input.MoveTo(new Vector2(600f, 500f));
        host.Step();
        Assert.False(navigation.Steering);
    }

    private const int ResizeSettle = 12;
}
