namespace Inkfoil.Engine;

/// <summary>Tween shortcuts on interface elements; each targets its component so it stops when that is destroyed.</summary>
public static class UiTweens
{
    /// <summary>Fades a group's opacity.</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group).SetRecipe(s_groupFade);

    /// <summary>As DOFade, running <paramref name="previous"/> again when it is this group's finished fade (see RunAgain).</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, Tweener<float>? previous, float endAlpha, float duration) =>
        TweenSettings.RunAgain(previous, group, s_groupFade, endAlpha, duration) ?? group.DOFade(endAlpha, duration);

    /// <summary>Fades a graphic's (image's or text's) colour alpha, leaving its hue alone.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => graphic.color, c => graphic.color = c, endAlpha, duration).SetTarget(graphic);

    public static Tweener<Color> DOColor(this Graphic graphic, Color endColor, float duration) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, endColor, duration).SetTarget(graphic);

    /// <summary>Tweens an image's fill amount (0..1).</summary>
    public static Tweener<float> DOFillAmount(this Image image, float endFill, float duration) =>
        Tweens.To(() => image.fillAmount, f => image.fillAmount = f, Math.Clamp(endFill, 0f, 1f), duration).SetTarget(image).SetRecipe(s_fill);

    /// <summary>As DOFillAmount, running <paramref name="previous"/> again when it is this image's finished fill (see RunAgain).</summary>
    public static Tweener<float> DOFillAmount(this Image image, Tweener<float>? previous, float endFill, float duration) =>
        TweenSettings.RunAgain(previous, image, s_fill, Math.Clamp(endFill, 0f, 1f), duration) ?? image.DOFillAmount(endFill, duration);

    private static readonly object s_groupFade = new(), s_fill = new();

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endPosition, float duration) =>
        Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endPosition, duration).SetTarget(rect);

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endY, float duration) =>
        Tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), endY, duration).SetTarget(rect);

    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endX, float duration) =>
        Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), endX, duration).SetTarget(rect);
}
