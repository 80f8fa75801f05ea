namespace Tessary.Engine;

/// <summary>
/// A running animation: a single value (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them.
/// Created through the static factories here (or the extension methods on transforms, materials and
/// sprites), configured with the fluent settings in <see cref="TweenSettings"/>, and advanced once per
/// frame by the runtime's <see cref="TweenRunner"/>.
/// Start values are read when the tween starts (after its delay), so a tween created now animates from
/// wherever the value stands then.
/// </summary>
public abstract class Tween
{
    internal const int Endless = -1;

    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal bool unscaledTime;
    internal EngineObject? target;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Sequence? parent;
    internal float elapsed;
    internal bool started;
    internal bool completed;
    internal bool killed;

    private protected Tween(float duration) => Duration = Math.Max(0f, duration);

    /// <summary>Length of one loop, in seconds, without the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>True until it has completed or was killed (or its target was destroyed).</summary>
    public bool IsActive => !killed && !completed;

    public bool IsComplete => completed;

    /// <summary>Delay plus every loop; infinite for endless tweens.</summary>
    internal float TotalSpan => loops == Endless ? float.PositiveInfinity : delay + Duration * loops;

    internal bool TargetGone => target is not null && !target.IsAlive();

    /// <summary>
    /// Stops the tween, leaving the value where it stands. With <paramref name="complete"/> the value first
    /// jumps to its end (the end of the current loop for endless tweens) and the completion callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed && !TargetGone)
        {
            var end = loops == Endless ? EndOfCurrentLoop() : TotalSpan;
            Goto(end);
            // An endless tween never finishes by playing: killing it with completion finishes it here.
            Complete();
        }
        killed = true;
    }

    private void Complete()
    {
        if (completed) return;
        completed = true;
        onComplete?.Invoke();
    }

    private float EndOfCurrentLoop()
    {
        if (Duration <= 0f) return delay;
        var loop = MathF.Floor(Math.Max(0f, elapsed - delay) / Duration);
        return delay + Duration * (loop + 1f);
    }

    /// <summary>
    /// Shows the tween as it stands <paramref name="time"/> seconds after its start (delay included);
    /// returns true once it has played every loop.
    /// </summary>
    internal bool Goto(float time)
    {
        elapsed = time;
        if (time < delay)
        {
            // Before its start nothing is touched, unless it already ran (a sequence playing backwards).
            if (!started) return false;
            time = delay;
        }
        if (!started)
        {
            started = true;
            Startup();
        }
        var played = time - delay;
        int loop;
        float position;
        var finished = false;
        if (Duration <= 0f || (loops != Endless && played >= Duration * loops))
        {
            loop = Math.Max(loops, 1) - 1;
            position = Duration;
            finished = loops != Endless || Duration <= 0f;
        }
        else
        {
            loop = (int)(played / Duration);
            position = played - loop * Duration;
            if (position <= 0f && loop > 0)
            {
                // A loop's last moment belongs to it, so its end value is shown before the next loop begins.
                loop--;
                position = Duration;
            }
        }
        Render(loop, position);
        onUpdate?.Invoke();
        if (finished) Complete();
        return finished;
    }

    /// <summary>Prepares a replay of a restarting parent loop; start values stay as first read.</summary>
    internal virtual void Rewind() => completed = false;

    /// <summary>Reads the start values (once, when the tween first plays).</summary>
    private protected abstract void Startup();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="position"/> seconds into it.</summary>
    private protected abstract void Render(int loop, float position);

    private protected static bool IsBackwardLoop(LoopType type, int loop) => type == LoopType.Yoyo && (loop & 1) == 1;

    // ----- factories -----

    private static TweenRunner Runner => Runtime.Require().Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner.Add(new Tweener<float>(getter, setter, end, duration, TweenMath.Float));

    /// <summary>Counts an integer (rounded to the nearest) towards <paramref name="end"/>.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Runner.Add(new Tweener<int>(getter, setter, end, duration, TweenMath.Int));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Runner.Add(new Tweener<Color>(getter, setter, end, duration, TweenMath.Color));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter,
        System.Numerics.Vector2 end, float duration) =>
        Runner.Add(new Tweener<System.Numerics.Vector2>(getter, setter, end, duration, TweenMath.Vector2));

    /// <summary>Vectors, Euler angles among them: angles are plain numbers here, so −360 is a whole turn.</summary>
    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 end, float duration) =>
        Runner.Add(new Tweener<System.Numerics.Vector3>(getter, setter, end, duration, TweenMath.Vector3));

    /// <summary>Turns along the shortest arc; use a <see cref="System.Numerics.Vector3"/> of Euler angles for turns beyond 180 degrees.</summary>
    public static Tweener<System.Numerics.Quaternion> To(Func<System.Numerics.Quaternion> getter, Action<System.Numerics.Quaternion> setter,
        System.Numerics.Quaternion end, float duration) =>
        Runner.Add(new Tweener<System.Numerics.Quaternion>(getter, setter, end, duration, TweenMath.Quaternion));

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends; it plays from this frame's tween step on.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => Runner.Kill(target, complete);
}
