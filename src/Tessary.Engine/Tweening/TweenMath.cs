/*
 * Supplies the arithmetic that lets one generic tweener animate several value types. Each Tween.To
 * overload passes the matching shared instance to its Tweener; the instances hold no state, so any
 * number of tweens can use one. Interpolate gives the value within a loop, and Repeat gives the
 * value that whole incremental loops lead to.
 */
using System.Numerics;

namespace Tessary.Engine;

/// <summary>The arithmetic a tween needs of its value type.</summary>
internal abstract class TweenMath<T>
{
    /// <summary>From <paramref name="from"/> towards <paramref name="to"/>; t outside 0..1 extrapolates (overshooting curves).</summary>
    public abstract T Interpolate(T from, T to, float t);

    /// <summary>Where <paramref name="times"/> incremental loops from <paramref name="start"/> to <paramref name="end"/> lead.</summary>
    public abstract T Repeat(T start, T end, int times);
}
internal static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Color> Color = new ColorMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Interpolate(float from, float to, float t) => from + (to - from) * t;
        public override float Repeat(float start, float end, int times) => start + (end - start) * times;
    }

    private sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Midpoints round to the even neighbour: 0 to 5 at t = 0.5 gives 2.5, which becomes 2.
        /// </summary>
        public override int Interpolate(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
        public override int Repeat(int start, int end, int times) => start + (end - start) * times;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Interpolate(Color from, Color to, float t) => Engine.Color.LerpUnclamped(from, to, t);

        public override Color Repeat(Color start, Color end, int times) => Engine.Color.LerpUnclamped(start, end, times);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public override Vector2 Repeat(Vector2 start, Vector2 end, int times) => start + (end - start) * times;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public override Vector3 Repeat(Vector3 start, Vector3 end, int times) => start + (end - start) * times;
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Interpolate(Quaternion from, Quaternion to, float t) =>
            System.Numerics.Quaternion.Slerp(from, to, t);

        /// <summary>The start turned <paramref name="times"/> more times by the turn from start to end.</summary>
        public override Quaternion Repeat(Quaternion start, Quaternion end, int times)
        {
            // The turn in start's own frame, so that start * step = end; at unit length, W is the
            // cosine of half its angle.
            var step = System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(start) * end);
            // A quaternion and its negative are the same rotation. W >= 0 picks the turn of at
            // most 180 degrees, as Slerp does: a 270-degree step (W about -0.71) becomes 90
            // degrees the other way.
            if (step.W < 0f) step = -step;
            // Rounding can leave W just above 1, where Acos would return NaN.
            var halfAngle = MathF.Acos(Math.Clamp(step.W, -1f, 1f));
            var sinHalf = MathF.Sin(halfAngle);
            // With almost no turn there is no axis to divide out, and repeating it leads nowhere.
            if (sinHalf < 1e-6f) return start;
            var axis = new Vector3(step.X, step.Y, step.Z) / sinHalf;
            // Scaling the angle keeps turns beyond 180 degrees: a 90-degree step with times = 3
            // turns 270.
            return System.Numerics.Quaternion.Normalize(start * System.Numerics.Quaternion.CreateFromAxisAngle(axis, 2f * halfAngle * times));
        }
    }
}
