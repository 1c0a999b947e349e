/*
 * Turns the elapsed fraction of a tween loop into eased progress with stateless formulas, one
 * switch case per curve. Evaluate clamps its input first, so a case only has to hold for 0 to 1,
 * while its result may leave that range. In curves are accelerating, Out curves decelerating, and
 * InOut curves join two half-size pieces at t = 0.5; the bounce cases are all derived from
 * OutBounce.
 */
namespace Exhibition.Engine.Tweening;

/// <summary>Easing curves mapping elapsed fraction 0 .. 1 to progress (overshoot allowed for back and elastic).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // Both halves meet at 0.5. At t = 0.75 the second gives 1 - 0.5² / 2 = 0.875,
                // mirroring 0.125 at t = 0.25.
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                return 1f - Square(Square(1f - t));
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * t * t * t * t : 1f - (Square(Square((-2f * t) + 2f)) / 2f);
            case Ease.InExpo:
                // The power alone gives 2^-10, about 0.001, at t = 0, so the start is returned
                // exactly to avoid a small jump.
                return t == 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t >= 1f)
                {
                    return t;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    // u runs from -1 to 0. At t = 0.5 the result is about 1.088, past the end
                    // value, before it settles at 1.
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.InOutBack:
                {
                    const float c = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? Square(2f * t) * (((c + 1f) * 2f * t) - c) / 2f
                        : ((Square((2f * t) - 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
                }

            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            case Ease.OutElastic:
                {
                    // The decaying sine is still about 0.0005 off at t = 1, so the ends are
                    // returned exactly.
                    if (t == 0f || t >= 1f)
                    {
                        return t;
                    }

                    const float c4 = 2f * MathF.PI / 3f;
                    return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * c4)) + 1f;
                }

            // An undefined enum value behaves as Linear.
            default:
                return t;
        }
    }

    // Products rather than MathF.Pow: the same values at a fraction of the cost, once per tween per frame.
    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that touch 1 where they meet. Since n1 is d1 squared, the first reaches 1 at
    /// t = 1 / d1; the later ones dip to 0.75, 0.9375 and 0.984375. Changing one constant alone
    /// breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
