/*
 * Turns the animator's two flags into what the sign shows. A parameter change runs Apply, which
 * picks one of three faces and sets the success clock, and OnUpdate then turns the dots or runs
 * that clock until the sign hides itself.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Plays the sign's states from its animator: the turning dots while running, the check on success (held a
/// moment, then the sign fades out), the warning mark on failure (it stays).
/// </summary>
internal sealed class ConnectionSignView(Animator animator, CanvasGroup group, RectTransform spinner, GameObject check, GameObject warning) : Component
{
    private const float SuccessHoldSeconds = 1.6f;
    private const float FadeSeconds = 0.4f;
    private const float TurnDegreesPerSecond = 300f;

    private float _sinceSuccess = -1f;

    protected override void OnEnable()
    {
        animator.ParameterChanged += Changed;
        // Changes made while the sign was inactive went unheard, so the flags are read afresh.
        Apply();
    }

    protected override void OnDisable() => animator.ParameterChanged -= Changed;

    protected override void OnUpdate()
    {
        var delta = GameTime.UnscaledDeltaTime;
        if (spinner.GameObject.ActiveSelf)
        {
            spinner.Transform.LocalEulerAngles -= new Vector3(0f, 0f, TurnDegreesPerSecond * delta);
            return;
        }
        // A negative clock means no success is showing, so the warning stays up.
        if (_sinceSuccess < 0f) return;
        _sinceSuccess += delta;
        // At 1.8 s this gives (1.8 - 1.6) / 0.4 = 0.5, so half opacity; the clamp keeps full
        // opacity during the hold.
        group.Alpha = 1f - Math.Clamp((_sinceSuccess - SuccessHoldSeconds) / FadeSeconds, 0f, 1f);
        if (_sinceSuccess >= SuccessHoldSeconds + FadeSeconds) GameObject.SetActive(false);
    }

    private void Changed(string parameter) => Apply();

    private void Apply()
    {
        var success = animator.GetBool(ConnectionIndicator.ConnectionSuccess);
        var failed = animator.GetBool(ConnectionIndicator.ConnectionFailed);
        spinner.GameObject.SetActive(!success && !failed);
        check.SetActive(success && !failed);
        warning.SetActive(failed);
        group.Alpha = 1f;
        // Failure wins when both flags are set.
        _sinceSuccess = success && !failed ? 0f : -1f;
    }
}
