using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// A vertical list larger than its viewport: the content hangs from the viewport's top edge and moves up
/// as the list scrolls. Dragging and the mouse wheel scroll it, always within its ends; the viewport clips
/// what lies outside it. Presses find the list through the element they land on, so give the viewport an
/// image (a clear one will do) where drags should start between rows.
/// </summary>
public sealed class ScrollList : Component
{
    private RectTransform? _viewport;
    private RectTransform? _content;

    /// <summary>Reference pixels per unit of wheel movement.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>The clipping window of the list; this object unless set. Gets a <see cref="RectMask"/>.</summary>
    public RectTransform Viewport
    {
        get => _viewport.IsAlive() ? _viewport : Viewport = RectTransform.On(GameObject);
        set
        {
            _viewport = value;
            if (value.GetComponent<RectMask>() is null) value.GameObject.AddComponent<RectMask>();
        }
    }

    /// <summary>The moving part, a child of the viewport; anchored along the viewport's top edge when set.</summary>
    public RectTransform? Content
    {
        get => _content.IsAlive() ? _content : null;
        set
        {
            _content = value;
            if (value is null) return;
            value.HangFromTop(0f);
        }
    }

    /// <summary>How far the content has moved up, 0 at the top, at most <see cref="MaxScroll"/>.</summary>
    public float ScrollPosition
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content is not { } content) return;
            content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(value, 0f, MaxScroll) };
        }
    }

    public float MaxScroll => Content is { } content ? MathF.Max(0f, content.Rect.height - Viewport.Rect.height) : 0f;

    /// <summary>How far a key press scrolls the list: its first shown row and the gap after it, else a wheel step.</summary>
    internal float RowHeight
    {
        get
        {
            if (Content is not { } content) return WheelStep;
            for (var i = 0; i < content.Transform.ChildCount; i++)
            {
                var child = content.Transform.GetChild(i).GameObject;
                if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
                return rect.Rect.height + (content.GetComponent<VerticalLayout>()?.Spacing ?? 0f);
            }
            return WheelStep;
        }
    }

    /// <summary>Scrolls the least distance that shows the whole of item <paramref name="index"/> (an active child of the content); indexes outside the list go to its nearer end.</summary>
    public void ScrollToItem(int index)
    {
        if (Content is not { } content) return;
        // Arranged here rather than by a layout pass, which skips a list whose screen is still hidden.
        if (content.GetComponent<VerticalLayout>() is { Enabled: true } layout) layout.Arrange();
        var count = 0;
        RectTransform? item = null;
        for (var i = 0; i < content.Transform.ChildCount; i++)
        {
            var child = content.Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            if (count == 0 || count <= index) item = rect;
            count++;
        }
        if (item is null) return;

        // Content units: the content's top edge is at 0, items lie below it.
        var bounds = item.RectInParent;
        var fromTop = -bounds.yMax;
        var toBottom = -bounds.yMin;
        var viewHeight = Viewport.Rect.height;
        var scroll = ScrollPosition;
        if (fromTop < scroll) scroll = fromTop;
        else if (toBottom > scroll + viewHeight) scroll = toBottom - viewHeight;
        ScrollPosition = scroll;
    }

    /// <summary>After a drag the list glides on, losing this fraction of its speed every second; 0 stops at once.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Gliding speed in reference pixels a second, positive towards the end of the list.</summary>
    public float Velocity { get; private set; }

    private bool _dragged;

    internal void BeginDrag()
    {
        _dragged = true;
        Velocity = 0f;
    }

    internal void DragBy(Vector2 screenDelta)
    {
        var toScreen = Viewport.LocalToScreen;
        var unitsPerPixel = 1f / MathF.Max(1e-6f, new Vector2(toScreen.M21, toScreen.M22).Length());
        var before = ScrollPosition;
        ScrollPosition += screenDelta.Y * unitsPerPixel;
        var dt = GameObject.Runtime.Clock.UnscaledDeltaTime;
        // Smoothed over the last frames, so one jittery frame does not decide the glide.
        if (dt > 0f) Velocity = 0.5f * Velocity + 0.5f * (ScrollPosition - before) / dt;
    }

    internal void EndDrag()
    {
        _dragged = false;
        if (DecelerationRate <= 0f) Stop();
    }

    /// <summary>A press on the list or a wheel turn catches it.</summary>
    internal void Stop() => Velocity = 0f;

    /// <summary>Wheel away from the user moves towards the top of the list.</summary>
    internal void Wheel(float amount)
    {
        Stop();
        ScrollPosition -= amount * WheelStep;
    }

    protected internal override void OnUpdate()
    {
        if (_dragged || Velocity == 0f) return;
        // Interface motion runs on real time, so it still glides while the game is paused.
        var dt = GameObject.Runtime.Clock.UnscaledDeltaTime;
        var before = ScrollPosition;
        ScrollPosition += Velocity * dt;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (ScrollPosition == before || MathF.Abs(Velocity) < 1f) Velocity = 0f;
    }

    // Reading the viewport gives it its clip.
    protected internal override void OnCreate() => _ = Viewport;
}
