using System.Collections;

namespace Tessary.Engine;

/// <summary>
/// A running timed sequence. Its routine yields: null (resume next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another <see cref="Coroutine"/> or a nested
/// routine (resume when it has finished).
/// </summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal float waitRemaining;
    internal bool waitIsRealtime;
    internal Func<bool>? waitCondition;
    internal Coroutine? waitFor;
    internal Coroutine? waiter;
    internal int resumeNotBeforeFrame;
    internal CoroutineScheduler? scheduler;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        scheduler?.Remove(this);
    }
}
