using System.Numerics;

namespace Tessary.Engine;

/// <summary>Ready-made tweens of transforms, materials and sprites. Transform and sprite tweens are tied to their component.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionX(this Transform transform, float end, float duration) =>
        transform.TweenLocalAxis(0, end, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float end, float duration) =>
        transform.TweenLocalAxis(1, end, duration);

    public static Tweener<float> TweenLocalPositionZ(this Transform transform, float end, float duration) =>
        transform.TweenLocalAxis(2, end, duration);

    private static Tweener<float> TweenLocalAxis(this Transform transform, int axis, float end, float duration) =>
        Tween.To(() => transform.LocalPosition[axis], v =>
        {
            var position = transform.LocalPosition;
            position[axis] = v;
            transform.LocalPosition = position;
        }, end, duration).SetTarget(transform);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.Rotation, q => transform.Rotation = q, end, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration).SetTarget(transform);

    /// <summary>
    /// Animates the local Euler angles (degrees) from their current values to <paramref name="end"/> as plain
    /// numbers, so turns beyond 360 degrees play out: z to −360 is one whole clockwise turn. The start is
    /// read as angles from 0 to 360, so from a rotation of −90 (read as 270) to −360 is a turn of 630 degrees.
    /// </summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalEulerAngles, v => transform.LocalRotation = Rotations.Euler(v), end, duration).SetTarget(transform);

    /// <summary>Turns by <paramref name="eulerDegrees"/> about the object's own axes, from its rotation at the start; any size of turn.</summary>
    public static Tweener<Vector3> TweenLocalRotateBy(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        var startRotation = Quaternion.Identity;
        return Tween.To(() =>
        {
            // The start is read here, when the tween starts, like every other start value.
            startRotation = transform.LocalRotation;
            return Vector3.Zero;
        }, v => transform.LocalRotation = startRotation * Rotations.Euler(v), eulerDegrees, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Not tied to an object (materials are shared data); tie it with <see cref="TweenSettings.SetTarget{T}"/> to the renderer or owner.</summary>
    public static Tweener<Color> TweenColor(this Material material, Color end, float duration) =>
        Tween.To(() => material.Color, c => material.Color = c, end, duration);

    /// <summary>Fades the material's colour alpha (its opacity).</summary>
    public static Tweener<float> TweenAlpha(this Material material, float end, float duration) =>
        Tween.To(() => material.Color.a, a => material.Color = material.Color.WithAlpha(a), end, duration);

    public static Tweener<Color> TweenColor(this SpriteRenderer sprite, Color end, float duration) =>
        Tween.To(() => sprite.Color, c => sprite.Color = c, end, duration).SetTarget(sprite);

    public static Tweener<float> TweenAlpha(this SpriteRenderer sprite, float end, float duration) =>
        Tween.To(() => sprite.Color.a, a => sprite.Color = sprite.Color.WithAlpha(a), end, duration).SetTarget(sprite);
}
