/*
 * Maps a progress value through a chosen curve, with Evaluate as the single entry point and the
 * two longer curves in private helpers. It keeps no state, and progress outside 0..1 is not
 * clamped, except that InOutElastic holds its end values.
 */
namespace Emberstaff.Platform.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutCubic,
    InBack,
    OutBack,
    OutBounce,
    InOutElastic,
    InOutSine,
}

public static class Easing
{
    /// <summary>Maps linear progress 0..1 to eased progress; the ease overshoots where its curve does.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump where they meet.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InBack:
                {
                    const float s = 1.70158f;
                    // Dips below zero before rising: t = 0.5 gives about -0.088.
                    return t * t * (((s + 1f) * t) - s);
                }

            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    var u = t - 1f;
                    // Mirrors InBack, passing 1 before settling: t = 0.5 gives about 1.088.
                    return (u * u * (((s + 1f) * u) + s)) + 1f;
                }

            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutElastic:
                return InOutElastic(t);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas joined where each reaches 1. Subtracting the middle of a segment centres its
    /// parabola, and the added constant is its lowest point: the second runs from 1 down to 0.75
    /// and back to 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float InOutElastic(float t)
    {
        // The formula is slightly off 0 and 1 at the ends, so these are returned exactly.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        const float c5 = 2f * MathF.PI / 4.5f;
        // The sine is -1 at t = 0.5, so both branches meet at 0.5.
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c5)) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c5) / 2f) + 1f;
    }
}
