using System.Numerics;

namespace Tessary.Engine;

/// <summary>Ready-made tweens of interface elements, each tied to its element.</summary>
public static class UITweens
{
    /// <summary>Fades the element's own colour alpha.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tween.To(() => graphic.Alpha, a => graphic.Alpha = a, end, duration).SetTarget(graphic);

    /// <summary>
    /// Moves the anchored position: the layout places elements from it, so a tween of the transform's
    /// position would be undone by the next layout.
    /// </summary>
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);
}
