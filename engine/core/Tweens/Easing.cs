/*
 * Bends a tween's linear progress into a curve through one stateless switch. Tween.Apply calls it
 * only while t is below 1 and passes an exact 1 at the end, so rounding here cannot shift the
 * final value.
 */
namespace Engine.Tweens;

public enum Ease
{
    /// <summary>The curve a tween uses when none is chosen: <see cref="OutQuad"/>.</summary>
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
    InOutCirc,
    OutBack,
}

public static class Easing
{
    /// <summary>The curve that <see cref="Ease.Default"/> stands for.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Maps progress t in [0, 1] to eased progress; 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Keeps the circ roots real: t = 1.5 would put 1 - 2.25 under InCirc's root and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            // Recurses once; DefaultEase must never be Default itself, or this would not end.
            case Ease.Default: return Evaluate(DefaultEase, t);
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                // Both halves meet at 0.5: at t = 0.5 the second root is 0, giving (0 + 1) / 2.
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f) / 2f;
            case Ease.OutBack:
            {
                // c3 must stay c1 + 1 so that t = 0 gives 1 - c3 + c1 = 0.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                // Passes 1 before settling: t = 0.5 gives about 1.088.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            // An undefined enum value runs linearly instead of throwing.
            default: return t;
        }
    }
}
