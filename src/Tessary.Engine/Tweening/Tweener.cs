/*
 * Reads the start value through the getter in Startup, then Render turns each loop position into
 * an eased blend for the setter. Startup must run first, or the blend begins from default(T).
 */
namespace Tessary.Engine;

/// <summary>Animates one value from where it stands at the start to <see cref="EndValue"/>.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    internal Ease ease = Easing.Default;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _math = math;
        EndValue = end;
    }

    public T StartValue { get; private set; }
    public T EndValue { get; }
    public Ease Ease => ease;

    private protected override void Startup() => StartValue = _getter();

    private protected override void Render(int loop, float position)
    {
        // A zero duration counts as complete, avoiding a division by zero; a backward loop then
        // flips that 1 to 0.
        var fraction = Duration > 0f ? position / Duration : 1f;
        if (IsBackwardLoop(loopType, loop)) fraction = 1f - fraction;
        var eased = Easing.Evaluate(ease, fraction);
        if (loopType == LoopType.Incremental)
        {
            // Loop 2 blends from Repeat 2 to Repeat 3, the same value loop 3 begins from.
            var from = _math.Repeat(StartValue, EndValue, loop);
            _setter(_math.Interpolate(from, _math.Repeat(StartValue, EndValue, loop + 1), eased));
        }
        else
        {
            _setter(_math.Interpolate(StartValue, EndValue, eased));
        }
    }
}
