/*
 * Animates positions, opacity, fill and colour of interface components through a TweenManager.
 * Each public method supplies a getter and a setter for one property and passes them to Bind,
 * which creates the tween, targets it at the component's node and wraps the setter in a check that
 * the component still exists. The returned tween can be configured further by the caller.
 */
using System.Numerics;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.UI;

/// <summary>
/// Tweens of interface values. Each has the node as its target, so killing the node's tweens
/// stops them, and each one ends itself once its node is destroyed.
/// </summary>
public static class UITweenExtensions
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, TweenManager tweens, Vector2 endValue, float duration) =>
        Bind(rect, tweens, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration, static (m, g, s, e, d) => m.To(g, s, e, d));

    /// <summary>Moves only the anchored x, leaving y to whatever else moves it.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, TweenManager tweens, float endValue, float duration) =>
        Bind(rect, tweens, () => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, endValue, duration, Float);

    /// <summary>
    /// Reads the whole position again at each write and replaces only y, so an x tween can run on
    /// the same rectangle at the same time.
    /// </summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, TweenManager tweens, float endValue, float duration) =>
        Bind(rect, tweens, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, endValue, duration, Float);

    public static Tweener<float> TweenFade(this Graphic graphic, TweenManager tweens, float endAlpha, float duration) =>
        Bind(graphic, tweens, () => graphic.Alpha, a => graphic.Alpha = a, endAlpha, duration, Float);

    public static Tweener<float> TweenFade(this CanvasGroup group, TweenManager tweens, float endAlpha, float duration) =>
        Bind(group, tweens, () => group.Alpha, a => group.Alpha = a, endAlpha, duration, Float);

    public static Tweener<float> TweenFill(this Image image, TweenManager tweens, float endAmount, float duration) =>
        Bind(image, tweens, () => image.FillAmount, f => image.FillAmount = f, endAmount, duration, Float);

    /// <summary>
    /// Covers all four channels, so the alpha in W moves towards that of endColor as well.
    /// </summary>
    public static Tweener<Vector4> TweenColor(this Graphic graphic, TweenManager tweens, Vector4 endColor, float duration) =>
        Bind(graphic, tweens, () => graphic.Color, c => graphic.Color = c, endColor, duration, static (m, g, s, e, d) => m.To(g, s, e, d));

    private static Tweener<float> Float(TweenManager m, Func<float> g, Action<float> s, float e, float d) => m.To(g, s, e, d);

    private static Tweener<T> Bind<T>(
        Scene.Component component,
        TweenManager tweens,
        Func<T> getter,
        Action<T> setter,
        T endValue,
        float duration,
        Func<TweenManager, Func<T>, Action<T>, T, float, Tweener<T>> create)
    {
        // The callers' lambdas only capture the component without reading it, so a null one is
        // reported here.
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(tweens);
        var node = component.Node;
        Tweener<T>? tween = null;
        // The setter refers to this variable, which is filled only once creation and SetTarget
        // have returned; the kill branch must not run before then.
        tween = create(
            tweens,
            getter,
            v =>
            {
                // The component is checked as well as the node, since it can be destroyed while
                // its node lives on; the tween then ends without writing to it.
                if (component.IsDestroyed || node == null || node.IsDestroyed)
                    tween!.Kill();
                else
                    setter(v);
            },
            endValue,
            duration).SetTarget(node);
        return tween;
    }
}
