/*
 * Checks how an Animator's parameters reach the views that answer them, stepping a headless host
 * whose frames last a tenth of a second. A test sets a parameter, steps whole frames and then
 * reads the view's blend, the values handed to Apply, or the tweens that were started. BoolView
 * builds the object most of the bool tests share, with the animator added before the view. Each
 * test creates its host before any game object and disposes of it at the end.
 */
namespace Tessary.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private const string Open = "Open";

    /// <summary>Frames of a tenth of a second, so durations count in whole frames.</summary>
    private static HeadlessHost Host() => new(frameSeconds: 0.1f);

    /// <summary>
    /// Linear easing over 0.4 seconds makes the blend move by exactly 0.25 a frame, so the tests
    /// can name the value after any number of steps. The list collects whatever the view passes to
    /// Apply.
    /// </summary>
    private static (Animator animator, AnimatorBoolTween view, List<float> shown) BoolView(bool enterFromOff = false)
    {
        var go = new GameObject("Switch");
        var animator = go.AddComponent<Animator>();
        var shown = new List<float>();
        var view = new AnimatorBoolTween { Parameter = Open, Duration = 0.4f, EaseOn = Ease.Linear, EaseOff = Ease.Linear, EnterFromOff = enterFromOff, Apply = shown.Add };
        go.AddComponent(view);
        return (animator, view, shown);
    }

    [Fact]
    public void ParametersRaiseTheirChangeOnlyWhenTheValueChangesAndTriggersAreConsumedOnce()
    {
        using var host = Host();
        var animator = new GameObject("A").AddComponent<Animator>();
        var raised = new List<string>();
        animator.ParameterChanged += raised.Add;

        Assert.False(animator.GetBool(Open));
        // A bool that was never set reads false, so writing false is no change and raises nothing.
        animator.SetBool(Open, false);
        animator.SetBool(Open, true);
        animator.SetBool(Open, true);
        animator.SetTrigger("Pop");
        // Setting a trigger that is already set still raises the change, which is why "Pop"
        // appears twice below. The two settings leave just one pending trigger, so the second
        // consume returns false.
        animator.SetTrigger("Pop");

        Assert.Equal(["Open", "Pop", "Pop"], raised);
        Assert.True(animator.GetBool(Open));
        Assert.True(animator.IsTriggerSet("Pop"));
        Assert.True(animator.ConsumeTrigger("Pop"));
        Assert.False(animator.ConsumeTrigger("Pop"));
        animator.SetTrigger("Pop");
        animator.ResetTrigger("Pop");
        Assert.False(animator.IsTriggerSet("Pop"));
    }

    [Fact]
    public void ABoolViewTweensTheBlendAndAReversalTakesOnlyTheWayBack()
    {
        using var host = Host();
        var (animator, view, _) = BoolView();
        var settled = new List<bool>();
        view.Settled += settled.Add;

        animator.SetBool(Open, true);
        host.Step(2);
        Assert.Equal(0.5f, view.Blend, 3);
        Assert.Empty(settled);

        // Turning back at 0.5 takes two frames, not four: the speed stays at 0.25 a frame and only
        // the distance left is covered. The interrupted way up never reports true to Settled.
        animator.SetBool(Open, false);
        host.Step(1);
        Assert.Equal(0.25f, view.Blend, 3);
        host.Step(1);
        Assert.Equal(0f, view.Blend, 3);
        Assert.Equal([false], settled);

        animator.SetBool(Open, true);
        host.Step(4);
        Assert.Equal(1f, view.Blend, 3);
        Assert.Equal([false, true], settled);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0f, 1f)]
    public void BecomingActiveSnapsToTheValueOrEntersFromOff(bool enterFromOff, float blendAtOnce, float blendLater)
    {
        using var host = Host();
        var (animator, view, _) = BoolView(enterFromOff);
        animator.SetBool(Open, true);
        host.Step(4);
        // The blend has reached 1 by now, so a 0 read right after showing can only come from
        // entering from off.
        view.GameObject.SetActive(false);

        view.GameObject.SetActive(true);
        Assert.Equal(blendAtOnce, view.Blend, 3);
        host.Step(4);
        Assert.Equal(blendLater, view.Blend, 3);
    }

    [Fact]
    public void AnInactiveViewIgnoresChangesAndCatchesUpWhenShown()
    {
        using var host = Host();
        var (animator, view, shown) = BoolView();
        view.GameObject.SetActive(false);
        // Drops what Apply received during setup, so that the list holds only calls made while
        // hidden or later.
        shown.Clear();

        animator.SetBool(Open, true);
        host.Step(4);
        Assert.Empty(shown);

        view.GameObject.SetActive(true);
        // One value, and it is the final one: the view jumps to the current parameter without
        // playing the tween it missed.
        Assert.Equal([1f], shown);
    }

    [Fact]
    public void AViewBelowTheAnimatorAnswersItAndStopsWithItsObject()
    {
        using var host = Host();
        var root = new GameObject("Popup");
        var animator = root.AddComponent<Animator>();
        var child = new GameObject("Panel");
        // The view is given no animator, so the child is parented before the view is added and the
        // animator is found on an ancestor.
        child.Transform.SetParent(root.Transform);
        var shown = new List<float>();
        child.AddComponent(new AnimatorBoolTween { Parameter = Open, Duration = 0.4f, Apply = shown.Add });

        animator.SetBool(Open, true);
        host.Step(1);
        Assert.NotEmpty(shown);

        EngineObject.Destroy(child);
        // Destruction waits for the end of the frame, so this step lets it happen before the count
        // is taken. Only two of the tween's four frames have passed, so a tween still running
        // would add values in the next steps.
        host.Step(1);
        var count = shown.Count;
        host.Step(4);
        Assert.Equal(count, shown.Count);
    }

    [Fact]
    public void ATriggerPlaysOncePerSettingEvenWhenSetBeforeTheViewWasActive()
    {
        using var host = Host();
        var go = new GameObject("Badge");
        var animator = go.AddComponent<Animator>();
        var plays = new List<Tween>();
        var view = new AnimatorTriggerTween
        {
            Parameter = "Pop",
            Play = () =>
            {
                // One second is ten frames, so the first tween is still far from its end when the
                // second trigger comes. If it is inactive then, it was stopped and did not simply
                // finish.
                var tween = Tween.To(() => 0f, _ => { }, 1f, 1f);
                plays.Add(tween);
                return tween;
            },
        };
        go.SetActive(false);
        go.AddComponent(view);

        animator.SetTrigger("Pop");
        Assert.Empty(plays);
        // The trigger stayed pending while the object was inactive; activation consumes it and
        // plays at once, with no frame in between.
        go.SetActive(true);
        Assert.Single(plays);
        Assert.False(animator.IsTriggerSet("Pop"));

        animator.SetTrigger("Pop");
        Assert.Equal(2, plays.Count);
        host.Step();
        Assert.False(plays[0].IsActive);
        Assert.True(plays[1].IsActive);

        // A bool of the same name changes as well, but it leaves no trigger pending, so nothing
        // plays.
        animator.SetBool("Pop", true);
        Assert.Equal(2, plays.Count);
    }
}
