using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// Lays out the canvases, keeps the draw list, and routes the pointer: each frame before updates a press
/// goes to the topmost element under it that catches the pointer (the last drawn), and from there to the
/// nearest selectable at or above it; a click needs the release over the same selectable. A press that
/// moves further than <see cref="DragThreshold"/> inside a scroll list becomes a drag of the list and no
/// click. Keys and the gamepad move a focus among the selectables the pointer could reach (see
/// <see cref="Focused"/>).
/// </summary>
public sealed partial class UISystem : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<UIDrawItem> _drawList = new();
    private bool _laidOutSinceStep;
    private long _enableSequence;
    private Selectable? _pressed;
    private ScrollList? _dragList;
    private bool _dragging;
    private Vector2 _pressStart;
    private Vector2 _lastPointer;

    internal UISystem(Runtime runtime) => _runtime = runtime;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>Text sizes for wrapping and alignment; the backend sets its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Window pixels a press may move before it turns into a drag of a scroll list.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>The pointer is over an element that catches it, this frame.</summary>
    public bool IsPointerOverElement { get; private set; }

    /// <summary>The press under way (from the frame it went down to the frame it went up) began over an element; game input ignores it.</summary>
    public bool PressConsumed { get; private set; }

    /// <summary>The graphic under the pointer this frame, or none.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>Lays out every canvas now and rebuilds the draw list (the backend calls this before drawing).</summary>
    public IReadOnlyList<UIDrawItem> UpdateLayout()
    {
        _drawList.Clear();
        _layoutNumber++;
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsRoot) continue;
            canvas.SyncRootTransform();
            canvas.RootPlacement(out var rect, out var toScreen);
            BeginLayer(canvas);
            Walk(canvas.RectTransform, rect, toScreen, 1f, true, null);
        }
        MergeLayers();
        AddFocusRing();
        _laidOutSinceStep = true;
        return _drawList;
    }

    /// <summary>The window changed under the last layout: the next frame lays out again before routing the pointer.</summary>
    internal void LayoutOutdated() => _laidOutSinceStep = false;

    /// <summary>The topmost graphic at <paramref name="screenPoint"/> that catches the pointer, as of the last layout.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (!item.Hittable) continue;
            if (item.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (RectTransform.Contains(item.Rect, item.LocalToScreen, screenPoint)) return item.Graphic;
        }
        return null;
    }

    public void Step()
    {
        // The layout made for drawing after the last frame's updates is what the player sees and points at: the
        // pointer is routed through it, not through one made again before anything could change it.
        if (!_laidOutSinceStep) UpdateLayout();
        _laidOutSinceStep = false;
        var input = _runtime.Input;
        var point = input.PointerPosition;
        var hit = Raycast(point);
        PointerTarget = hit;
        IsPointerOverElement = hit is not null;
        var target = hit is null ? null : NearestEnabled<Selectable>(hit.GameObject);

        if (input.PointerWentDown)
        {
            // The pointer is back in charge: a later Enter must not press what the keys last pointed at.
            ForgetFocus();
            PressConsumed = hit is not null;
            _pressed = target is not null && target.IsInteractable() ? target : null;
            _dragList = hit is null ? null : NearestEnabled<ScrollList>(hit.GameObject);
            _dragList?.Stop();
            _dragging = false;
            _pressStart = _lastPointer = point;
        }
        else if (input.PointerHeld)
        {
            if (!_dragging && _dragList.IsAlive() && Vector2.Distance(point, _pressStart) > DragThreshold)
            {
                _dragging = true;
                _pressed = null;
                _dragList.BeginDrag();
            }
            if (_dragging && _dragList.IsAlive()) _dragList.DragBy(point - _lastPointer);
        }
        else if (!input.PointerWentUp)
        {
            PressConsumed = false;
        }
        _lastPointer = point;

        var clicked = input.PointerWentUp && _pressed.IsAlive() && _pressed == target && _pressed.IsInteractable() ? _pressed : null;
        if (input.PointerWentUp)
        {
            if (_dragging && _dragList.IsAlive()) _dragList.EndDrag();
            _pressed = null;
            _dragList = null;
            _dragging = false;
        }

        var keyClicked = Navigate();

        var hoverable = input.MousePresent ? target : null;
        var focusShown = FocusShown;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            s.IsHovered = s == hoverable || (focusShown && s == _focused);
            s.IsPressed = s == _pressed && s == target && input.PointerHeld;
            s.ApplyLook();
        }

        if (input.ScrollDelta != 0f && hit is not null && NearestEnabled<ScrollList>(hit.GameObject) is { } list)
            list.Wheel(input.ScrollDelta);

        clicked?.Click();
        keyClicked?.Click();
    }

    internal void Register(Canvas canvas)
    {
        canvas.enableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);
    internal void Register(Selectable selectable)
    {
        _selectables.Add(selectable);
        SelectablesChanged();
    }

    internal void Unregister(Selectable selectable)
    {
        _selectables.Remove(selectable);
        SelectablesChanged();
    }

    private void Walk(RectTransform element, Rect rect, Matrix3x2 toScreen, float alpha, bool blocks, Rect? clip)
    {
        var go = element.GameObject;
        ref readonly var parts = ref go.UIParts;
        if (parts.Group is { Enabled: true } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        if (parts.Graphic is { Enabled: true } graphic && (clip is not { } window || ReachesInto(graphic, rect, toScreen, window)))
        {
            var color = graphic.Color * graphic.Tint;
            graphic.DrawnInLayout = _layoutNumber;
            _layer!.Items.Add(new UIDrawItem(graphic, rect, toScreen, color with { a = color.a * alpha }, alpha, clip)
            {
                Hittable = blocks && graphic.RaycastTarget && alpha > 0f,
            });
        }
        if (parts.Mask is { Enabled: true })
        {
            var bounds = RectTransform.ScreenBounds(rect, toScreen);
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var childObject = t.GetChild(i).GameObject;
            if (!childObject.ActiveSelf) continue;
            ref readonly var childParts = ref childObject.UIParts;
            if (childParts.Rect is not { } child) continue;
            if (childParts.Layout is { Enabled: true } layout) layout.Arrange();
            child.Place(rect, out var childRect, out var local, out var position);
            child.SyncTransform(position);
            if (childParts.Canvas is { Enabled: true, OverrideSorting: true } nested)
            {
                // Laid out in place, drawn as a layer of its own among the canvases by its sort order.
                var outer = _layer;
                BeginLayer(nested);
                Walk(child, childRect, local * toScreen, alpha, blocks, clip);
                _layer = outer;
                continue;
            }
            Walk(child, childRect, local * toScreen, alpha, blocks, clip);
        }
    }

    /// <summary>
    /// Whether any of the graphic shows inside the clipping window. One wholly outside (a row scrolled away)
    /// is left out of the draw list, so it costs no drawing and takes no presses.
    /// </summary>
    private static bool ReachesInto(Graphic graphic, Rect rect, Matrix3x2 toScreen, Rect window)
    {
        if (RectTransform.ScreenBounds(rect, toScreen).Overlaps(window)) return true;
        // Lines may run past their text's rectangle.
        return graphic is Text text && RectTransform.ScreenBounds(text.InkBounds(rect), toScreen).Overlaps(window);
    }

    /// <summary>What one canvas draws: a root canvas, or one under another that keeps its own sort order.</summary>
    private sealed class Layer
    {
        public Canvas Canvas = null!;
        public readonly List<UIDrawItem> Items = new();
    }

    private readonly List<Layer> _layers = new();
    private readonly Stack<Layer> _spareLayers = new();
    private Layer? _layer;

    private void BeginLayer(Canvas canvas)
    {
        _layer = _spareLayers.TryPop(out var spare) ? spare : new Layer();
        _layer.Canvas = canvas;
        _layers.Add(_layer);
    }

    /// <summary>The layers into the draw list, by sort order (stable: as laid out among equals).</summary>
    private void MergeLayers()
    {
        for (var i = 1; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var j = i - 1;
            while (j >= 0 && Before(layer.Canvas, _layers[j].Canvas))
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = layer;
        }
        foreach (var layer in _layers)
        {
            foreach (var item in layer.Items)
            {
                item.Graphic.DrawIndex = _drawList.Count;
                _drawList.Add(item);
            }
            layer.Items.Clear();
            _spareLayers.Push(layer);
        }
        _layers.Clear();
        _layer = null;
    }

    /// <summary>Stable by sort order, then by when each was enabled; insertion sort, as the list is short and mostly sorted.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(canvas, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.enableSequence < b.enableSequence);

    private static T? NearestEnabled<T>(GameObject go) where T : Component
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { Enabled: true } found) return found;
        return null;
    }
}
