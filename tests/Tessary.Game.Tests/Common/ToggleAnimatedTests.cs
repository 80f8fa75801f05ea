/*
 * Checks that a toggle's state reaches its visuals: first as an animator parameter set by
 * ToggleAnimated, then as the knob position of a complete switch tapped by pointer.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Common;

public sealed class ToggleAnimatedTests
{
    [Fact]
    public void TheParameterFollowsTheToggleOnlyWhileTheAnimatorIsActiveAndEnabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Switch");
        var toggle = go.AddComponent<Toggle>();
        var animator = go.AddComponent<Animator>();
        var animated = go.AddComponent(new ToggleAnimated { parameterName = "IsOn" });
        toggle.OnValueChanged.AddListener(animated.ChangeValue);

        toggle.IsOn = true;
        Assert.True(animator.GetBool("IsOn"));

        animator.Enabled = false;
        // The change is not passed on while the animator is disabled, so the parameter keeps its
        // old true.
        toggle.IsOn = false;
        Assert.True(animator.GetBool("IsOn"));

        animator.Enabled = true;
        // Switching the object off and on makes the parameter catch up with the toggle, with no
        // new value change.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(animator.GetBool("IsOn"));
    }

    [Fact]
    public void TappingASwitchFlipsItAndSlidesItsKnobAcross()
    {
        using var world = new PopupWorld();
        var toggle = ViewKit.Switch(world.Hud, "Switch", "Don't remind me again", Vector2.Zero, 760f);
        var knob = toggle.TargetGraphic!.Transform.Find("Knob")!.GetComponent<RectTransform>()!;
        world.Host.Step();
        var offX = knob.AnchoredPosition.X;

        world.Tap(toggle);
        world.Settle();

        Assert.True(toggle.IsOn);
        Assert.Equal(-offX, knob.AnchoredPosition.X, 2);
        // Without this, a knob resting at 0 would pass the mirrored check above without moving.
        Assert.True(offX < 0f);
    }
}
