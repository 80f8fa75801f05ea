namespace Tessary.Engine;

/// <summary>Fluent settings; each returns the tween so calls chain. Set them before the tween first plays.</summary>
public static class TweenSettings
{
    public static Tweener<T> SetEase<T>(this Tweener<T> tween, Ease ease) where T : struct
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (<c>-1</c>: without end). Sequences restart or go back and forth, not incrementally.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < Tween.Endless) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or at least 1.");
        if (tween is Sequence && loopType == LoopType.Incremental)
            throw new ArgumentException("A sequence has no single value to continue from; loop its tweens incrementally instead.", nameof(loopType));
        RequireOutsideSequence(tween);
        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (and before reading the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        RequireOutsideSequence(tween);
        tween.delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs on real time, unaffected by the time scale (menus while the game is paused).</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaledTime = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once it is destroyed the tween stops without touching it.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate += callback;
        return tween;
    }

    /// <summary>Called once, when the last loop has played (or on <see cref="Tween.Kill"/> with complete).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete += callback;
        return tween;
    }

    /// <summary>A sequence places its items by their length when they are added, so that length must not change later.</summary>
    private static void RequireOutsideSequence(Tween tween)
    {
        if (tween.parent is not null)
            throw new InvalidOperationException("Set a tween's loops and delay before adding it to a sequence.");
    }
}
