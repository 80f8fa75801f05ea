namespace Tessary.Engine;

/// <summary>
/// Advances every running tween once per frame, after updates and timed sequences. A tween made during
/// this step (in another tween's callback) first advances on the next frame's step. Steady running
/// allocates nothing: the lists are reused and compacted in place.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Tweens playing or waiting to play, not counting those inside sequences.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var tween in _running) if (IsLive(tween)) count++;
            foreach (var tween in _added) if (IsLive(tween)) count++;
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    public void Step()
    {
        foreach (var tween in _added) _running.Add(tween);
        _added.Clear();

        var clock = _runtime.Clock;
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (IsLive(tween)) Advance(tween, tween.unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            if (IsLive(tween)) _running[kept++] = tween;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    internal int Kill(EngineObject target, bool complete)
    {
        var killed = KillIn(_running, target, complete);
        return killed + KillIn(_added, target, complete);
    }

    private static int KillIn(List<Tween> tweens, EngineObject target, bool complete)
    {
        var killed = 0;
        // Indexing: completing a tween may run callbacks that add tweens.
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.target != target || !IsLive(tween)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    private void Advance(Tween tween, float deltaSeconds)
    {
        if (tween.TargetGone)
        {
            tween.killed = true;
            return;
        }
        try
        {
            tween.Goto(tween.elapsed + deltaSeconds);
        }
        catch (Exception e)
        {
            _runtime.Logger.Exception(e);
            tween.killed = true;
        }
    }

    /// <summary>Still to be advanced by the runner itself (a tween inside a sequence is its sequence's business).</summary>
    private static bool IsLive(Tween tween) => tween.IsActive && tween.parent is null;
}
