/*
 * Builds value tweens that read and write one property of an interface element through closures.
 * The start is captured when the delay ends, so chained settings can still follow the call. The
 * link kills the tween once the element is destroyed.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Tweens of interface elements; each is linked to its element and dies with it.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetLink(rt);

    /// <summary>
    /// Y is taken afresh from the element on each write, so a simultaneous Y tween keeps its
    /// progress.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, end, duration).SetLink(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, end, duration).SetLink(rt);

    /// <summary>
    /// The group clamps alpha to 0..1, so an ease that overshoots flattens at the limits.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetLink(group);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, end, duration).SetLink(graphic);

    /// <summary>
    /// Interpolates all four channels, so the alpha of the end colour counts too.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetLink(graphic);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetLink(image);
}
