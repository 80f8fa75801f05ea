/*
 * Resumes coroutines by driving their enumerators by hand. Start runs a routine up to its first
 * yield; Step then checks a coroutine's owner, frame gate and pending wait before passing it to
 * Advance. Advance turns the yielded value into wait fields on the coroutine, which a later Step
 * reads. Stopping clears IsRunning as well as leaving _running, so a coroutine still in the
 * current step's snapshot is skipped.
 */
using System.Collections;

namespace Tessary.Engine;

/// <summary>Advances the runtime's timed sequences once per frame, after updates.</summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Slack for float rounding: a wait with 0.000005 s left counts as over instead of costing
    /// another frame.
    /// </summary>
    private const float Epsilon = 1e-5f;
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Snapshot that Step walks, since a resumed routine may start or stop coroutines and so change
    /// _running.
    /// </summary>
    private readonly List<Coroutine> _stepping = new();

    internal CoroutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine) { scheduler = this };
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            // Handed back already stopped, so a routine that yields it carries on at once.
            coroutine.IsRunning = false;
            _runtime.Logger.Warning($"Coroutine not started: {owner} is inactive or destroyed.");
            return coroutine;
        }
        // Added before the first advance, because a routine that ends without yielding is removed
        // again inside it.
        _running.Add(coroutine);
        // Like a method call, the routine runs until its first yield right away.
        Advance(coroutine);
        return coroutine;
    }

    internal void StopAll(Component owner)
    {
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].owner != owner) continue;
            _running[i].IsRunning = false;
            _running.RemoveAt(i);
        }
    }

    internal void Remove(Coroutine coroutine) => _running.Remove(coroutine);

    internal void Step()
    {
        var clock = _runtime.Clock;
        _stepping.Clear();
        _stepping.AddRange(_running);
        foreach (var c in _stepping)
        {
            if (!c.IsRunning) continue;
            if (!c.owner.IsAlive() || !c.owner.GameObject.ActiveInHierarchy)
            {
                c.Stop();
                continue;
            }
            // A routine that already ran this frame is held back, so its new wait is not charged
            // with this frame's delta.
            if (clock.FrameCount < c.resumeNotBeforeFrame) continue;
            if (c.waitRemaining > 0f)
            {
                // With 0.25 s frames, a 0.5 s wait yielded in frame 10 drops to 0.25 in frame 11
                // and ends in frame 12.
                c.waitRemaining -= c.waitIsRealtime ? clock.UnscaledDeltaTime : clock.DeltaTime;
                if (c.waitRemaining > Epsilon) continue;
                c.waitRemaining = 0f;
            }
            if (c.waitCondition is not null)
            {
                bool ready;
                try { ready = c.waitCondition(); }
                catch (Exception e)
                {
                    _runtime.Logger.Exception(e);
                    c.Stop();
                    continue;
                }
                if (!ready) continue;
                c.waitCondition = null;
            }
            if (c.waitFor is not null)
            {
                // Also releases a routine whose awaited coroutine was stopped or threw, since
                // Advance wakes a waiter only on normal completion.
                if (c.waitFor.IsRunning) continue;
                c.waitFor = null;
            }
            Advance(c);
        }
        _stepping.Clear();
    }

    private void Advance(Coroutine c)
    {
        while (c.IsRunning)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Logger.Exception(e);
                c.Stop();
                return;
            }
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    c.Stop();
                    // Whoever yielded this routine goes on in the same frame, as after a nested routine.
                    if (c.waiter is { IsRunning: true, waitFor: var awaited } waiter && awaited == c)
                    {
                        // Cleared first, as the waiter is advanced directly and bypasses the check
                        // in Step.
                        waiter.waitFor = null;
                        Advance(waiter);
                    }
                    return;
                }
                continue;
            }
            c.resumeNotBeforeFrame = _runtime.Clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c.waitRemaining = w.Seconds;
                    c.waitIsRealtime = false;
                    return;
                case WaitForSecondsRealtime w:
                    c.waitRemaining = w.Seconds;
                    c.waitIsRealtime = true;
                    return;
                case WaitUntil w:
                    c.waitCondition = w.Condition;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    c.waitFor = other;
                    other.waiter = c;
                    return;
                case IEnumerator nested:
                    // The nested routine starts in this same frame; once it ends it is popped and
                    // the outer one continues without a frame's delay.
                    c.stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value acts like null: resume next frame.
                    return;
            }
        }
    }
}
