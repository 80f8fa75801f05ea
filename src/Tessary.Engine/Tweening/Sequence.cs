namespace Tessary.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> alongside the item placed last, <see cref="Insert"/> at a given time. Items that
/// share a value are shown in the order they were added, so the later one wins where they overlap.
/// A sequence plays its loops restarting or back and forth; in a backwards loop callbacks run again as
/// their time is passed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastPlacedStart;
    private float _shownTime = float.NegativeInfinity;
    private int _shownLoop = -1;

    internal Sequence() : base(0f) { }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback)
    {
        public float End => Tween is null ? Start : Start + Tween.TotalSpan;
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> at the same time as the item placed last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastPlacedStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        Place(new Item(Math.Max(0f, time), tween, null));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything placed so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        for (var i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + seconds };
        _lastPlacedStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(new Item(Math.Max(0f, time), null, callback));
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.started || tween.killed) throw new ArgumentException("Only a tween that has not started can join a sequence.", nameof(tween));
        if (tween.loops == Endless) throw new ArgumentException("An endless tween has no end to place after; loop the sequence instead.", nameof(tween));
        tween.parent = this;
    }

    private void Place(Item item)
    {
        RequireOpen();
        _items.Add(item);
        _lastPlacedStart = item.Start;
        Duration = Math.Max(Duration, item.End);
    }

    private void RequireOpen()
    {
        if (started) throw new InvalidOperationException("The sequence is already playing.");
        if (parent is not null) throw new InvalidOperationException("Fill a sequence before adding it to another one.");
    }

    private protected override void Startup() { }

    internal override void Rewind()
    {
        base.Rewind();
        _shownTime = float.NegativeInfinity;
        _shownLoop = -1;
        foreach (var item in _items) item.Tween?.Rewind();
    }

    private protected override void Render(int loop, float position)
    {
        if (loop != _shownLoop)
        {
            if (_shownLoop >= 0)
            {
                // Land the loop that just ended on its last frame before the next one begins.
                ShowAt(IsBackwardLoop(loopType, _shownLoop) ? 0f : Duration);
                if (loopType != LoopType.Yoyo)
                {
                    _shownTime = float.NegativeInfinity;
                    foreach (var item in _items) item.Tween?.Rewind();
                }
            }
            _shownLoop = loop;
        }
        ShowAt(IsBackwardLoop(loopType, loop) ? Duration - position : position);
    }

    /// <summary>Moves the timeline from where it was last shown to <paramref name="time"/>, showing every item passed or touched.</summary>
    private void ShowAt(float time)
    {
        var from = _shownTime;
        _shownTime = time;
        if (time >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is { } tween)
                {
                    if (item.Start <= time && item.End > from) Show(tween, time - item.Start);
                }
                else if (from < item.Start && item.Start <= time)
                {
                    item.Callback!();
                }
            }
            return;
        }
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is { } tween)
            {
                if (item.Start < from && item.End >= time) Show(tween, time - item.Start);
            }
            else if (time <= item.Start && item.Start < from)
            {
                item.Callback!();
            }
        }
    }

    private static void Show(Tween tween, float localTime)
    {
        if (tween.killed) return;
        if (tween.TargetGone)
        {
            tween.killed = true;
            return;
        }
        tween.Goto(Math.Clamp(localTime, 0f, tween.TotalSpan));
    }
}
