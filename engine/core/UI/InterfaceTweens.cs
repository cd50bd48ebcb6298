using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of interface opacity.</summary>
public static class InterfaceTweens
{
    /// <summary>Tweens the group's alpha to <paramref name="to"/>; the tween dies with the group's object.</summary>
    public static Tween Fade(this TweenRunner tweens, CanvasGroup group, float to, float duration) =>
        tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration, group.SceneObject);

    /// <summary>Tweens the alpha of the graphic's colour to <paramref name="to"/>, keeping its red, green and blue.</summary>
    public static Tween Fade(this TweenRunner tweens, Graphic graphic, float to, float duration) =>
        tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to, duration, graphic.SceneObject);
}
