using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>A step that points at its target with the animated arrow.</summary>
public abstract class BaseArrowPointerStep : BaseTutorialStep
{
    public const string PlayPointTrigger = "PlayPoint";
    public const string StopTrigger = "Stop";

    public float arrowUpOffset = 0.2f;
    public float arrowAnimDuration = 2f;
    public Animator arrowAnimator = null!;
    public Tween? arrowAnim;

    /// <summary>The object the arrow's animator moves: the pointer itself.</summary>
    protected Transform Pointer => arrowAnimator.Transform;

    public void PlaceArrowAt(Vector3 target)
    {
        StopArrowAnim();
        Pointer.GameObject.SetActive(true);
        Pointer.Position = target + Vector3.UnitY * arrowUpOffset;
        arrowAnimator.SetTrigger(PlayPointTrigger);
    }

    /// <summary>A step put away mid-demonstration leaves no pointer moving behind the next one.</summary>
    protected override void OnDisable() => StopArrowAnim();

    protected virtual void StopArrowAnim()
    {
        arrowAnim?.Kill();
        arrowAnim = null;
    }

    protected void HideArrow()
    {
        arrowAnimator.SetTrigger(StopTrigger);
        Pointer.GameObject.SetActive(false);
    }
}
