using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// The keyboard and gamepad side of the interface. The focus moves among the selectables the pointer could
/// reach: shown, interactable, and not covered where their middle is (so a popup's backdrop leaves only the
/// popup's own buttons). The arrow keys, d-pad and stick move it to the next row up or down, or along its row,
/// and scroll a list when nothing more lies that way; Tab and Shift+Tab go in reading order, Enter, Space or A press it, and Escape or B press the reachable cancel button.
/// The first key with nothing focused only shows where the focus is; while the player steers by keys, a popup
/// that opens shows the focus on its main action at once. A focus lost to a popup on top comes back when the
/// popup goes. While the keys are steered, a ring is drawn round the focused element and it
/// takes its hover look.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>Reference pixels between an element's edge and its focus ring, and the ring's thickness.</summary>
    private const float RingGap = 14f;
    private const float RingWidth = 7f;
    /// <summary>Elements whose middles are this close in height are one row for Tab.</summary>
    private const float RowTolerance = 8f;
    private static readonly Color RingColor = new(1f, 0.8f, 0.25f);

    /// <summary>How many lost focuses are remembered, newest last.</summary>
    private const int RememberedFocuses = 8;

    /// <summary>Frames after the selectables change in which a popup's entrance may still bring its buttons into reach.</summary>
    private const int AutoFocusFrames = 45;

    private readonly List<Selectable> _reachable = new();
    private int _autoFocusFramesLeft;
    private readonly List<Selectable> _remembered = new();
    private Selectable? _focused;
    /// <summary>Where the focused selectable was drawn last while it was in reach.</summary>
    private Vector2 _focusedAt;
    private Image? _ring;
    private long _layoutNumber;

    /// <summary>While set, the game plays with the keys and the focus leaves them alone (and is not drawn).</summary>
    public bool KeysClaimedByPlay { get; set; }

    /// <summary>The selectable the keys or the gamepad point at, if it is still reachable.</summary>
    public Selectable? Focused => Reachable(_focused) ? _focused : null;

    /// <summary>Puts the focus where the keys would press next, as a typed field hands Enter to its button; it shows only while the player steers.</summary>
    public void MoveFocusTo(Selectable selectable) => _focused = selectable;

    private bool FocusShown => !KeysClaimedByPlay && _runtime.Navigation.Steering && Focused is not null;

    /// <summary>Moves the focus for this frame's keys; returns the selectable they pressed, if any.</summary>
    private Selectable? Navigate()
    {
        FollowCoverings();
        if (KeysClaimedByPlay) return null;
        var navigation = _runtime.Navigation;
        var step = navigation.Step;
        var tab = navigation.Tab;
        var pressed = navigation.Submit;
        var cancel = navigation.Cancel;
        if (step == default && tab == 0 && !pressed && !cancel) return null;

        CollectReachable();
        if (_reachable.Count == 0) return null;
        if (cancel && CancelTarget() is { } back)
        {
            navigation.ConsumeCancel();
            _focused = back;
            return back;
        }
        if (step == default && tab == 0 && !pressed) return null;

        if (_focused is null)
        {
            _focused = FirstChoice();
        }
        else if (pressed)
        {
            navigation.ConsumeSubmit();
            return _focused;
        }
        else
        {
            _focused = tab != 0 ? Cycle(_focused, tab) : Toward(_focused, step) ?? ScrollOn(_focused, step);
        }
        if (pressed) navigation.ConsumeSubmit();
        if (step != default) navigation.ConsumeStep();
        if (tab != 0) navigation.ConsumeTab();
        return null;
    }

    /// <summary>A focus that went out of reach (a question on top) is kept, and comes back when it is in reach again.</summary>
    private void FollowCoverings()
    {
        if (_focused is not null && Reachable(_focused))
        {
            _focusedAt = Middle(_focused);
            return;
        }
        if (_focused is not null)
        {
            // A control that hid itself (a sign-out done, a style chosen) hands the focus to its nearest neighbour.
            var hidItself = _focused.IsAlive() && !_focused.GameObject.ActiveSelf;
            if (!hidItself)
            {
                _remembered.Remove(_focused);
                _remembered.Add(_focused);
                if (_remembered.Count > RememberedFocuses) _remembered.RemoveAt(0);
            }
            _focused = hidItself ? NearestTo(_focusedAt) : null;
            if (_focused is not null) return;
        }
        _remembered.RemoveAll(static s => !s.IsAlive());
        for (var i = _remembered.Count - 1; i >= 0; i--)
        {
            if (!Reachable(_remembered[i])) continue;
            _focused = _remembered[i];
            _remembered.RemoveAt(i);
            return;
        }
        FocusANewScreen();
    }

    /// <summary>Something new came up (a popup) while the player steers: the focus shows on it without a key.</summary>
    private void FocusANewScreen()
    {
        if (_autoFocusFramesLeft == 0) return;
        _autoFocusFramesLeft--;
        var navigation = _runtime.Navigation;
        // A key this frame shows the focus itself, from nothing, as the first key always does.
        if (KeysClaimedByPlay || !navigation.Steering || navigation.Step != default || navigation.Tab != 0 || navigation.Submit || navigation.Cancel) return;
        CollectReachable();
        if (_reachable.Count == 0) return;
        var first = FirstChoice();
        if (first.AutoFocus) _focused = first;
        _autoFocusFramesLeft = 0;
    }

    private void SelectablesChanged() => _autoFocusFramesLeft = AutoFocusFrames;

    /// <summary>The pointer is in charge again: nothing stays focused, nothing is remembered.</summary>
    private void ForgetFocus()
    {
        _focused = null;
        _remembered.Clear();
        _autoFocusFramesLeft = 0;
    }

    /// <summary>Every reachable selectable, in reading order: top row first, left to right.</summary>
    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var candidate in _selectables)
            if (Reachable(candidate)) _reachable.Add(candidate);
        _reachable.Sort((a, b) =>
        {
            var pa = Middle(a);
            var pb = Middle(b);
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>Where the focus starts: the screen's main action, else the first in reading order that is not a way out.</summary>
    private Selectable FirstChoice()
    {
        foreach (var candidate in _reachable)
            if (candidate.FocusFirst) return candidate;
        foreach (var candidate in _reachable)
            if (!candidate.IsCancel) return candidate;
        return _reachable[0];
    }

    private Selectable? NearestTo(Vector2 point)
    {
        CollectReachable();
        Selectable? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var candidate in _reachable)
        {
            var distance = Vector2.DistanceSquared(Middle(candidate), point);
            if (distance >= nearestDistance) continue;
            nearestDistance = distance;
            nearest = candidate;
        }
        return nearest;
    }

    private Selectable Cycle(Selectable from, int direction)
    {
        var index = _reachable.IndexOf(from);
        var count = _reachable.Count;
        return _reachable[((index + direction) % count + count) % count];
    }

    /// <summary>
    /// The next reachable selectable in the direction of <paramref name="step"/>. Up and down go to the nearest row
    /// that way, however far aside its controls lie, and there to the one least aside; left and right stay in
    /// the row. So no press skips a row or slants into another one.
    /// </summary>
    private Selectable? Toward(Selectable from, Vector2Int step)
    {
        // One axis at a time: a diagonal press goes sideways.
        var across = step.x != 0;
        var direction = across ? new Vector2(step.x, 0f) : new Vector2(0f, step.y);
        var origin = Bounds(from);
        Selectable? nearest = null;
        var nearestAlong = float.MaxValue;
        foreach (var candidate in _reachable)
        {
            var bounds = Bounds(candidate);
            var along = Vector2.Dot(bounds.center - origin.center, direction);
            if (candidate == from || along <= 1f || across != Level(origin, bounds) || along >= nearestAlong) continue;
            nearestAlong = along;
            nearest = candidate;
        }
        if (across || nearest is null) return nearest;

        var row = Bounds(nearest);
        var best = nearest;
        var bestAside = MathF.Abs(row.center.X - origin.center.X);
        foreach (var candidate in _reachable)
        {
            var bounds = Bounds(candidate);
            var aside = MathF.Abs(bounds.center.X - origin.center.X);
            if (aside >= bestAside || !Level(row, bounds) || Level(origin, bounds) || Vector2.Dot(bounds.center - origin.center, direction) <= 1f) continue;
            bestAside = aside;
            best = candidate;
        }
        return best;
    }

    /// <summary>In one row: the middle of either lies within the height of the other.</summary>
    private static bool Level(Rect a, Rect b) =>
        (a.center.Y >= b.yMin && a.center.Y <= b.yMax) || (b.center.Y >= a.yMin && b.center.Y <= a.yMax);

    /// <summary>
    /// Nothing further up or down: the list the focus is in, else the list in reach beside it, moves on by a row,
    /// so the next rows come into sight (and into reach) for the next press. The focus stays where it is.
    /// </summary>
    private Selectable ScrollOn(Selectable focused, Vector2Int step)
    {
        if (step.y == 0 || (NearestEnabled<ScrollList>(focused.GameObject) ?? ListInReach()) is not { } list) return focused;
        list.Stop();
        list.ScrollPosition -= step.y * list.RowHeight;
        return focused;
    }

    /// <summary>The topmost list that the pointer could scroll: on top where its viewport's middle is.</summary>
    private ScrollList? ListInReach()
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (NearestEnabled<ScrollList>(_drawList[i].Graphic.GameObject) is not { } list) continue;
            var middle = RectTransform.ScreenBounds(list.Viewport.Rect, list.Viewport.LocalToScreen).center;
            return Raycast(middle) is { } top && NearestEnabled<ScrollList>(top.GameObject) == list ? list : null;
        }
        return null;
    }

    /// <summary>The topmost reachable cancel button.</summary>
    private Selectable? CancelTarget()
    {
        Selectable? found = null;
        var foundIndex = -1;
        foreach (var candidate in _reachable)
        {
            if (!candidate.IsCancel || candidate.TargetGraphic is not { } graphic || graphic.DrawIndex <= foundIndex) continue;
            found = candidate;
            foundIndex = graphic.DrawIndex;
        }
        return found;
    }

    /// <summary>The pointer could press it: drawn in the last layout, interactable, and on top at its middle.</summary>
    private bool Reachable(Selectable? selectable)
    {
        if (!selectable.IsAlive() || !selectable.IsInteractable() || DrawItemOf(selectable) is not { } item) return false;
        var middle = RectTransform.ScreenBounds(item.Rect, item.LocalToScreen).center;
        return Raycast(middle) is { } top && NearestEnabled<Selectable>(top.GameObject) == selectable;
    }

    private UIDrawItem? DrawItemOf(Selectable selectable)
    {
        if (selectable.TargetGraphic is not { } graphic || graphic.DrawnInLayout != _layoutNumber) return null;
        return graphic.DrawIndex < _drawList.Count && _drawList[graphic.DrawIndex].Graphic == graphic ? _drawList[graphic.DrawIndex] : null;
    }

    private Vector2 Middle(Selectable selectable) => Bounds(selectable).center;

    private Rect Bounds(Selectable selectable) =>
        DrawItemOf(selectable) is { } item ? RectTransform.ScreenBounds(item.Rect, item.LocalToScreen) : default;

    /// <summary>The ring goes last, over everything, round the focused element as it is drawn.</summary>
    private void AddFocusRing()
    {
        if (!FocusShown || DrawItemOf(_focused!) is not { } item) return;
        var ring = _ring.IsAlive() ? _ring : _ring = MakeRing();
        var corner = item.Graphic is Image image ? image.CornerRadius : 0f;
        ring.CornerRadius = corner + RingGap;
        var rect = item.Rect;
        var grown = Rect.MinMax(rect.min - new Vector2(RingGap), rect.max + new Vector2(RingGap));
        _drawList.Add(new UIDrawItem(ring, grown, item.LocalToScreen, Color.clear, item.GroupAlpha, null));
    }

    private Image MakeRing()
    {
        var holder = new GameObject(_runtime, "Focus Ring");
        _runtime.KeepAcrossScenes(holder);
        var ring = holder.AddComponent<Image>();
        ring.Color = Color.clear;
        ring.OutlineColor = RingColor;
        ring.OutlineWidth = RingWidth;
        ring.RaycastTarget = false;
        return ring;
    }
}
