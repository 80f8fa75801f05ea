using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A moment of interface that comes in, holds and goes: it pops (or slides) into place with an overshoot,
/// stays for <see cref="holdSeconds"/>, then drifts by <see cref="exitOffset"/> while it fades, and hides
/// itself. Animated by hand each frame, so playing one allocates nothing.
/// </summary>
public sealed class Flourish : Component
{
    public float enterSeconds = 0.18f;
    public float holdSeconds = 0.6f;
    public float exitSeconds = 0.45f;
    /// <summary>Where it comes from, in reference pixels from its place.</summary>
    public Vector2 enterOffset;
    /// <summary>Its scale as it starts to come in; 1 slides without growing.</summary>
    public float enterScale = 0.6f;
    /// <summary>Where it drifts while fading, in reference pixels from its place.</summary>
    public Vector2 exitOffset = new(0f, 90f);
    public CanvasGroup group = null!;

    private RectTransform _rect = null!;
    private Vector2 _place;
    private float _age = -1f;

    /// <summary>After it has gone.</summary>
    public event Action? Finished;

    public bool IsPlaying => _age >= 0f;
    public float Duration => enterSeconds + holdSeconds + exitSeconds;

    /// <summary>Starts again from the beginning at <paramref name="place"/> (anchored position).</summary>
    public void Play(Vector2 place)
    {
        _rect = GetComponent<RectTransform>()!;
        _place = place;
        _age = 0f;
        Apply();
        GameObject.SetActive(true);
    }

    /// <summary>Gone at once, without <see cref="Finished"/>.</summary>
    public void Stop()
    {
        _age = -1f;
        GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_age < 0f) return;
        _age += GameTime.DeltaTime;
        if (_age >= Duration)
        {
            Stop();
            Finished?.Invoke();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var entering = enterSeconds <= 0f ? 1f : Math.Clamp(_age / enterSeconds, 0f, 1f);
        var arrived = Easing.Evaluate(Ease.OutBack, entering);
        var leaving = exitSeconds <= 0f ? 0f : Math.Clamp((_age - enterSeconds - holdSeconds) / exitSeconds, 0f, 1f);
        var scale = float.Lerp(enterScale, 1f, arrived);
        _rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _rect.AnchoredPosition = _place + enterOffset * (1f - arrived) + exitOffset * Easing.Evaluate(Ease.InSine, leaving);
        group.Alpha = MathF.Min(entering * 2f, 1f) * (1f - leaving);
    }

    /// <summary>An element of <paramref name="size"/> on <paramref name="parent"/> that the pointer passes through, hidden until played.</summary>
    public static Flourish Build(RectTransform parent, string name, Vector2 size)
    {
        var rect = ViewKit.Element(parent, name, size);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var flourish = rect.GameObject.AddComponent(new Flourish { group = group });
        rect.GameObject.SetActive(false);
        return flourish;
    }
}
