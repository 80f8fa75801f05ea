using System.Collections;
using Tessary.Engine;

namespace Tessary;

/// <summary>One lesson of the tutorial: its texts, and the wait before the next lesson once the player has done it.</summary>
public abstract class BaseTutorialStep : Component
{
    public string titleText = "";
    /// <summary>A ";" starts a new line.</summary>
    public string descriptionText = "";
    public float delayToNextStep;
    public Action? StepEndedCallback;

    public virtual void Init() { }

    public virtual void StartStep() { }

    public void SetupEndCallback(Action callback) => StepEndedCallback = callback;

    /// <summary>Hands over to the next step after the delay, at most once.</summary>
    protected virtual void EndStep() => StartCoroutine(HandOver());

    private IEnumerator HandOver()
    {
        if (delayToNextStep > 0f) yield return new WaitForSeconds(delayToNextStep);
        var callback = StepEndedCallback;
        StepEndedCallback = null;
        callback?.Invoke();
    }
}
